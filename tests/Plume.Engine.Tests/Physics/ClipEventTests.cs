/*
 * Runs clips on a headless engine at 0.25 s a frame and checks in which frame each event reaches a
 * method of a component on the clip's node. Clip builds a one-second ClipEvents component, so a
 * pass takes four frames. Listener writes "frame:method" strings, which the tests compare as a
 * whole list, so an extra, missing or misplaced call fails.
 */
using Plume.Engine;

namespace Plume.Engine.Tests.Physics;

public class ClipEventTests
{
    sealed class Listener : Component
    {
        public readonly List<string> Heard = new();
        public void OnTriggerEvent(ClipEvent e) => Heard.Add($"{Time.FrameCount}:{e.FunctionName}:{e.StringParameter}");
        public void Hit() => Heard.Add($"{Time.FrameCount}:Hit");
    }

    static ClipEvents Clip(Node node, bool loop, params (float time, string name, string text)[] events)
    {
        var clip = node.AddComponent<ClipEvents>();
        clip.Length = 1f;
        clip.Loop = loop;
        foreach (var (time, name, text) in events) clip.Events.Add(new ClipEvent { Time = time, FunctionName = name, StringParameter = text });
        return clip;
    }

    [Fact]
    public void EventsFireAsTheClipPassesTheirTimes()
    {
        // Frames of 0.25 s: the clip starts in frame 1 (time 0 to 0.25) and reaches its end in frame 4.
        using var fx = new EngineFixture(frameTime: 0.25);
        var node = new Node("Effect");
        var listener = node.AddComponent<Listener>();
        // The events are added out of time order but expected in time order. 0.6 s falls in frame
        // 3 (0.5 to 0.75), and Hit shows that a method without a parameter is called too.
        var once = Clip(node, false, (0.6f, "Hit", ""), (0f, "OnTriggerEvent", "start"), (1f, "OnTriggerEvent", "end"));
        fx.Frames(6);
        Assert.Equal(new[] { "1:OnTriggerEvent:start", "3:Hit", "4:OnTriggerEvent:end" }, listener.Heard);
        Assert.False(once.IsPlaying);

        listener.Heard.Clear();
        var node2 = new Node("Looping");
        var looped = node2.AddComponent<Listener>();
        Clip(node2, true, (0f, "OnTriggerEvent", "a"), (0.5f, "OnTriggerEvent", "b"));
        // Six frames have already run, so this clip starts in frame 7 and passes 0.5 s in frame 8.
        fx.Frames(6);
        // Frame 10 reaches the end of the first loop, which is the start of the next, so "a" fires again there.
        Assert.Equal(new[] { "7:OnTriggerEvent:a", "8:OnTriggerEvent:b", "10:OnTriggerEvent:a", "12:OnTriggerEvent:b" }, looped.Heard);
    }

    [Fact]
    public void AnEventWithoutAReceiverIsLogged()
    {
        using var fx = new EngineFixture(frameTime: 0.25);
        var node = new Node("Silent");
        Clip(node, false, (0.1f, "OnTriggerEvent", ""));
        fx.Frames(2);
        // The event at 0.1 s is due in frame 1.
        Assert.Contains(fx.Logged, e => e.Level == LogLevel.Warning && e.Message == "clip event OnTriggerEvent at 0.1s on 'Silent': no component has a public method OnTriggerEvent");
    }
}
