// What the Lua test files use to set up the world around the scripts: a simulated phone and colliders to cast at.
using System.Numerics;
using Plume.Device;
using Plume.Engine;
using Plume.Lua;

namespace Plume.Host.Tests;

public static class TestDevice
{
    /// <summary>Puts a simulated phone under the current engine, from the built-in profile changed by the JSON text.</summary>
    public static void Install(string profileJson) =>
        SimulatedDevice.Install(Engine.Engine.Require(), DeviceProfile.Parse(profileJson, "test.json"), interactive: false);

    /// <summary>The arguments of every call of that method made to the simulated Android side, in order.</summary>
    public static string[] Calls(string method) =>
        (SimulatedDevice.Current ?? throw new InvalidOperationException("no simulated phone is installed"))
            .CallsTo(method).Select(c => c.Arguments).ToArray();

    public static int LiveReferences() => Engine.Android.AndroidBridge.Current.LiveReferences;

    static SimulatedDevice Device => SimulatedDevice.Current ?? throw new InvalidOperationException("no simulated phone is installed");

    /// <summary>Changes how a simulated service answers from now on: succeed, fail, cancel or ask.</summary>
    public static void Answer(string service, string answer) =>
        Device.Profile.Service(service).Answer = Enum.Parse<Answer>(answer, ignoreCase: true);

    /// <summary>A push event from the simulated push service to the game.</summary>
    public static void Push(string method, string text) => Device.DeliverPush(method, text);
}

public static class TestWorld
{
    /// <summary>A unit box collider at the point on the layer.</summary>
    public static Collider Box(string name, float x, float y, float z, int layer)
    {
        var node = new Node(name) { Layer = layer };
        node.Transform.Position = new Vector3(x, y, z);
        return node.AddComponent<BoxCollider>();
    }

    static (Engine.Engine? engine, Node? node) s_canvas;

    /// <summary>An image on a screen-space canvas, its bottom-left corner at screen pixel (x, y).</summary>
    public static Image UiPanel(string name, float x, float y, float w, float h)
    {
        // One canvas per engine: each Lua test file runs on an engine of its own.
        var engine = Engine.Engine.Require();
        if (s_canvas.engine != engine || EngineObject.IsNone(s_canvas.node))
        {
            s_canvas = (engine, new Node("Canvas", new RectTransform()));
            s_canvas.node!.AddComponent<Canvas>();
        }
        var rect = new RectTransform();
        new Node(name, rect).SetParent(s_canvas.node!, false);
        rect.SetAnchors(Vector2.Zero, Vector2.Zero);
        rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(w, h);
        rect.AnchoredPosition = new Vector2(x, y);
        return rect.Node.AddComponent<Image>();
    }

    /// <summary>The UI toolkit's hit test at a screen point (origin bottom left), filling the caller's list as the event system does.</summary>
    public static void UiHits(float x, float y, List<RaycastResult> results) => UiRaycaster.RaycastAll(new Vector2(x, y), results);

    /// <summary>The name of the node of a hit, front to back from 1.</summary>
    public static string HitName(List<RaycastResult> results, int index) => results[index - 1].Node?.Name ?? "";
}

public static class TestAudio
{
    /// <summary>From the next mixed frame on, the mixer's stream also goes to this WAV file; returns its full path.</summary>
    public static string Record(string path) => Engine.Engine.Require().Audio.Record(path).Path;
}

[LuaClass(typeof(TestDevice), "Install", "Calls", "LiveReferences", "Answer", "Push")]
[LuaClass(typeof(TestAudio), "Record")]
[LuaClass(typeof(TestWorld), "Box", "UiPanel", "UiHits", "HitName")]
[LuaClass(typeof(TestLog), "Clear", "Lines", "Text")]
public static partial class TestBindings;
