// What a component tells layout groups and size fitters about the size its rect wants. Negative values mean
// "no opinion"; among several components on a node the highest priority wins, and the largest value on a tie.
namespace Plume.Engine;

public interface ILayoutElement
{
    float MinWidth { get; }
    float PreferredWidth { get; }
    float FlexibleWidth { get; }
    float MinHeight { get; }
    float PreferredHeight { get; }
    float FlexibleHeight { get; }
    int LayoutPriority { get; }
}

/// <summary>A layout element that can say a layout group must leave its rect alone.</summary>
public interface ILayoutIgnorer
{
    bool IgnoreLayout { get; }
}
