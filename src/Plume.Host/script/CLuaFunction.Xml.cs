// The scripts reach the XML conversion through the service library.
namespace Plume.Host;

public partial class CLuaFunction
{
    public static string LoadXml(string strXmlPath) => LuaXml.LoadXml(strXmlPath);

    public static string LoadXmlForText(string strTextContent) => LuaXml.LoadXmlForText(strTextContent);
}
