// Delivers one UI event to the handlers on a node: on that node alone, or on the nearest node up the parent
// chain that handles it. The event functions are cached, so sending an event allocates nothing.
namespace Plume.Engine;

public delegate void EventFunction<in T>(T handler, BaseEventData eventData);

public static class ExecuteEvents
{
    public static readonly EventFunction<IPointerEnterHandler> PointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> PointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IPointerDownHandler> PointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> PointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> PointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IInitializePotentialDragHandler> InitializePotentialDragHandler = static (h, d) => h.OnInitializePotentialDrag((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> BeginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> DragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> EndDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> ScrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly EventFunction<ISubmitHandler> SubmitHandler = static (h, d) => h.OnSubmit(d);
    public static readonly EventFunction<ISelectHandler> SelectHandler = static (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> DeselectHandler = static (h, d) => h.OnDeselect(d);

    // Handlers may add or remove components while they run: each delivery walks its own snapshot.
    static readonly Stack<List<Component>> s_snapshots = new();

    /// <summary>Sends the event to every live handler of the kind on this node only; true when there was one.</summary>
    public static bool Execute<T>(Node? target, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        if (target is null || target.IsDestroyed || !HasHandler<T>(target)) return false;
        var snapshot = s_snapshots.Count > 0 ? s_snapshots.Pop() : new List<Component>(4);
        try
        {
            snapshot.AddRange(target.Components);
            bool any = false;
            for (int i = 0; i < snapshot.Count; i++)
            {
                if (snapshot[i] is not T handler || !snapshot[i].IsActiveAndEnabled) continue;
                any = true;
                try { function(handler, eventData); }
                catch (Exception ex) { Log.Exception(ex, $"{typeof(T).Name} on '{target.Name}'"); }
            }
            return any;
        }
        finally
        {
            snapshot.Clear();
            s_snapshots.Push(snapshot);
        }
    }

    /// <summary>Sends the event to the nearest node at or above the target that handles it; returns that node.</summary>
    public static Node? ExecuteHierarchy<T>(Node? root, BaseEventData eventData, EventFunction<T> function) where T : class, IEventSystemHandler
    {
        var handlerNode = GetEventHandler<T>(root);
        if (handlerNode == null) return null;
        Execute(handlerNode, eventData, function);
        return handlerNode;
    }

    /// <summary>The nearest node at or above this one with a live handler of the kind, or null.</summary>
    public static Node? GetEventHandler<T>(Node? root) where T : class, IEventSystemHandler
    {
        for (var n = root; n != null; n = n.Parent)
            if (!n.IsDestroyed && HasHandler<T>(n)) return n;
        return null;
    }

    public static bool CanHandleEvent<T>(Node? node) where T : class, IEventSystemHandler => node is { IsDestroyed: false } n && HasHandler<T>(n);

    static bool HasHandler<T>(Node node) where T : class
    {
        if (!node.ActiveInHierarchy) return false;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T && comps[i].IsActiveAndEnabled) return true;
        return false;
    }
}
