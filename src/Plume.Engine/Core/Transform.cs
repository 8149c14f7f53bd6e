// Placement of a node: local position, rotation and scale; world values derived and cached.
using System.Numerics;

namespace Plume.Engine;

public class Transform : Component
{
    Vector3 m_localPosition;
    Quaternion m_localRotation = Quaternion.Identity;
    Vector3 m_localScale = Vector3.One;
    Matrix4x4 m_localToWorld = Matrix4x4.Identity;
    Matrix4x4 m_worldToLocal = Matrix4x4.Identity;
    bool m_worldDirty = true, m_inverseDirty = true;

    /// <summary>Counts changes to this transform's world placement that followed a read of its matrix; caches built
    /// from the matrix compare against it.</summary>
    public int Version { get; private set; }

    /// <summary>The parent's transform; setting it is SetParent keeping the world placement.</summary>
    // The node tree, not the stored fields, holds where a transform sits.
    [NotSerialized]
    public Transform? Parent { get => m_parent; set => SetParent(value); }
    // The parent node's transform, kept by the node: asked on every placement, it saves a visit to the node.
    internal Transform? m_parent;
    public int ChildCount => Node.ChildCount;
    public Transform GetChild(int index) => Node.GetChild(index).Transform;
    public void SetParent(Transform? parent, bool worldPositionStays = true) => Node.SetParent(parent?.Node, worldPositionStays);
    public Transform? Find(string path) => Node.Find(path)?.Transform;

    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set { if (m_localPosition != value) { m_localPosition = value; OnLocalPositionSet(); OnLocalPlacementChanged(); MarkDirty(); } }
    }

    public Quaternion LocalRotation
    {
        get => m_localRotation;
        set { if (m_localRotation != value) { m_localRotation = value; OnLocalPlacementChanged(); MarkDirty(); } }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set { if (m_localScale != value) { m_localScale = value; OnLocalPlacementChanged(); MarkDirty(); } }
    }

    [NotSerialized]
    public Vector3 LocalEulerAngles
    {
        get => QuaternionUtil.ToEuler(m_localRotation);
        set => LocalRotation = QuaternionUtil.Euler(value);
    }

    public Matrix4x4 LocalMatrix => IsTranslationOnly
        ? Matrix4x4.CreateTranslation(m_localPosition)
        : Matrix4x4.CreateScale(m_localScale) * Matrix4x4.CreateFromQuaternion(m_localRotation) * Matrix4x4.CreateTranslation(m_localPosition);

    // Most nodes of a UI are only placed: their world matrix is the parent's, moved (the same numbers the product gives).
    bool IsTranslationOnly => m_localRotation.IsIdentity && m_localScale == Vector3.One;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (m_worldDirty)
            {
                var parent = Parent;
                if (parent == null) m_localToWorld = LocalMatrix;
                else if (IsTranslationOnly)
                {
                    var world = parent.LocalToWorldMatrix;
                    world.Translation = Vector3.Transform(m_localPosition, world);
                    m_localToWorld = world;
                }
                else m_localToWorld = LocalMatrix * parent.LocalToWorldMatrix;
                m_worldDirty = false;
                if (parent != null && !ReferenceEquals(m_listedIn, parent))
                {
                    (parent.m_cleanChildren ??= new List<Transform>()).Add(this);
                    m_listedIn = parent;
                }
            }
            return m_localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            if (m_inverseDirty || m_worldDirty)
            {
                Matrix4x4.Invert(LocalToWorldMatrix, out m_worldToLocal);
                m_inverseDirty = false;
            }
            return m_worldToLocal;
        }
    }

    [NotSerialized]
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            var parent = Parent;
            LocalPosition = parent == null ? value : Vector3.Transform(value, parent.WorldToLocalMatrix);
        }
    }

    [NotSerialized]
    public Quaternion Rotation
    {
        get
        {
            var parent = Parent;
            return parent == null ? m_localRotation : m_localRotation * parent.Rotation;
        }
        set
        {
            var parent = Parent;
            LocalRotation = parent == null ? value : value * Quaternion.Inverse(parent.Rotation);
        }
    }

    [NotSerialized]
    public Vector3 EulerAngles
    {
        get => QuaternionUtil.ToEuler(Rotation);
        set => Rotation = QuaternionUtil.Euler(value);
    }

    /// <summary>World scale ignoring rotation skew (product of local scales up the chain).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var parent = Parent;
            return parent == null ? m_localScale : m_localScale * parent.LossyScale;
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(new Vector3(0, 1, 0), Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Turns the transform so its forward axis points at the target.</summary>
    public void LookAt(Vector3 target) => Rotation = QuaternionUtil.LookRotation(target - Position, new Vector3(0, 1, 0));

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));

    public void Translate(Vector3 delta) => LocalPosition += delta;
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = QuaternionUtil.Euler(eulerDegrees) * m_localRotation;

    internal void CaptureWorld(bool keep, out Vector3 pos, out Quaternion rot, out Vector3 scale)
    {
        pos = keep ? Position : default;
        rot = keep ? Rotation : default;
        scale = keep ? LossyScale : default;
    }

    internal void RestoreWorld(bool keep, Vector3 pos, Quaternion rot, Vector3 scale)
    {
        MarkDirty();
        if (!keep) return;
        var parent = Parent;
        Position = pos;
        Rotation = rot;
        if (parent != null)
        {
            var ps = parent.LossyScale;
            LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        else LocalScale = scale;
    }

    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>Called after the node moved in the hierarchy (parent or sibling order).</summary>
    protected internal virtual void OnHierarchyChanged() => MarkDirty();

    /// <summary>Called when a child was added, removed, reordered, or switched on or off; layout groups listen.</summary>
    protected internal virtual void OnChildrenChanged() { }

    /// <summary>Called when this transform's world placement changed; rect transforms extend it.</summary>
    protected virtual void OnPlacementChanged() { }

    /// <summary>Called when the local position itself was set (not when an ancestor moved).</summary>
    protected virtual void OnLocalPositionSet() { }

    /// <summary>Called when the local position, rotation or scale was set (not when an ancestor moved).</summary>
    protected virtual void OnLocalPlacementChanged() { }

    /// <summary>
    /// Marks the world placement changed and tells the listeners. Only children whose world matrix was read since
    /// they last changed are marked in turn: the others (and so their subtrees) are dirty already, and nobody has
    /// looked at them since, so moving a parent costs what was looked at, not what lies below it.
    /// </summary>
    protected void MarkDirty()
    {
        Version++;
        if (!m_worldDirty)
        {
            m_worldDirty = true;
            m_inverseDirty = true;
        }
        OnPlacementChanged();
        var clean = m_cleanChildren;
        if (clean == null || clean.Count == 0) return;
        // Children read again by a listener during the walk list themselves anew, in the fresh list.
        m_cleanChildren = m_spareChildren ?? new List<Transform>();
        m_spareChildren = null;
        for (int i = 0; i < clean.Count; i++)
        {
            var child = clean[i];
            if (!ReferenceEquals(child.m_listedIn, this)) continue;
            child.m_listedIn = null;
            if (ReferenceEquals(child.Parent, this)) child.MarkDirty();
        }
        clean.Clear();
        m_spareChildren = clean;
    }

    // Children with an up-to-date world matrix (each listed once, in the parent it was read under).
    List<Transform>? m_cleanChildren, m_spareChildren;
    Transform? m_listedIn;
}
