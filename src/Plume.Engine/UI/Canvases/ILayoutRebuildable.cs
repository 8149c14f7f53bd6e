// Layout controllers (layout groups, size fitters) that rebuild in the rebuild step before graphics.
namespace Plume.Engine;

public interface ILayoutRebuildable
{
    /// <summary>Sets the sizes and positions of the rects it controls.</summary>
    void RebuildLayout();
}
