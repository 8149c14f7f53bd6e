using System.Numerics;
using Plume.Engine;

namespace Plume.Engine.Tests.Physics;

public class PointerPressTests
{
    sealed class Presses : Component, IMouseEvents
    {
        public readonly List<string> Heard = new();
        public void OnMouseDown() => Heard.Add($"{Time.FrameCount}:down");
        public void OnMouseDrag() => Heard.Add($"{Time.FrameCount}:drag");
        public void OnMouseUp() => Heard.Add($"{Time.FrameCount}:up");
    }

    static Presses Button(string name, Vector2 worldCenter, Vector2 size)
    {
        var node = new Node(name);
        node.Transform.Position = new Vector3(worldCenter, 0);
        node.AddComponent<BoxCollider2D>().Size = size;
        return node.AddComponent<Presses>();
    }

    [Fact]
    public void APressOnAColliderIsFollowedToItsRelease()
    {
        using var fx = new EngineFixture();
        int h = fx.Engine.Backend.Height;
        // World Y is up from the bottom of the screen: the button at world (100, 100) is at screen (100, h - 100).
        var button = Button("Button", new Vector2(100, 100), new Vector2(40, 40));
        var other = Button("Other", new Vector2(300, 100), new Vector2(40, 40));
        fx.Backend.ScriptedPointer.Press(100, h - 100).Wait(1).MoveTo(300, h - 100, 2).Release();
        fx.Frames(6);
        // Down in frame 1, no drag while still, two drags while moving (even onto the other collider), up where released.
        Assert.Equal(new[] { "1:down", "3:drag", "4:drag", "5:up" }, button.Heard);
        Assert.Empty(other.Heard);

        // A press beside every collider reaches no one; nor does its release.
        button.Heard.Clear();
        fx.Backend.ScriptedPointer.Press(200, h - 300).Release();
        fx.Frames(3);
        Assert.Empty(button.Heard);
        Assert.Empty(other.Heard);
    }

    [Fact]
    public void WithACameraThePointerIsTakenThroughIt()
    {
        using var fx = new EngineFixture();
        int h = fx.Engine.Backend.Height;
        var eye = new Node("Eye");
        eye.Transform.Position = new Vector3(0, 0, -10);
        eye.AddComponent<Camera>().OrthographicSize = 5;
        var button = Button("Button", new Vector2(2, 1), new Vector2(1, 1));
        var onScreen = Camera.Main!.WorldToScreenPoint(new Vector3(2, 1, 0));
        // Screen pixel (2, h - 1) would be the button without the camera: not here.
        fx.Backend.ScriptedPointer.Press(2, h - 1).Release().Press(onScreen.X, h - onScreen.Y).Release();
        fx.Frames(5);
        Assert.Equal(new[] { "3:down", "4:up" }, button.Heard);
    }

    [Fact]
    public void ADisabledReceiverHearsNothingAndADestroyedPressEnds()
    {
        using var fx = new EngineFixture();
        int h = fx.Engine.Backend.Height;
        var button = Button("Button", new Vector2(50, 50), new Vector2(20, 20));
        button.Enabled = false;
        fx.Backend.ScriptedPointer.Press(50, h - 50).Release();
        fx.Frames(3);
        Assert.Empty(button.Heard);

        button.Enabled = true;
        fx.Backend.ScriptedPointer.Press(50, h - 50);
        fx.Frames(2);
        EngineObject.Destroy(button.Node);
        fx.Backend.ScriptedPointer.MoveTo(60, h - 60).Release();
        fx.Frames(3);
        Assert.Equal(new[] { "4:down" }, button.Heard);
    }
}
