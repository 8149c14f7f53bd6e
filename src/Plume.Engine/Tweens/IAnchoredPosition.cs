// What the anchored-position tween needs of a rect node: its anchored position, read and written.
using System.Numerics;

namespace Plume.Engine;

public interface IAnchoredPosition
{
    Vector2 AnchoredPosition { get; set; }
}
