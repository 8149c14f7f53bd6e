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

/// <summary>What the text and control tests read that scripts do not see: the rich texts' link records and the built streams.</summary>
public static class TestText
{
    public static HrefInfo[] Links(Text text) => text switch
    {
        RichText r => r.m_HrefInfos.ToArray(),
        LinkImageText l => l.m_HrefInfos.ToArray(),
        _ => [],
    };

    public static UnderlineInfo[] Underlines(RichText text) => text.m_UnderlineInfos.ToArray();
    public static int[] SpriteVertices(Text text) => text is RichText r ? r.m_ImagesVertexIndex.ToArray() : ((LinkImageText)text).m_ImagesVertexIndex.ToArray();
    public static Image[] Images(Text text) => text is RichText r ? r.m_ImagesPool.ToArray() : ((LinkImageText)text).m_ImagesPool.ToArray();
    public static string Output(Text text) => text is RichText r ? r.m_OutputText : ((LinkImageText)text).m_OutputText;
    public static int DrawnLength(string markup) => RichText.ReplaceRichText(markup).Length;

    /// <summary>Builds the graphic's stream now, as the frame's rebuild step would.</summary>
    public static void Rebuild(Graphic graphic) => graphic.Rebuild();
    public static int VertexCount(Graphic graphic) => graphic.Stream.VertexCount;
    public static Vector3 Position(Graphic graphic, int index) => graphic.Stream.GetVertex(index).position;
    /// <summary>A vertex's colour as {r, g, b, a} in 0..255.</summary>
    public static int[] Rgba(Graphic graphic, int index)
    {
        var c = graphic.Stream.GetVertex(index).color;
        return [c.r, c.g, c.b, c.a];
    }

    public static bool Culled(MaskableGraphic graphic) => graphic.IsCulled;

    /// <summary>The screen point (bottom-left origin) of a point in the rect's local space, for overlay canvases.</summary>
    public static Vector2 ToScreen(RectTransform rect, Vector2 local)
    {
        var world = rect.TransformPoint(new Vector3(local, 0));
        return RectTransformUtility.WorldToScreenPoint(null, world);
    }

    /// <summary>Warnings and errors logged since the last call.</summary>
    public static string[] TakeLog()
    {
        lock (s_log) { var lines = s_log.ToArray(); s_log.Clear(); return lines; }
    }

    static readonly List<string> s_log = new();
    static TestText() => Log.EntryLogged += e => { if (e.Level != LogLevel.Info) lock (s_log) s_log.Add(e.Message); };
}

[LuaClass(typeof(TestText), "Links", "Underlines", "SpriteVertices", "Images", "Output", "DrawnLength", "Rebuild", "VertexCount", "Position",
    "Rgba", "Culled", "ToScreen", "TakeLog")]
[LuaClass(typeof(HrefInfo), "startIndex", "newStartIndex", "endIndex", "newEndIndex", "name", "boxes")]
[LuaClass(typeof(UnderlineInfo), "newStartIndex", "newEndIndex", "boxes")]
[LuaClass(typeof(TestDevice), "Install", "Calls", "LiveReferences")]
[LuaClass(typeof(TestWorld), "Box", "UiPanel", "UiHits", "HitName")]
public static partial class TestBindings;
