// The UI's skeletal-animation graphic: draws a skeleton's parts from one texture, tinted by the graphic's colour,
// posed by a bone animation that advances every frame. The skeleton's origin is the rect's pivot.
using System.Numerics;

namespace Plume.Engine;

public class SkeletalGraphic : MaskableGraphic
{
    Skeleton? m_skeleton;
    Texture? m_texture;
    Matrix3x2[] m_world = Array.Empty<Matrix3x2>();

    public Skeleton? Skeleton { get => m_skeleton; set { m_skeleton = value; SetVerticesDirty(); } }

    /// <summary>Where the parts' uv rectangles point; none draws them in plain colour.</summary>
    public Texture? Texture { get => m_texture; set { if (!ReferenceEquals(m_texture, value)) { m_texture = value; SetVerticesDirty(); SetMaterialDirty(); } } }

    public override Texture? MainTexture => m_texture is { IsDestroyed: false } t ? t : null;

    /// <summary>The animation playing, or null.</summary>
    public BoneAnimation? Animation { get; private set; }
    public bool Loop { get; set; } = true;
    /// <summary>Seconds into the animation.</summary>
    public float AnimationTime { get; set; }
    public float TimeScale { get; set; } = 1;

    /// <summary>Plays an animation from its start; bones it names that the skeleton lacks are reported once.</summary>
    public void Play(BoneAnimation animation, bool loop = true)
    {
        ArgumentNullException.ThrowIfNull(animation);
        Animation = animation;
        Loop = loop;
        AnimationTime = 0;
        if (m_skeleton != null)
            foreach (var bone in animation.BoneNames)
                if (m_skeleton.FindBone(bone) < 0)
                    Log.Warning($"SkeletalGraphic on '{Node.Path}': animation '{animation.Name}' moves bone '{bone}', which the skeleton lacks");
        SetVerticesDirty();
    }

    /// <summary>Stops the animation; the skeleton goes back to its own pose.</summary>
    public void Stop()
    {
        Animation = null;
        SetVerticesDirty();
    }

    protected internal override void Update()
    {
        if (Animation == null) return;
        float t = AnimationTime + Time.DeltaTime * TimeScale;
        float duration = Animation.Duration;
        AnimationTime = duration <= 0 ? 0 : Loop ? t % duration : Math.Min(t, duration);
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexStream stream)
    {
        var skeleton = m_skeleton;
        if (skeleton == null) return;
        var bones = skeleton.Bones;
        if (m_world.Length < bones.Count) m_world = new Matrix3x2[bones.Count];
        for (int i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            float rotation = bone.Rotation;
            var position = bone.Position;
            if (Animation != null && Animation.Sample(bone.Name, AnimationTime, out float turn, out var offset))
            {
                rotation += turn;
                position += offset;
            }
            var local = Matrix3x2.CreateRotation(rotation * (MathF.PI / 180f)) * Matrix3x2.CreateTranslation(position);
            m_world[i] = bone.Parent >= 0 ? local * m_world[bone.Parent] : local;
        }
        Color32 colour = Color;
        foreach (var part in skeleton.Parts)
        {
            var m = m_world[part.Bone];
            var half = part.Size * 0.5f;
            var uv = part.Uv;
            UiVertex Corner(float x, float y, float u, float v) =>
                new(new Vector3(Vector2.Transform(part.Offset + new Vector2(x, y), m), 0), colour, new Vector2(u, v));
            stream.AddQuad(
                Corner(-half.X, half.Y, uv.xMin, uv.yMax),
                Corner(half.X, half.Y, uv.xMax, uv.yMax),
                Corner(half.X, -half.Y, uv.xMax, uv.yMin),
                Corner(-half.X, -half.Y, uv.xMin, uv.yMin));
        }
    }
}
