// The link callback of the rich texts: a script function that hears the name of the clicked link, and the event
// that holds such listeners (the texts' onHrefClick).
using Plume.Engine;

namespace Plume.Host;

public delegate void HrefClickEvent(string hrefName);

public sealed class HrefClickEvents : UiEventBase<HrefClickEvent>
{
    public void Invoke(string hrefName)
    {
        foreach (var l in Snapshot())
        {
            try { l(hrefName); }
            catch (Exception ex) { Report(ex); }
        }
    }
}
