// A test component with a field of every stored kind; Awake records what was already resolved.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests;

public enum LinkMode { Slow, Fast }

[Serializable]
public sealed class LinkExtra
{
    public int Level;
    public Node? Anchor;
}

public sealed class Linker : Component
{
    public Node? Target;
    public Linker? Peer;
    public Transform? TargetTransform;
    public Sprite? Icon;
    public TextAsset? Config;
    public NodeTemplate? Template;
    public List<Node> Items = new();
    public int Count;
    public string Label = "";
    public Color Tint;
    public Vector3 Offset;
    public LinkMode Mode;
    public LinkExtra Extra = new();
    [Serialized] int m_hidden = -1;
    public Action? NotStored;

    public int Hidden => m_hidden;

    /// <summary>Whether, at Awake, this and the peer's references were already set.</summary>
    public bool TargetSetAtAwake, PeerTargetSetAtAwake;
    public int AwakeOrder;
    public static int AwakeCounter;

    protected override void Awake()
    {
        TargetSetAtAwake = Target != null;
        PeerTargetSetAtAwake = Peer != null && Peer.Target != null;
        AwakeOrder = ++AwakeCounter;
    }
}
