// Turns the pointer events of its node into script callbacks that receive the node.
using Plume.Engine;

namespace Plume.Host;

/// <summary>
/// Passes each pointer event on to the matching callback field with this component's node and drops
/// the event data, so a callback learns which node was hit but none of the event's details.
/// </summary>
public class UIEventListener : Component, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public delegate void UIEventProxy(Node gameObject);

    /// <summary>
    /// Plain delegate fields: assigning one replaces its earlier callback, += adds another, and an
    /// unset field ignores its event.
    /// </summary>
    public UIEventProxy? OnClick;
    public UIEventProxy? OnMouseEnter;
    public UIEventProxy? OnMouseExit;
    public UIEventProxy? OnMouseDown;
    public UIEventProxy? OnMouseUp;

    public void OnPointerClick(PointerEventData eventData) => OnClick?.Invoke(Node);
    public void OnPointerEnter(PointerEventData eventData) => OnMouseEnter?.Invoke(Node);
    public void OnPointerExit(PointerEventData eventData) => OnMouseExit?.Invoke(Node);
    public void OnPointerDown(PointerEventData eventData) => OnMouseDown?.Invoke(Node);
    public void OnPointerUp(PointerEventData eventData) => OnMouseUp?.Invoke(Node);
}
