// A view into the scene: projection, depth order and the conversions between world and screen.
using System.Numerics;

namespace Plume.Engine;

public sealed class Camera : Component, IUiCamera
{
    static List<Camera> Live => Engine.Require().Services.GetOrAdd(() => new List<Camera>());

    float m_orthographicSize = 5f, m_fieldOfView = 60f, m_near = 0.3f, m_far = 1000f, m_depth;

    public bool Orthographic { get; set; } = true;
    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get => m_orthographicSize; set => m_orthographicSize = FloatChecks.Finite(value, "orthographicSize"); }
    /// <summary>Vertical field of view in degrees, for perspective cameras.</summary>
    public float FieldOfView { get => m_fieldOfView; set => m_fieldOfView = FloatChecks.Finite(value, "fieldOfView"); }
    public float NearClipPlane { get => m_near; set => m_near = FloatChecks.Finite(value, "nearClipPlane"); }
    public float FarClipPlane { get => m_far; set => m_far = FloatChecks.Finite(value, "farClipPlane"); }
    /// <summary>Cameras draw in increasing depth.</summary>
    public float Depth { get => m_depth; set => m_depth = FloatChecks.Finite(value, "depth"); }
    public int CullingMask { get; set; } = -1;
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 0f);

    /// <summary>Enabled cameras of the loaded scenes, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => Live;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled one.</summary>
    public static Camera? Main
    {
        get
        {
            var live = Live;
            foreach (var c in live) if (c.Node.Tag == "MainCamera") return c;
            return live.Count > 0 ? live[0] : null;
        }
    }

    protected internal override void OnEnable() => Live.Add(this);
    protected internal override void OnDisable() => Live.Remove(this);

    static (int w, int h) ScreenSize()
    {
        var b = Engine.Require().Backend;
        return (Math.Max(1, b.Width), Math.Max(1, b.Height));
    }

    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            var (w, h) = ScreenSize();
            float aspect = w / (float)h;
            return Orthographic
                ? Matrix4x4.CreateOrthographic(2f * OrthographicSize * aspect, 2f * OrthographicSize, NearClipPlane, FarClipPlane)
                : Matrix4x4.CreatePerspectiveFieldOfView(FieldOfView * Mathf.Deg2Rad, aspect, NearClipPlane, FarClipPlane);
        }
    }

    /// <summary>World to view space; the camera looks along its forward (+Z) axis.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            // Flip Z so that "in front" is the negative Z that the projection expects.
            return Transform.WorldToLocalMatrix * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    /// <summary>Screen pixels from the bottom-left; z is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var (w, h) = ScreenSize();
        var view = Vector4.Transform(new Vector4(world, 1), WorldToCameraMatrix);
        var clip = Vector4.Transform(view, ProjectionMatrix);
        float iw = clip.W == 0 ? 1 : 1 / clip.W;
        return new Vector3((clip.X * iw * 0.5f + 0.5f) * w, (clip.Y * iw * 0.5f + 0.5f) * h, -view.Z);
    }

    /// <summary>A ray from the camera through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var (w, h) = ScreenSize();
        float nx = screenPoint.X / w * 2f - 1f, ny = screenPoint.Y / h * 2f - 1f;
        Matrix4x4.Invert(WorldToCameraMatrix * ProjectionMatrix, out var inverse);
        var near = Vector4.Transform(new Vector4(nx, ny, 0, 1), inverse);
        var far = Vector4.Transform(new Vector4(nx, ny, 1, 1), inverse);
        var a = new Vector3(near.X, near.Y, near.Z) / near.W;
        var b = new Vector3(far.X, far.Y, far.Z) / far.W;
        return new Ray(a, b - a);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var ray = ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // Screen z is measured along the view axis from the camera; the ray starts on the near plane.
        var forward = Transform.Forward;
        float start = Vector3.Dot(ray.origin - Transform.Position, forward);
        float along = Vector3.Dot(ray.direction, forward);
        return ray.GetPoint(along == 0 ? 0 : (screen.Z - start) / along);
    }
}
