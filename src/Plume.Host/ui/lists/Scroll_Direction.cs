// The scroll axis of a list view.
namespace Plume.Host;

public enum Scroll_Direction
{
    Horizontal = 0,
    Vertical = 1,
}
