// A list of UI hits that scripts can create and hand to the event system's raycast.
namespace Plume.Engine;

public sealed class RaycastResultList : List<RaycastResult>
{
}
