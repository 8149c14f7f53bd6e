// A sprite with a 2D collider as a button: presses tint the node's sprite renderer and reach the bound table as
// "OnMouseDown", "OnMouseUp" and "OnMouseDrag".
using Plume.Engine;

namespace Plume.Host;

public class CButtonSprite : Component, IMouseEvents
{
    public CLuaTableBehaviour? luatable;
    public Color normalColor = Color.White;
    public Color downColor = Color.White;

    CLuaTableBehaviour Table => luatable ?? throw new InvalidOperationException($"CButtonSprite on '{Name}' has no luatable");

    void Tint(Color color)
    {
        if (GetComponent<SpriteRenderer>() is { } renderer) renderer.Color = color;
    }

    public void OnMouseDown()
    {
        Tint(downColor);
        Table.CallFunc("OnMouseDown");
    }

    public void OnMouseUp()
    {
        Tint(normalColor);
        Table.CallFunc("OnMouseUp");
    }

    public void OnMouseDrag() => Table.CallFunc("OnMouseDrag");
}
