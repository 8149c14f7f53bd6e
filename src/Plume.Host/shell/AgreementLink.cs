// A clickable link inside the consent text (a rect over the linked words) carrying its URL.
using Plume.Engine;

namespace Plume.Host;

public class AgreementLink : Component, IPointerClickHandler
{
    public string url = "";

    public event Action<string>? Clicked;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (url.Length > 0) Clicked?.Invoke(url);
    }
}
