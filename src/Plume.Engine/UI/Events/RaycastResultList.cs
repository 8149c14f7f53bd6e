// A list of UI hits that scripts can create and hand to the event system's raycast.
namespace Plume.Engine;

public sealed class RaycastResultList : List<RaycastResult>
{
    /// <summary>The hit at a place counted from 0 (the front-most), as scripts index lists of the mobile binding.</summary>
    public RaycastResult get_Item(int index) =>
        index >= 0 && index < Count ? this[index] : throw new ArgumentException($"no hit at {index}: the list holds {Count} hits (from 0)");
}
