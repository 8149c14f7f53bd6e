// What the text and control tests read that scripts do not see: the rich texts' link records and the built streams.
using System.Numerics;
using Plume.Engine;
using Plume.Lua;

namespace Plume.Host.Tests;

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
    /// <summary>The one-pass count the rich text uses, which must agree with the rewrite's length.</summary>
    public static int CountedLength(string markup) => RichText.DrawnLength(markup);

    /// <summary>The stretches that draw nothing as "index:length" runs: the rich text's scan, and the pattern it stands for.</summary>
    public static string Silent(string text)
    {
        var runs = new List<string>();
        for (var r = RichText.NextSilent(text, 0); r.index >= 0; r = RichText.NextSilent(text, r.index + r.length)) runs.Add($"{r.index}:{r.length}");
        return string.Join(" ", runs);
    }

    public static string SilentByPattern(string text) =>
        string.Join(" ", System.Text.RegularExpressions.Regex.Matches(text, @"(<(.+?)>|[ \n\r\t]+)", System.Text.RegularExpressions.RegexOptions.Singleline)
            .Select(m => $"{m.Index}:{m.Length}"));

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

[LuaClass(typeof(TestText), "Links", "Underlines", "SpriteVertices", "Images", "Output", "DrawnLength", "CountedLength", "Silent", "SilentByPattern", "Rebuild", "VertexCount", "Position",
    "Rgba", "Culled", "ToScreen", "TakeLog")]
[LuaClass(typeof(HrefInfo), "startIndex", "newStartIndex", "endIndex", "newEndIndex", "name", "boxes")]
[LuaClass(typeof(UnderlineInfo), "newStartIndex", "newEndIndex", "boxes")]
public static partial class TestTextBindings;
