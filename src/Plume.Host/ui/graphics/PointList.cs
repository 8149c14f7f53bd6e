// The points of a polygon or chart graphic: the list itself reaches scripts, which fill it. Indexing is
// get_Item/set_Item (from 0), as scripts written for a mobile binding call it.
using System.Numerics;

namespace Plume.Host;

public sealed class PointList : List<Vector2>
{
    public Vector2 get_Item(int index) => this[Checked(index)];
    public void set_Item(int index, Vector2 value) => this[Checked(index)] = value;

    int Checked(int index) =>
        index >= 0 && index < Count ? index : throw new ArgumentException($"no point at {index}: the list holds {Count} points (from 0)");
}
