// The one-line input field: a press gives it the keys, typed text and Backspace edit it, Enter submits it, and a
// press elsewhere takes the keys away.
using Plume.Engine;

namespace Plume.Engine.Tests.UI.Widgets;

public class InputFieldTests
{
    [Fact]
    public void A_pressed_field_takes_typed_text_and_backspace_and_submits_on_enter_until_a_press_elsewhere()
    {
        using var ui = new UiTestEngine(800, 600);
        var box = ui.Panel("Field", 0, 0, 300, 40);
        ui.Panel("Elsewhere", 400, 0, 300, 40);
        var shown = ui.Text("", new System.Numerics.Vector2(300, 40));
        shown.Node.SetParent(box.Node, false);
        shown.RaycastTarget = false;
        var field = box.Node.AddComponent<InputField>();
        field.TextComponent = shown;
        field.Placeholder = "name";
        field.CharacterLimit = 8;
        var submitted = new List<string>();
        field.OnSubmitted.AddListener(submitted.Add);
        ui.Frame();
        Assert.Equal("name", shown.text);

        ui.Backend.ScriptedKeys.Type("héllo");   // typed before the field has the keys: dropped
        ui.Frame();
        ui.Pointer().MoveTo(100, 20).Press(100, 20).Release();
        ui.Play();
        Assert.True(field.IsFocused);
        Assert.Equal("", field.text);
        Assert.Equal("|", shown.text);

        ui.Backend.ScriptedKeys.Type("ab\tc 名字");
        ui.Frame();
        Assert.Equal("abc 名字", field.text);
        ui.Backend.ScriptedKeys.Tap(Key.Backspace);
        ui.Frame();
        ui.Backend.ScriptedKeys.Type("字字字字字");
        ui.Frame();
        Assert.Equal("abc 名字字字", field.text);   // eight characters at most
        ui.Backend.ScriptedKeys.Tap(Key.Enter);
        ui.Frame();
        Assert.Equal(new[] { "abc 名字字字" }, submitted);

        ui.Pointer().MoveTo(500, 20).Press(500, 20).Release();
        ui.Play();
        Assert.False(field.IsFocused);
        ui.Backend.ScriptedKeys.Type("x");
        ui.Backend.ScriptedKeys.Tap(Key.Enter);
        ui.Frame();
        Assert.Equal("abc 名字字字", shown.text);
        Assert.Single(submitted);
    }
}
