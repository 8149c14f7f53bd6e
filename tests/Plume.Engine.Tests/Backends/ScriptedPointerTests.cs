// The headless pointer script: one frame of its queue applied per frame, moves in equal steps, and waits and moves of
// any length queued at once (a wait of 2^31 - 1 frames used to queue that many entries, and the call never returned).
using System.Numerics;

namespace Plume.Engine.Tests;

public class ScriptedPointerTests
{
    [Fact]
    public void StepsPlayOneFramePerFrameAndLongOnesQueueAtOnce()
    {
        using var fx = new EngineFixture();
        var input = fx.Backend.ScriptedPointer;
        input.Press(10, 10).Wait(2).MoveTo(50, 30, 4).Release().Scroll(0, 3).Wait(0).Wait(-5).MoveTo(0, 0, 0);
        var seen = new List<(Vector2, bool, Vector2)>();
        for (int i = 0; i < 10; i++)
        {
            fx.Frames(1);
            var p = fx.Backend.Pointer;
            seen.Add((p.Position, p.IsDown, p.Scroll));
        }
        (Vector2, bool, Vector2) At(float x, float y, bool down, float scroll = 0) => (new Vector2(x, y), down, new Vector2(0, scroll));
        Assert.Equal(new[]
        {
            At(10, 10, true), At(10, 10, true), At(10, 10, true),
            At(20, 15, true), At(30, 20, true), At(40, 25, true), At(50, 30, true),
            At(50, 30, false), At(50, 30, false, 3), At(0, 0, false),
        }, seen);
        Assert.False(input.Pending);

        input.Wait(int.MaxValue).MoveTo(100, 100, int.MaxValue).Press(1, 1);
        fx.Frames(3);
        Assert.True(input.Pending);
        Assert.Equal((new Vector2(0, 0), false), (fx.Backend.Pointer.Position, fx.Backend.Pointer.IsDown));
    }
}
