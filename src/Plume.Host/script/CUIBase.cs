// The script-table component of a UI view; the two fields are the view's loading settings, read by no behaviour.
namespace Plume.Host;

public class CUIBase : CLuaTableBehaviour
{
    public bool m_bAsyncLoad;
    public string m_currentUIViewParentName = "";
}
