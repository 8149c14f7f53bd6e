// How a scroll view's content may move past the edges of its viewport.
namespace Plume.Engine;

public enum MovementType
{
    /// <summary>Anywhere, with no limits.</summary>
    Unrestricted,
    /// <summary>Past the edges while dragged, against a growing pull, then springs back.</summary>
    Elastic,
    /// <summary>Never past the edges.</summary>
    Clamped,
}
