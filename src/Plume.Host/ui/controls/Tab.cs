// A toggle that shows its page while it is on; in a tab group, opening its page hides the page shown before.
using Plume.Engine;

namespace Plume.Host;

public class Tab : Toggle
{
    public Node? targetPage;
    /// <summary>Also show the check-mark graphic only while on and the background graphic only while off.</summary>
    public bool isChangeActive;

    public Node? TargetPage { get => targetPage; set => targetPage = value; }
    public bool IsChangeActive { get => isChangeActive; set => isChangeActive = value; }

    protected override void Start()
    {
        base.Start();
        ShowState(IsOn);
        OnValueChanged.AddListener(ShowState);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        base.OnPointerClick(eventData);
        RefreshActive();
    }

    /// <summary>After a click: the page, the group's current tab and page, then the graphics.</summary>
    public void RefreshActive()
    {
        if (!EngineObject.IsNone(targetPage)) targetPage!.SetActive(IsOn);
        if (Group != null)
        {
            var group = Group as TabGroup
                ?? throw new InvalidOperationException($"tab '{Name}': its toggle group '{Group.Name}' must be a TabGroup");
            group.CurrentSelectTab = this;
            var shown = group.CurrentActivityPage;
            if (!EngineObject.IsNone(shown) && shown != targetPage && IsOn) shown!.SetActive(false);
            group.CurrentActivityPage = targetPage;
        }
        if (isChangeActive) ShowGraphics(IsOn);
    }

    void ShowState(bool on)
    {
        if (!EngineObject.IsNone(targetPage)) targetPage!.SetActive(on);
        if (isChangeActive) ShowGraphics(on);
    }

    void ShowGraphics(bool on)
    {
        // A graphic on the tab's own node stays: hiding it would hide the tab.
        if (Graphic is { IsDestroyed: false } mark && mark.Node != Node) mark.Node.SetActive(on);
        if (TargetGraphic is { IsDestroyed: false } background && background.Node != Node) background.Node.SetActive(!on);
    }
}
