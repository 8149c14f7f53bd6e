// Test types stored through properties, as the UI toolkit's transform kinds and widgets are.
using Plume.Engine;

namespace Plume.Engine.Tests;

public sealed class PaddedTransform : Transform
{
    float m_padding;

    public float Padding { get => m_padding; set { m_padding = value; Changes++; } }
    public int Changes { get; private set; }
}

public sealed class Badge : Component
{
    Sprite? m_sprite;

    public Sprite? Sprite { get => m_sprite; set { m_sprite = value; Rebuilds++; } }
    public string Caption { get; set; } = "";
    [field: Serialized] public int Level { get; private set; }
    public int Rebuilds { get; private set; }
}
