// XML configuration turned into the text of a Lua table constructor, which the scripts load as a chunk.
using System.Text;
using System.Xml;
using Plume.Engine;

namespace Plume.Host;

/// <summary>
/// Walks an XML document recursively and writes each element as a Lua table with Name, Attributes,
/// ChildNodes and InnerText. LoadXml fetches the text and passes it to LoadXmlForText, which parses
/// it and starts SetNodeInfo at the root element. SetNodeInfo calls GetAttrbutesInfo for the
/// attributes and itself for the children.
/// </summary>
public static class LuaXml
{
    /// <summary>Converts the text asset at the URL plus ".xml" (a new user of its bundle); "" when there is no such text asset.</summary>
    public static string LoadXml(string strXmlPath) =>
        CAssetManager.GetAsset(strXmlPath + ".xml") is TextAsset text ? LoadXmlForText(text.Text) : "";

    public static string LoadXmlForText(string strTextContent)
    {
        // Layout whitespace between elements must not become nodes: SetNodeInfo would treat them
        // as children and fail, since they have no attributes. Malformed text or a DOCTYPE throws
        // an XmlException.
        var document = new XmlDocument { PreserveWhitespace = false, XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(strTextContent), new XmlReaderSettings { DtdProcessing = DtdProcessing.Prohibit, XmlResolver = null }))
            document.Load(reader);
        return "{\n" + SetNodeInfo(document.DocumentElement, 1) + "}\n";
    }

    /// <summary>
    /// For example, &lt;a x="1"&gt;&lt;b/&gt;hi&lt;/a&gt; gives Name "a", Attributes with x = "1",
    /// ChildNodes with b at [1], and InnerText "hi".
    /// </summary>
    public static string SetNodeInfo(XmlNode? node, int curLevel)
    {
        if (node == null) return "";
        string indent = GetLuaTableIndentation(curLevel);
        string inner = GetLuaTableIndentation(curLevel + 1);
        var sb = new StringBuilder();
        sb.Append(indent).AppendFormat("{0} = {1},\n", "Name", string.Format("\"{0}\"", node.Name));
        sb.Append(indent).AppendFormat("{0} = ", "Attributes").Append("{ \n");
        sb.Append(GetAttrbutesInfo(node, curLevel + 1));
        sb.Append(indent).Append("},\n");
        sb.Append(indent).Append("ChildNodes = { \n");
        string innerText = "";
        // Counts written children only, from 1 as Lua arrays do; the continue statements below
        // skip the increment, so comments and text leave no gaps.
        int k = 1;
        foreach (XmlNode child in node.ChildNodes)
        {
            switch (child.NodeType)
            {
                case XmlNodeType.Comment:
                    continue;
                case XmlNodeType.Text:
                    // A later text child replaces an earlier one; line breaks are dropped, not turned into spaces.
                    innerText = (child.Value ?? "").Replace("\n", "").Replace("\r", "");
                    continue;
            }
            // Node types not filtered above also arrive here; a CDATA section, for one, makes
            // GetAttrbutesInfo throw.
            sb.Append(inner).AppendFormat("[{0}] = ", k).Append("{ \n");
            sb.Append(inner).Append(SetNodeInfo(child, curLevel + 1));
            sb.Append(inner).Append("},\n");
            k++;
        }
        sb.Append(indent).Append("}, \n");
        sb.Append(indent).AppendFormat("{0} = {1},\n", "InnerText", string.Format("\"{0}\"", innerText));
        return sb.ToString();
    }

    /// <summary>
    /// An element without attributes yields an empty string; null attributes mean the node is not
    /// an element, and the whole conversion stops.
    /// </summary>
    public static string GetAttrbutesInfo(XmlNode node, int curLevel)
    {
        var attributes = node.Attributes
            ?? throw new InvalidDataException($"LuaXml: a {node.NodeType} node ('{node.Name}') inside <{node.ParentNode?.Name}> has no attributes and cannot be converted");
        string indent = GetLuaTableIndentation(curLevel);
        var sb = new StringBuilder();
        foreach (XmlAttribute attribute in attributes)
            sb.Append(indent).AppendFormat("{0} = {1},\n", attribute.Name, string.Format("\"{0}\"", attribute.Value));
        return sb.ToString();
    }

    public static string GetLuaTableIndentation(int level) => new('\t', level);
}
