/*
 * Checks the conversion of XML text into the source text of a Lua table constructor. Most tests
 * pass a string to LoadXmlForText and compare the result character by character, so tabs and
 * trailing spaces are part of what is checked. Others cover the limits on depth and entities and
 * the errors raised for input that cannot be converted. The last test takes the longer path: it
 * reads an XML asset through the catalogue and then lets a Lua runtime load the text and walk the
 * table.
 */
using Plume.Lua;
using System.Xml;

namespace Plume.Host.Tests;

public class LuaXmlTests
{
    /// <summary>
    /// Ends each line with a newline, the last one too: Lines("{", "}") gives "{\n}\n". The
    /// converter's text has to end with a newline after its closing brace to match.
    /// </summary>
    static string Lines(params string[] lines) => string.Concat(lines.Select(l => l + "\n"));

    [Fact]
    public void Bare_element()
    {
        // An element with nothing in it still gets all four fields, so a script can index
        // Attributes or ChildNodes without a nil check. The space after "{" and after "}," belongs
        // to the output.
        Assert.Equal(Lines(
            "{",
            "\tName = \"root\",",
            "\tAttributes = { ",
            "\t},",
            "\tChildNodes = { ",
            "\t}, ",
            "\tInnerText = \"\",",
            "}"), CLuaFunction.LoadXmlForText("<root/>"));
    }

    [Fact]
    public void Attributes_children_comments_and_texts()
    {
        // The comment must not take an index, so item is child 1 and group child 2. The text of
        // config comes in two runs around item, and the break inside item's text shows what
        // happens to newlines.
        const string xml = """
            <?xml version="1.0" encoding="utf-8"?>
            <config version="2" name="商城">
              <!-- skipped -->
              first text
              <item id="1">hello
            world</item>
              last text
              <group><leaf a="x" b=""/></group>
            </config>
            """;
        // InnerText keeps the last run of the element's own text with its newlines removed: "\n
        // last text\n  " becomes "  last text  ", and "hello\nworld" becomes "helloworld". A
        // child's Name line has twice the tabs of its other fields, 4 against 2 for item and 6
        // against 3 for leaf, while the root's has a single one.
        Assert.Equal(Lines(
            "{",
            "\tName = \"config\",",
            "\tAttributes = { ",
            "\t\tversion = \"2\",",
            "\t\tname = \"商城\",",
            "\t},",
            "\tChildNodes = { ",
            "\t\t[1] = { ",
            "\t\t\t\tName = \"item\",",
            "\t\tAttributes = { ",
            "\t\t\tid = \"1\",",
            "\t\t},",
            "\t\tChildNodes = { ",
            "\t\t}, ",
            "\t\tInnerText = \"helloworld\",",
            "\t\t},",
            "\t\t[2] = { ",
            "\t\t\t\tName = \"group\",",
            "\t\tAttributes = { ",
            "\t\t},",
            "\t\tChildNodes = { ",
            "\t\t\t[1] = { ",
            "\t\t\t\t\t\tName = \"leaf\",",
            "\t\t\tAttributes = { ",
            "\t\t\t\ta = \"x\",",
            "\t\t\t\tb = \"\",",
            "\t\t\t},",
            "\t\t\tChildNodes = { ",
            "\t\t\t}, ",
            "\t\t\tInnerText = \"\",",
            "\t\t\t},",
            "\t\t}, ",
            "\t\tInnerText = \"\",",
            "\t\t},",
            "\t}, ",
            "\tInnerText = \"  last text  \",",
            "}"), CLuaFunction.LoadXmlForText(xml));
    }

    [Fact]
    public void Values_are_copied_without_escaping()
    {
        // The parser has already turned &quot; and &lt; into plain characters when the converter
        // sees them, and they go into the output as they are.
        string lua = LuaXml.LoadXmlForText("<a k=\"say &quot;hi&quot;\">x &lt; y</a>");
        Assert.Contains("\t\tk = \"say \"hi\"\",\n", lua);
        Assert.Contains("\tInnerText = \"x < y\",\n", lua);
    }

    [Fact]
    public void Pieces_can_be_called_alone()
    {
        // The number is a count of tabs. A null node gives empty text instead of an exception, and
        // GetAttrbutesInfo puts its indentation before each attribute, in document order.
        Assert.Equal("\t\t\t", LuaXml.GetLuaTableIndentation(3));
        Assert.Equal("", LuaXml.GetLuaTableIndentation(0));
        Assert.Equal("", LuaXml.SetNodeInfo(null, 1));
        var doc = new XmlDocument();
        doc.LoadXml("<n p=\"1\" q=\"2\"/>");
        Assert.Equal("\t\tp = \"1\",\n\t\tq = \"2\",\n", LuaXml.GetAttrbutesInfo(doc.DocumentElement!, 2));
    }

    /// <summary>
    /// A wrong closing tag, text without a root and empty input must all surface as XmlException
    /// itself: Assert.Throws does not accept a wrapper or a derived type.
    /// </summary>
    [Theory]
    [InlineData("<a><b></a>")]
    [InlineData("not xml")]
    [InlineData("")]
    public void Malformed_xml_raises_the_parser_error(string xml) =>
        Assert.Throws<XmlException>(() => CLuaFunction.LoadXmlForText(xml));

    /// <summary>
    /// Unlike text and comments, these child kinds are refused. The message has to name both the
    /// kind of node and the element that holds it, so the author of the XML can find the place.
    /// </summary>
    [Theory]
    [InlineData("<a><![CDATA[raw]]></a>", "CDATA")]
    [InlineData("<a><?pi data?></a>", "ProcessingInstruction")]
    public void Children_without_attributes_fail_with_a_clear_error(string xml, string kind)
    {
        var ex = Assert.Throws<InvalidDataException>(() => CLuaFunction.LoadXmlForText(xml));
        Assert.Contains(kind, ex.Message);
        Assert.Contains("<a>", ex.Message);
    }

    [Fact]
    public void Deep_nesting_is_converted_without_recursion_up_to_the_limit_and_refused_beyond()
    {
        // Nested(2) gives "<e><e></e></e>", so depth counts elements including the root.
        static string Nested(int depth) => string.Concat(Enumerable.Repeat("<e>", depth)) + string.Concat(Enumerable.Repeat("</e>", depth));
        string lua = LuaXml.LoadXmlForText(Nested(LuaXml.MaxDepth));
        // Split returns one piece more than there are matches, hence the minus one. A document of
        // exactly MaxDepth levels must come out whole.
        Assert.Equal(LuaXml.MaxDepth, lua.Split("Name = \"e\"").Length - 1);
        Assert.EndsWith("\t}, \n\tInnerText = \"\",\n}\n", lua);
        // The root's fields have one tab and each level adds one, so the innermost element's
        // fields have MaxDepth tabs. The leading newline makes the count exact, since a longer run
        // of tabs would not match.
        Assert.Contains("\n" + new string('\t', LuaXml.MaxDepth) + "InnerText = \"\",\n", lua);
        // 20,000 levels used to overflow the stack; now they stop with an error naming the limit.
        var ex = Assert.Throws<InvalidDataException>(() => LuaXml.LoadXmlForText(Nested(20_000)));
        Assert.Contains($"deeper than {LuaXml.MaxDepth} levels", ex.Message);
    }

    [Fact]
    public void An_internal_dtd_is_read_with_entities_expanded_and_capped_and_external_ones_never_fetched()
    {
        // The file really exists and has content, so fetching it would change the InnerText
        // checked below. The random name keeps separate runs apart.
        string secret = Path.Combine(Path.GetTempPath(), "plume-xml-secret-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(secret, "do not read");
        try
        {
            // The entity is used in an attribute and in text, and mode is not written on cfg at
            // all: it can only come from the default in the DTD.
            string lua = LuaXml.LoadXmlForText("""
                <!DOCTYPE cfg [ <!ENTITY gold "金币"> <!ATTLIST cfg mode CDATA "normal"> ]>
                <cfg unit="&gold;"><item>100 &gold;</item></cfg>
                """);
            Assert.Contains("\t\tunit = \"金币\",\n", lua);
            Assert.Contains("\t\tmode = \"normal\",\n", lua);
            Assert.Contains("InnerText = \"100 金币\"", lua);

            // External entities and an external DTD are never fetched: the entity stands for nothing.
            foreach (var xml in new[] { $"<!DOCTYPE cfg [ <!ENTITY leak SYSTEM \"file://{secret}\"> ]><cfg>a&leak;b</cfg>",
                                        $"<!DOCTYPE cfg SYSTEM \"file://{secret}\"><cfg>ab</cfg>" })
                Assert.Contains("\tInnerText = \"ab\",\n", LuaXml.LoadXmlForText(xml));

            // A billion laughs: each level holds ten of the one below.
            var bomb = new System.Text.StringBuilder("<!DOCTYPE b [ <!ENTITY l0 \"ha\">");
            // l9 stands for 10^9 copies of "ha", two billion characters, from an input of well
            // under a thousand. The parser has to stop during expansion, not after it.
            for (int i = 1; i <= 9; i++) bomb.Append($"<!ENTITY l{i} \"{string.Concat(Enumerable.Repeat($"&l{i - 1};", 10))}\">");
            bomb.Append(" ]><b>&l9;</b>");
            var capped = Assert.Throws<XmlException>(() => LuaXml.LoadXmlForText(bomb.ToString()));
            Assert.Contains("entit", capped.Message, StringComparison.OrdinalIgnoreCase);
        }
        finally { File.Delete(secret); }
    }

    /// <summary>
    /// The sword and the prices are checked again by the script at the end of the test below, so a
    /// change to the shop asset has to be made in both places.
    /// </summary>
    static readonly string s_shopAsLua = Lines(
        "{",
        "\tName = \"shop\",", "\tAttributes = { ", "\t\tcurrency = \"gold\",", "\t},", "\tChildNodes = { ",
        "\t\t[1] = { ", "\t\t\t\tName = \"item\",", "\t\tAttributes = { ", "\t\t\tid = \"1\",", "\t\t\tprice = \"30\",", "\t\t},",
        "\t\tChildNodes = { ", "\t\t}, ", "\t\tInnerText = \"sword\",", "\t\t},",
        "\t\t[2] = { ", "\t\t\t\tName = \"item\",", "\t\tAttributes = { ", "\t\t\tid = \"2\",", "\t\t\tprice = \"45\",", "\t\t},",
        "\t\tChildNodes = { ", "\t\t}, ", "\t\tInnerText = \"\",", "\t\t},",
        "\t}, ", "\tInnerText = \"\",",
        "}");

    [Fact]
    public void LoadXml_converts_the_xml_asset_of_a_built_bundle()
    {
        using var host = new CatalogueHost();
        Assert.Equal("", CLuaFunction.LoadXml("ui/shop"));   // no catalogue index yet
        // The same path gives empty text before this call and the table after it, so the order of
        // these steps is what the test is about.
        host.SetGameModule();
        Assert.Equal(s_shopAsLua, CLuaFunction.LoadXml("ui/shop"));
        Assert.Equal("", CLuaFunction.LoadXml("ui/title"));   // title.txt is there, title.xml is not

        // Scripts load the text as a table constructor.
        using var runtime = LuaRuntime.Create(new LuaRuntimeSetup
        {
            Source = new FileModuleSource(Path.Combine(AppContext.BaseDirectory, "lua", "?.lua")),
            Bindings = new Action<LuaState>[] { ScriptServiceBindings.Register },
        });
        // The output is only a constructor, so "return " makes it a chunk, and assert turns a
        // syntax error into a failure with its message. The [1] and [2] keys make ChildNodes a
        // sequence, which is why # gives 2.
        var got = runtime.State.DoString("""
            local shop = assert(loadstring("return " .. CLuaFunction.LoadXml("ui/shop")))()
            return shop.Attributes.currency .. " " .. #shop.ChildNodes .. " " .. shop.ChildNodes[1].InnerText .. " " .. shop.ChildNodes[2].Attributes.price
            """);
        Assert.Equal("gold 2 sword 45", got[0]);
    }
}
