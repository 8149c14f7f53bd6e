// One link of a rich text: where its text lies among the glyph vertices, its name and the boxes it covers.
using Plume.Engine;

namespace Plume.Host;

public class HrefInfo
{
    /// <summary>4 × the link text's start in the text being built (tags included).</summary>
    public int startIndex;
    /// <summary>4 × the drawn characters before the link: its first vertex.</summary>
    public int newStartIndex;
    public int endIndex;
    /// <summary>4 × the drawn characters up to the end of the link text.</summary>
    public int newEndIndex;
    public string name = "";
    /// <summary>Rectangles (x, y, width, height) in the text's local space, one per line the text covers.</summary>
    public readonly List<Rect> boxes = new();

    /// <summary>The name of the first link, in text order, with a box holding the point; null when none has.</summary>
    public static string? NameAt(List<HrefInfo> links, PointerEventData eventData, RectTransform rect)
    {
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, eventData.Position, eventData.PressEventCamera, out var local);
        foreach (var info in links)
            foreach (var box in info.boxes)
                if (box.Contains(local)) return info.name;
        return null;
    }
}
