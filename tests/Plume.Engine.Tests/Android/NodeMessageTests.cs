/*
 * Covers text messages sent to a node by its name, through AndroidBridge.SendMessage or directly
 * through the engine's message queue. A message waits in the queue until a frame delivers it to
 * the matching public method on the node's enabled components. The receivers note what they got,
 * and the tests step frames with fx.Frames to see when it arrives.
 */
using Plume.Engine;
using Plume.Engine.Android;

namespace Plume.Engine.Tests.Android;

public class NodeMessageTests
{
    sealed class Receiver : Component
    {
        /// <summary>
        /// The frame number is kept with the text so that a test can tell when a message was
        /// delivered, not only that it was.
        /// </summary>
        public readonly List<(int frame, string? text)> Got = new();
        public void OnResult(string text) => Got.Add((Time.FrameCount, text));
        /// <summary>
        /// Takes no parameter, so the posted text is dropped and a fixed word is recorded.
        /// </summary>
        public void Ping() => Got.Add((Time.FrameCount, "ping"));
        public void Fails(string text) => throw new InvalidOperationException("boom " + text);
    }

    sealed class OtherReceiver : Component
    {
        public readonly List<string> Got = new();
        public void OnResult(string text) => Got.Add(text);
    }

    [Fact]
    public void PostedMessagesReachTheNamedNodeInALaterFrame()
    {
        using var fx = new EngineFixture();
        var node = new Node("Manager");
        var first = node.AddComponent<Receiver>();
        var second = node.AddComponent<OtherReceiver>();
        var disabled = node.AddComponent<OtherReceiver>();
        disabled.Enabled = false;
        // Frame 1 passes before the poster exists, so its first Update falls in frame 2.
        fx.Frames(1);

        // Posted while frame 2 runs (from a component tick) and from a worker thread between frames.
        var poster = new Node("Poster").AddComponent<PostOnce>();
        fx.Frames(1);
        Assert.Empty(first.Got);
        var bridge = AndroidBridge.Current;
        var worker = new Thread(() => bridge.SendMessage("Manager", "OnResult", "from worker"));
        worker.Start();
        // Joining makes sure the worker's message is queued before the next frame starts, and
        // after the one from frame 2.
        worker.Join();
        fx.Frames(1);
        // Both arrive in frame 3 in the order they were posted, although one came from another
        // thread.
        Assert.Equal(new[] { (3, (string?)"in frame 2"), (3, "from worker") }, first.Got);
        Assert.Equal(new[] { "in frame 2", "from worker" }, second.Got);
        Assert.Empty(disabled.Got);
        Assert.True(poster.Posted);
    }

    sealed class PostOnce : Component
    {
        public bool Posted;
        protected override void Update()
        {
            // Without this guard frame 3 would post again.
            if (Posted) return;
            Posted = true;
            AndroidBridge.Current.SendMessage("Manager", "OnResult", "in frame " + Time.FrameCount);
        }
    }

    [Fact]
    public void MissingNodesMethodsAndThrowingReceiversAreLogged()
    {
        using var fx = new EngineFixture();
        var node = new Node("Manager");
        var receiver = node.AddComponent<Receiver>();
        var messages = fx.Engine.Messages;
        messages.Post("Nobody", "OnResult", "x");
        messages.Post("Manager", "NoSuchMethod", "x");
        messages.Post("Manager", "Fails", "x");
        // Posted last on purpose: it still arrives, which shows that the three failures before it
        // do not stop the queue.
        messages.Post("Manager", "Ping", "ignored");
        fx.Frames(1);
        Assert.Equal(new[] { (1, (string?)"ping") }, receiver.Got);
        var lines = fx.Logged.Select(e => $"{e.Level}: {e.Message}").ToList();
        Assert.Contains("Warning: message OnResult: no active node named 'Nobody'", lines);
        Assert.Contains("Warning: message NoSuchMethod: no component on 'Manager' has a public method NoSuchMethod(string)", lines);
        // Only the start is compared, so text after the exception message may vary.
        Assert.Contains(lines, l => l.StartsWith("Exception: Receiver.Fails on 'Manager': InvalidOperationException: boom x"));
        Assert.Equal(0, messages.Count);
    }
}
