// Turns the two characters backslash and n, as they arrive in configuration and script text, into line breaks.
using Plume.Engine;

namespace Plume.Host;

public class CTextLineFeed : Component
{
    protected override void Update()
    {
        if (GetComponent<Text>() is { } text) text.text = text.text.Replace("\\n", "\n", StringComparison.Ordinal);
    }
}
