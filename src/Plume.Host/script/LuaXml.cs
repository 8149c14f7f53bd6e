// XML configuration turned into the text of a Lua table constructor, which the scripts load as a chunk.
using System.Text;
using System.Xml;
using Plume.Engine;

namespace Plume.Host;

public static class LuaXml
{
    /// <summary>Deeper documents are refused: their text would not fit in memory (every line repeats its depth in
    /// tabs), and Lua could not load a table constructor nested that far anyway.</summary>
    public const int MaxDepth = 1000;

    /// <summary>Characters that entities declared in an internal DTD may expand to, in all.</summary>
    public const long MaxEntityCharacters = 1_000_000;

    /// <summary>Converts the text asset at the URL plus ".xml" (a new user of its bundle); "" when there is no such text asset.</summary>
    public static string LoadXml(string strXmlPath) =>
        CAssetManager.GetAsset(strXmlPath + ".xml") is TextAsset text ? LoadXmlForText(text.Text) : "";

    public static string LoadXmlForText(string strTextContent)
    {
        // An internal DTD is read; external entities are never fetched (no resolver) and expansion is capped.
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Parse,
            XmlResolver = null,
            MaxCharactersFromEntities = MaxEntityCharacters,
        };
        var document = new XmlDocument { PreserveWhitespace = false, XmlResolver = null };
        using (var reader = XmlReader.Create(new StringReader(strTextContent), settings))
            document.Load(reader);
        var sb = new StringBuilder("{\n");
        AppendNode(sb, document.DocumentElement, 1);
        return sb.Append("}\n").ToString();
    }

    public static string SetNodeInfo(XmlNode? node, int curLevel)
    {
        var sb = new StringBuilder();
        AppendNode(sb, node, curLevel);
        return sb.ToString();
    }

    // One element being written: its level, the child to look at next, the text so far and the next child number.
    sealed class Open(XmlNode node, int level)
    {
        public readonly XmlNode Node = node;
        public readonly int Level = level;
        public XmlNode? Next = node.FirstChild;
        public string InnerText = "";
        public int K = 1;
    }

    // Walks the tree with a stack of its own (no recursion on the call stack) into one builder, so the time is linear
    // in the size of the text written.
    static void AppendNode(StringBuilder sb, XmlNode? root, int rootLevel)
    {
        if (root == null) return;
        var stack = new Stack<Open>();
        stack.Push(Begin(sb, root, rootLevel));
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            var child = top.Next;
            if (child == null)
            {
                stack.Pop();
                Indent(sb, top.Level).Append("}, \n");
                Indent(sb, top.Level).AppendFormat("{0} = {1},\n", "InnerText", string.Format("\"{0}\"", top.InnerText));
                if (stack.Count > 0) Indent(sb, top.Level).Append("},\n");
                continue;
            }
            top.Next = child.NextSibling;
            switch (child.NodeType)
            {
                case XmlNodeType.Comment:
                    continue;
                case XmlNodeType.Text:
                    // A later text child replaces an earlier one; line breaks are dropped, not turned into spaces.
                    top.InnerText = (child.Value ?? "").Replace("\n", "").Replace("\r", "");
                    continue;
            }
            if (stack.Count >= MaxDepth)
                throw new InvalidDataException($"LuaXml: elements nest deeper than {MaxDepth} levels (at <{child.Name}>)");
            int level = top.Level + 1;
            Indent(sb, level).AppendFormat("[{0}] = ", top.K++).Append("{ \n");
            Indent(sb, level);
            stack.Push(Begin(sb, child, level));
        }
    }

    // Steps 1 to 5 of a node: name, attributes, and the opening of its child table.
    static Open Begin(StringBuilder sb, XmlNode node, int level)
    {
        Indent(sb, level).AppendFormat("{0} = {1},\n", "Name", string.Format("\"{0}\"", node.Name));
        Indent(sb, level).AppendFormat("{0} = ", "Attributes").Append("{ \n");
        AppendAttributes(sb, node, level + 1);
        Indent(sb, level).Append("},\n");
        Indent(sb, level).Append("ChildNodes = { \n");
        return new Open(node, level);
    }

    public static string GetAttrbutesInfo(XmlNode node, int curLevel)
    {
        var sb = new StringBuilder();
        AppendAttributes(sb, node, curLevel);
        return sb.ToString();
    }

    static void AppendAttributes(StringBuilder sb, XmlNode node, int level)
    {
        var attributes = node.Attributes
            ?? throw new InvalidDataException($"LuaXml: a {node.NodeType} node ('{node.Name}') inside <{node.ParentNode?.Name}> has no attributes and cannot be converted");
        foreach (XmlAttribute attribute in attributes)
            Indent(sb, level).AppendFormat("{0} = {1},\n", attribute.Name, string.Format("\"{0}\"", attribute.Value));
    }

    static StringBuilder Indent(StringBuilder sb, int level) => sb.Append('\t', level);

    public static string GetLuaTableIndentation(int level) => new('\t', level);
}
