// A flat skeleton for the UI: bones in a tree, each placed relative to its parent, and the parts drawn on them, each
// a rectangle of one texture carried by one bone.
using System.Numerics;

namespace Plume.Engine;

public sealed class Skeleton
{
    public sealed class Bone
    {
        public string Name = "";
        /// <summary>Index of the parent bone, -1 for a root; always below the bone's own index.</summary>
        public int Parent = -1;
        /// <summary>Place in the parent's space, in canvas units.</summary>
        public Vector2 Position;
        /// <summary>Counter-clockwise, in degrees.</summary>
        public float Rotation;
    }

    public sealed class Part
    {
        public string Name = "";
        public int Bone;
        /// <summary>The piece of the texture, 0 to 1 with v up from the bottom row.</summary>
        public Rect Uv;
        public Vector2 Size;
        /// <summary>The part's centre in its bone's space.</summary>
        public Vector2 Offset;
    }

    readonly List<Bone> m_bones = new();
    readonly List<Part> m_parts = new();

    public IReadOnlyList<Bone> Bones => m_bones;
    public int BoneCount => m_bones.Count;
    public int PartCount => m_parts.Count;
    /// <summary>In drawing order: later parts cover earlier ones.</summary>
    public IReadOnlyList<Part> Parts => m_parts;

    /// <summary>Adds a bone under an earlier one (or a root with parent -1) and returns its index.</summary>
    public int AddBone(string name, int parent, Vector2 position, float rotation = 0)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a bone needs a name", nameof(name));
        if (FindBone(name) >= 0) throw new ArgumentException($"there is already a bone '{name}'", nameof(name));
        if (parent < -1 || parent >= m_bones.Count) throw new ArgumentOutOfRangeException(nameof(parent), $"no bone {parent} to hang '{name}' on ({m_bones.Count} bones)");
        m_bones.Add(new Bone { Name = name, Parent = parent, Position = Finite(position, "position"), Rotation = FloatChecks.Finite(rotation, "rotation") });
        return m_bones.Count - 1;
    }

    /// <summary>Adds a part drawn on a bone and returns its index.</summary>
    public int AddPart(string name, int bone, Rect uv, Vector2 size, Vector2 offset = default)
    {
        if (bone < 0 || bone >= m_bones.Count) throw new ArgumentOutOfRangeException(nameof(bone), $"no bone {bone} for part '{name}' ({m_bones.Count} bones)");
        m_parts.Add(new Part { Name = name ?? "", Bone = bone, Uv = uv, Size = Finite(size, "size"), Offset = Finite(offset, "offset") });
        return m_parts.Count - 1;
    }

    static Vector2 Finite(Vector2 v, string what) => new(FloatChecks.Finite(v.X, what), FloatChecks.Finite(v.Y, what));

    public int FindBone(string name)
    {
        for (int i = 0; i < m_bones.Count; i++)
            if (m_bones[i].Name == name) return i;
        return -1;
    }
}
