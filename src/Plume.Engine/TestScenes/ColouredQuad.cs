// A plain coloured rectangle centred on its node, for test scenes that have no UI toolkit to draw with.
using System.Numerics;

namespace Plume.Engine;

sealed class ColouredQuad : Component
{
    public Vector2 Size;
    public Color32 Colour;

    public ColouredQuad Set(float size, Color32 colour) => Set(new Vector2(size), colour);

    public ColouredQuad Set(Vector2 size, Color32 colour)
    {
        Size = size;
        Colour = colour;
        return this;
    }
}
