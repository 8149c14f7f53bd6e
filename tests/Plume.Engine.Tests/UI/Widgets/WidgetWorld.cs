// Helpers for widget tests on a UI test engine: rects placed by their top-left corner in screen pixels (the
// pointer's coordinates), and a component that writes down every UI event its node receives.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.UI.Widgets;

static class WidgetWorld
{
    /// <summary>A rect with its top-left corner at (x, y) pixels from the parent's top-left corner.</summary>
    public static RectTransform Box(this UiTestEngine ui, string name, float x, float y, float w, float h, Transform? parent = null)
    {
        var r = ui.Rect(name, parent, new Vector2(w, h), new Vector2(0, 1), new Vector2(0, 1));
        r.AnchoredPosition = new Vector2(x, -y);
        return r;
    }

    public static Image Panel(this UiTestEngine ui, string name, float x, float y, float w, float h, Transform? parent = null) =>
        ui.Box(name, x, y, w, h, parent).Node.AddComponent<Image>();

    public static ScriptedPointer Pointer(this UiTestEngine ui) => ui.Backend.ScriptedPointer;

    /// <summary>Runs frames until the scripted pointer has played every step, then the given extra frames.</summary>
    public static void Play(this UiTestEngine ui, int extraFrames = 0)
    {
        while (ui.Backend.ScriptedPointer.Pending) ui.Frame();
        for (int i = 0; i < extraFrames; i++) ui.Frame();
    }
}

/// <summary>Records "node:event" for every UI event on its node.</summary>
sealed class EventLog : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ISubmitHandler
{
    public List<string> Into { get; set; } = new();
    /// <summary>Which kinds to handle; a node without the kind lets the event bubble past it.</summary>
    public bool Drags { get; set; } = true;

    void Add(string what) => Into.Add(Name + ":" + what);
    public void OnPointerEnter(PointerEventData e) => Add("enter");
    public void OnPointerExit(PointerEventData e) => Add("exit");
    public void OnPointerDown(PointerEventData e) => Add("down");
    public void OnPointerUp(PointerEventData e) => Add("up");
    public void OnPointerClick(PointerEventData e) => Add("click" + e.ClickCount);
    public void OnBeginDrag(PointerEventData e) => Add("begindrag");
    public void OnDrag(PointerEventData e) => Add("drag");
    public void OnEndDrag(PointerEventData e) => Add("enddrag");
    public void OnScroll(PointerEventData e) => Add("scroll");
    public void OnSubmit(BaseEventData e) => Add("submit");
}

/// <summary>Handles clicks only, so drags bubble past it.</summary>
sealed class ClickLog : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Into { get; set; } = new();
    public void OnPointerDown(PointerEventData e) => Into.Add(Name + ":down");
    public void OnPointerUp(PointerEventData e) => Into.Add(Name + ":up");
    public void OnPointerClick(PointerEventData e) => Into.Add(Name + ":click");
}

/// <summary>Handles drags only.</summary>
sealed class DragLog : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Into { get; set; } = new();
    public void OnBeginDrag(PointerEventData e) => Into.Add(Name + ":begindrag");
    public void OnDrag(PointerEventData e) => Into.Add(Name + ":drag");
    public void OnEndDrag(PointerEventData e) => Into.Add(Name + ":enddrag");
}
