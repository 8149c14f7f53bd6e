// How a looping tween starts its next round.
namespace Plume.Engine;

public enum LoopMode
{
    /// <summary>Every round runs from the start value to the end value.</summary>
    Restart,
    /// <summary>Rounds alternate: start to end, then back from end to start.</summary>
    Yoyo,
}
