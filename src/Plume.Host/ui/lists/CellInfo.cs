// One item of a list view: where its cell stands and which cell node shows it, if any.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host;

public struct CellInfo
{
    /// <summary>The cell's top-left corner from the content's top-left corner; z is always 0.</summary>
    public Vector3 pos;
    /// <summary>The cell bound to this item; null while the item lies outside the window.</summary>
    public Node? obj;
}
