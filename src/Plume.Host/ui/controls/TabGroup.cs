// A toggle group of tabs that remembers the tab clicked last and the page it showed.
using Plume.Engine;

namespace Plume.Host;

public class TabGroup : ToggleGroup
{
    public Node? CurrentActivityPage { get; set; }
    public Tab? CurrentSelectTab { get; set; }
}
