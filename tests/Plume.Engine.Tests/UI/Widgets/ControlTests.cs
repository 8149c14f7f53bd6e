// Buttons, toggles in a group and canvas groups, clicked through the scripted pointer.
using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.UI.Widgets;

/// <summary>
/// Drives toggles and buttons with a scripted pointer and checks what they report and how they
/// look. Each test builds panels on a headless engine and runs a frame so the components start,
/// then queues pointer steps and plays them before asserting. Listeners append to a string list, so
/// the order and number of events are checked as well as the final state.
/// </summary>
public class ControlTests
{
    /// <summary>
    /// Builds a 100 by 100 background carrying the toggle, with a centred check mark as its
    /// Graphic. Toggles that share one log show the order of events between them, as in "A off"
    /// before "B on".
    /// </summary>
    static Toggle MakeToggle(UiTestEngine ui, string name, float x, ToggleGroup? group, List<string> log)
    {
        var background = ui.Panel(name, x, 0, 100, 100);
        var check = ui.Panel(name + "Check", 25, 25, 50, 50, background.Transform);
        var toggle = background.Node.AddComponent<Toggle>();
        toggle.Graphic = check;
        toggle.Group = group;
        toggle.OnValueChanged.AddListener(on => log.Add(name + (on ? " on" : " off")));
        return toggle;
    }

    [Fact]
    public void Toggles_in_a_group_keep_one_on_and_switch_off_only_when_allowed()
    {
        using var ui = new UiTestEngine(800, 600);
        var log = new List<string>();
        // The group's node is not a parent of the toggles; they join it through their Group
        // property.
        var group = new Node("Group", new RectTransform()).AddComponent<ToggleGroup>();
        var a = MakeToggle(ui, "A", 0, group, log);
        var b = MakeToggle(ui, "B", 200, group, log);
        var c = MakeToggle(ui, "C", 400, group, log);
        ui.Frame();
        // Switching off is not allowed, so the group turned its first toggle on when it started.
        Assert.Equal((true, false, false), (a.IsOn, b.IsOn, c.IsOn));
        // Drops whatever starting up logged, so the next check sees only what the clicks cause.
        log.Clear();

        // x = 250 falls in B, which spans 200 to 300. A is not clicked, so its "off" comes from
        // the group.
        ui.Pointer().MoveTo(250, 50).Press(250, 50).Release().Wait(1).Press(250, 50).Release();
        ui.Play();
        Assert.Equal((false, true, false), (a.IsOn, b.IsOn, c.IsOn));
        Assert.Equal(new[] { "A off", "B on" }, log);   // the second click on B changes nothing
        Assert.Equal(0f, UiTint.Get(a.Graphic!).a);      // check marks show only while on
        Assert.Equal(1f, UiTint.Get(b.Graphic!).a);

        group.AllowSwitchOff = true;
        log.Clear();
        // B is on, so this click now turns it off and leaves none on; C then logs its "on" with no
        // further "off" before it.
        ui.Pointer().Press(250, 50).Release().MoveTo(450, 50).Press(450, 50).Release();
        ui.Play();
        Assert.Equal(new[] { "B off", "C on" }, log);
        Assert.Equal(c, Assert.Single(group.ActiveToggles()));

        c.Group = null;
        b.IsOn = true;
        Assert.True(c.IsOn);   // c left the group, so b turning on leaves it alone
    }

    [Fact]
    public void A_button_clicks_its_listeners_until_they_are_removed_and_not_while_a_group_forbids_it()
    {
        using var ui = new UiTestEngine(800, 600);
        var image = ui.Panel("B", 0, 0, 200, 100);
        var button = image.Node.AddComponent<Button>();
        var heard = new List<string>();
        // Kept in variables so that RemoveListener receives the same delegate AddListener was
        // given; a second lambda with the same body need not compare equal.
        Action one = () => heard.Add("one"), two = () => heard.Add("two");
        button.OnClick.AddListener(one);
        button.OnClick.AddListener(two);
        ui.Frame();

        void Click()
        {
            ui.Pointer().MoveTo(50, 50).Press(50, 50).Release();
            ui.Play();
        }

        Click();
        button.OnClick.RemoveListener(one);
        Click();
        var group = image.Node.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Click();
        Assert.Equal(Selectable.SelectionState.Disabled, button.CurrentSelectionState);
        group.Interactable = true;
        button.OnClick.RemoveAllListeners();
        Click();
        // Four clicks: both listeners hear the first, only "two" hears the second, the group
        // blocks the third, and the fourth finds no listeners.
        Assert.Equal(new[] { "one", "two", "two" }, heard);
    }

    [Fact]
    public void Colour_tint_follows_hover_and_press_and_a_group_fades_everything_below()
    {
        using var ui = new UiTestEngine(800, 600);
        var image = ui.Panel("B", 0, 0, 200, 100);
        var button = image.Node.AddComponent<Button>();
        var colors = ColorBlock.Default;
        colors.HighlightedColor = new Color(1, 1, 0);
        colors.PressedColor = new Color(1, 0, 0);
        // With no fade the tint reaches its target at once, so exact colours can be checked after
        // one played frame.
        colors.FadeDuration = 0;
        button.Colors = colors;
        var label = ui.Panel("Label", 10, 10, 50, 20, image.Transform);
        ui.Frame();

        ui.Pointer().MoveTo(50, 50);
        ui.Play(1);
        Assert.Equal(new Color32(255, 255, 0, 255), image.Stream.Vertices[0].color);
        // No Release is queued, so the button is still held when the colour is read.
        ui.Pointer().Press(50, 50);
        ui.Play(1);
        Assert.Equal(new Color32(255, 0, 0, 255), image.Stream.Vertices[0].color);

        image.Node.AddComponent<CanvasGroup>().Alpha = 0.5f;
        ui.Frame();
        // 0.5 * 255 = 127.5 is stored as 128. The label is a child of the image's node, so the
        // same group fades it too.
        Assert.Equal(128, image.Stream.Vertices[0].color.a);
        Assert.Equal(128, label.Stream.Vertices[0].color.a);
    }
}
