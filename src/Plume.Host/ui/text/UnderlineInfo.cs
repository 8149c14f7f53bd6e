// One underline of a rich text: where its text lies among the glyph vertices, its colour and the boxes it covers.
using Plume.Engine;

namespace Plume.Host;

public class UnderlineInfo
{
    /// <summary>The underline's colour; none keeps the colour of the underscore glyph.</summary>
    public Color32? color;
    public int startIndex;
    public int newStartIndex;
    public int endIndex;
    public int newEndIndex;
    public readonly List<Rect> boxes = new();
}
