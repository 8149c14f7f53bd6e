// Lets a press, release or click on its node also reach the nodes underneath it, each on its own handlers only.
using Plume.Engine;

namespace Plume.Host;

public class ClickPassDown : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>Pass an event to the first node underneath only.</summary>
    public bool PassOnce = true;
    // Nodes each kind of event has reached while it is being passed down: a node below that passes it on again (or back to
    // itself) skips them, so each node hears an event once and the passing ends.
    static readonly HashSet<(Node, Delegate)> s_reached = new();
    static int s_depth;

    public void OnPointerDown(PointerEventData eventData) => Pass(eventData, ExecuteEvents.PointerDownHandler);
    public void OnPointerUp(PointerEventData eventData) => Pass(eventData, ExecuteEvents.PointerUpHandler);

    public void OnPointerClick(PointerEventData eventData)
    {
        Pass(eventData, ExecuteEvents.SubmitHandler);
        Pass(eventData, ExecuteEvents.PointerClickHandler);
    }

    void Pass<T>(PointerEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        // A node underneath may pass the event on again, so each pass has a hit list of its own.
        var hits = new List<RaycastResult>();
        eventData.EventSystem.RaycastAll(eventData, hits);
        if (hits.Count == 0) return;
        var current = eventData.PointerCurrentRaycast.Node ?? hits[0].Node;
        if (s_depth++ == 0) s_reached.Clear();
        try
        {
            if (current != null) s_reached.Add((current, function));
            s_reached.Add((Node, function));
            foreach (var hit in hits)
            {
                if (hit.Node == null || hit.Node == current) continue;
                if (s_reached.Add((hit.Node, function))) ExecuteEvents.Execute(hit.Node, eventData, function);
                if (PassOnce) return;
            }
        }
        finally { s_depth--; }
    }
}
