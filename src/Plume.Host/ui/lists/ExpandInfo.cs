// One group of an expandable list: its header, whether it is open, and its sub-cells' records.
using Plume.Engine;

namespace Plume.Host;

public struct ExpandInfo
{
    public Node? button;
    public bool isExpand;
    public CellInfo[] cellInfos;
    /// <summary>The group's open length: (cell size along the axis + spacing) per line of sub-cells.</summary>
    public float size;
    public int cellCount;
}
