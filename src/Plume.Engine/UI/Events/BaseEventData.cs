// What every UI event carries: the event system that sent it and whether a handler used it up.
namespace Plume.Engine;

public class BaseEventData
{
    public BaseEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    public EventSystem EventSystem { get; }
    public bool Used { get; private set; }

    public void Use() => Used = true;
    public void Reset() => Used = false;

    /// <summary>The node the event system has selected (the last pressed selectable).</summary>
    public Node? SelectedNode => EventSystem.CurrentSelected;
}
