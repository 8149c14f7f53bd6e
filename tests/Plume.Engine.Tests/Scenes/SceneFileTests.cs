// Scene and node-template files: whole tree before Awake, problems that name file, node and field, cloning.
using System.Numerics;
using System.Text;
using Plume.Engine;

namespace Plume.Engine.Tests;

public class SceneFileTests
{
    /// <summary>
    /// Writes a scene list and its one scene below the fixture's home, which is deleted with the
    /// fixture. The source must be created last, because its constructor already reads the list.
    /// </summary>
    static JsonSceneSource WriteScene(EngineFixture t, string json)
    {
        var data = Path.Combine(t.Home, "Data");
        Directory.CreateDirectory(Path.Combine(data, "Scenes"));
        File.WriteAllText(Path.Combine(data, "scenes.json"), "{\"scenes\": [\"Main\"]}");
        File.WriteAllText(Path.Combine(data, "Scenes", "Main.scene.json"), json);
        return new JsonSceneSource(data);
    }

    [Fact]
    public void EveryReferenceIsResolvedBeforeAnyAwakeAndAwakeRunsParentFirst()
    {
        using var t = new EngineFixture();
        // A and B refer to each other, so in any building order one reference points to a node not
        // yet built. Linking while building, with Awake run per node, would leave one of them
        // unset.
        t.Engine.Scenes.Source = WriteScene(t, """
            {"nodes": [
              {"name": "A", "components": [{"type": "Linker", "fields": {"Target": {"node": "A/B"}, "Peer": {"node": "A/B", "component": "Linker"}}}],
               "children": [
                 {"name": "B", "components": [{"type": "Linker", "fields": {"Target": {"node": "A"}, "Peer": {"node": "A", "component": "Linker"}}}]},
                 {"name": "Off", "active": false, "components": [{"type": "Linker"}]}]},
              {"name": "Second", "layer": 3, "tag": "Player", "transform": {"localPosition": [1, 2, 3], "localRotation": [0, 0, 90]}}
            ]}
            """);
        t.Engine.Scenes.LoadScene("Main");
        var a = t.Engine.Scenes.FindNode("A")!.GetComponent<Linker>()!;
        var b = t.Engine.Scenes.FindNode("A/B")!.GetComponent<Linker>()!;
        // The flags were recorded during Awake and cover the peer's target as well as the own one,
        // so the whole tree had to be linked before the first Awake.
        Assert.True(a.TargetSetAtAwake && a.PeerTargetSetAtAwake && b.TargetSetAtAwake && b.PeerTargetSetAtAwake);
        Assert.True(a.AwakeOrder < b.AwakeOrder);
        // Order 0 means that Awake has not run, as the node is inactive.
        Assert.Equal(0, a.Node.Find("Off")!.GetComponent<Linker>()!.AwakeOrder);
        var second = t.Engine.Scenes.FindNode("Second")!;
        Assert.Equal((3, "Player", new Vector3(1, 2, 3)), (second.Layer, second.Tag, second.Transform.LocalPosition));
        Assert.Equal(90f, second.Transform.LocalEulerAngles.Z, 3);
    }

    [Fact]
    public void ProblemsNameTheFileTheNodePathAndTheField()
    {
        const string json = """
            {"nodes": [{"name": "Root", "components": [{"type": "Nope"}],
              "children": [{"name": "Child", "components": [{"type": "Linker", "fields": {
                "Missing": 1,
                "Count": "three",
                "Target": {"node": "Root/Nowhere"},
                "Peer": {"node": "Root", "component": "Linker"},
                "Tint": [1, 2]}}]}]}]}
            """;
        // Needs no engine, since only the document is read. All six mistakes must come back in one
        // exception instead of the first one ending the read.
        var ex = Assert.Throws<ContentException>(() => NodeDocument.Read(Encoding.UTF8.GetBytes(json), "ui/bad.node.json"));
        // The order matters. Target and Peer stand before Tint in the JSON but are reported after
        // it, because node references are checked once the plain values have been read.
        var expected = new (string node, string field, string message)[]
        {
            ("Root", "components[0].type", "unknown component type 'Nope'"),
            ("Root/Child", "Linker.Missing", "Linker has no stored field 'Missing'"),
            ("Root/Child", "Linker.Count", "whole number expected, found string \"three\""),
            ("Root/Child", "Linker.Tint", "Color expected, found array of 2"),
            ("Root/Child", "Linker.Target", "node 'Root/Nowhere' is not in this file"),
            ("Root/Child", "Linker.Peer", "node 'Root' has no Linker"),
        };
        Assert.Equal(expected.Select(e => new ContentProblem("ui/bad.node.json", e.node, e.field, e.message)), ex.Problems);
        Assert.Contains("ui/bad.node.json: node 'Root/Child', field 'Linker.Count'", ex.Message);
    }

    [Fact]
    public void AnAssetThatDoesNotResolveLeavesNoNodesBehind()
    {
        using var t = new EngineFixture();
        // The document itself is well formed; only looking up the sprite fails, so the error comes
        // from LoadScene.
        t.Engine.Scenes.Source = WriteScene(t, """
            {"nodes": [{"name": "Root", "components": [{"type": "Linker", "fields": {"Icon": {"asset": "assets/ui/none.png", "sprite": "x"}}}]}]}
            """);
        var ex = Assert.Throws<ContentException>(() => t.Engine.Scenes.LoadScene("Main"));
        var p = Assert.Single(ex.Problems);
        Assert.Equal(("Root", "Linker.Icon"), (p.NodePath, p.Field));
        Assert.Contains("Sprite 'assets/ui/none.png#x' does not resolve", p.Message);
        // A load that fails must not leave a half-built tree in the active scene.
        Assert.Empty(t.Engine.Scenes.ActiveScene.RootNodes);
    }

    [Fact]
    public void ABadSceneListIsAnErrorNamingItsFile()
    {
        using var t = new EngineFixture();
        // The list lies directly in Home, which serves as the data folder here. Home must already
        // exist, as WriteAllText creates no folders.
        var list = Path.Combine(t.Home, "scenes.json");
        // Covers a name that climbs out of the folder, an entry that is not a string, a missing
        // "scenes" key and text that is not JSON. Each must give exactly one problem with the same
        // file and field.
        foreach (var json in new[] { "{\"scenes\": [\"../../etc/x\"]}", "{\"scenes\": [3]}", "{\"other\": []}", "not json" })
        {
            File.WriteAllText(list, json);
            var p = Assert.Single(Assert.Throws<ContentException>(() => new JsonSceneSource(t.Home)).Problems);
            Assert.Equal((list, "scenes"), (p.File, p.Field));
        }
    }

    [Fact]
    public void InstantiatingATemplateCopiesFieldsAndRemapsReferencesInsideTheCopy()
    {
        using var t = new EngineFixture();
        var assets = new FolderAssets(TestContent.Folder);
        var file = Path.Combine(TestContent.Folder, "assets/ui/login/panel.node.json");
        var template = NodeTemplate.Create(NodeDocument.Read(File.ReadAllBytes(file), file), assets, "panel");
        // The template's nodes exist but stay out of the scene and inactive, so neither lookups by
        // path nor the running game meet them.
        Assert.Null(t.Engine.Scenes.FindNode("Panel"));
        Assert.False(template.Root.ActiveSelf);

        var copy = template.Instantiate();
        // The second copy shows that each copy links to its own nodes and not to those of the
        // first.
        var other = template.Instantiate();
        var link = copy.GetComponent<Linker>()!;
        var title = copy.Find("Title")!;
        var icon = copy.Find("Icon")!;
        Assert.Equal((5, new Vector3(10, 20, 0), new Vector3(2, 2, 1)), (copy.Layer, copy.Transform.LocalPosition, copy.Transform.LocalScale));
        // Inside the template this reference points to the template's own Icon; the copy must
        // point to the matching child of the copy. The same holds for components, transforms, list
        // items and the nested Extra object below.
        Assert.Same(icon, link.Target);
        Assert.Same(icon.GetComponent<Linker>(), link.Peer);
        Assert.Same(title.Transform, link.TargetTransform);
        Assert.Equal(new[] { title, icon }, link.Items);
        Assert.Same(title, link.Extra.Anchor);
        // The nested object is duplicated, since a shared one would let a change in one copy show
        // up in the template.
        Assert.NotSame(template.Root.GetComponent<Linker>()!.Extra, link.Extra);
        Assert.Equal((3, "panel", LinkMode.Fast, 7, 4), (link.Count, link.Label, link.Mode, link.Hidden, link.Extra.Level));
        Assert.Equal(new Color32(255, 128, 0, 255), (Color32)link.Tint);
        // Assets, by contrast, are shared: the copy holds the very instance that the asset source
        // returns for this reference.
        Assert.Same(assets.Resolve(new AssetReference("assets/ui/common/atlas.png", "icon_blue"), typeof(Sprite)), link.Icon);
        Assert.Equal("{\"title\": \"Login\"}", Assert.IsType<TextAsset>(link.Config).Text);
        Assert.False(title.ActiveSelf);
        Assert.False(icon.GetComponent<Linker>()!.Enabled);
        // A reference from a child up to the root is remapped too, not only those going down the
        // tree.
        Assert.Same(copy, icon.GetComponent<Linker>()!.Target);
        // Remapping has to be finished before the copy's components get their Awake.
        Assert.True(link.TargetSetAtAwake && link.PeerTargetSetAtAwake);
        Assert.NotSame(link, other.GetComponent<Linker>());
        Assert.Same(other.Find("Icon"), other.GetComponent<Linker>()!.Target);

        // Changing and then destroying the template must not reach a copy made earlier.
        template.Root.GetComponent<Linker>()!.Count = 99;
        Assert.Equal(3, link.Count);
        EngineObject.DestroyImmediate(template);
        Assert.True(template.Root.IsDestroyed);
        Assert.False(copy.IsDestroyed);
    }

    [Fact]
    public void MembersSetThroughPropertiesLoadAndCloneLikeFields()
    {
        using var t = new EngineFixture();
        // The transform's "type" selects a derived transform, and "padding" is then read as a
        // member of that type.
        const string json = """
            {"nodes": [{"name": "Card", "transform": {"type": "PaddedTransform", "padding": 4, "localPosition": [1, 0, 0]},
              "components": [{"type": "Badge", "fields": {"sprite": {"asset": "assets/ui/common/atlas.png", "sprite": "icon_red"}, "caption": "hi", "Level": 2}}]}]}
            """;
        var template = NodeTemplate.Create(NodeDocument.Read(Encoding.UTF8.GetBytes(json), "card.node.json"), new FolderAssets(TestContent.Folder), "card");
        var copy = template.Instantiate();
        var badge = copy.GetComponent<Badge>()!;
        var padded = Assert.IsType<PaddedTransform>(copy.Transform);
        Assert.Equal((4f, 1f), (padded.Padding, padded.LocalPosition.X));
        // Three members are loaded, yet the copy counts a single rebuild. A loader or cloner that
        // triggered one per member would fail here.
        Assert.Equal(("icon_red", "hi", 2, 1), (badge.Sprite!.Name, badge.Caption, badge.Level, badge.Rebuilds));
        Assert.Same(template.Root.GetComponent<Badge>()!.Sprite, badge.Sprite);
    }

    [Fact]
    public void CloningALiveNodeKeepsReferencesThatPointOutsideIt()
    {
        using var t = new EngineFixture();
        var outside = new Node("Outside");
        var root = new Node("Root");
        var child = new Node("Child");
        child.SetParent(root, false);
        var link = root.AddComponent<Linker>();
        link.Target = outside;
        // Mixes a node inside the cloned tree with one outside, so each list item has to be
        // decided by itself.
        link.Items = new List<Node> { child, outside };
        var copy = NodeCloner.Clone(root);
        var copied = copy.GetComponent<Linker>()!;
        Assert.Same(outside, copied.Target);
        // The inner item becomes the copy's own Child, while the outer one stays the same node.
        Assert.Equal(new[] { copy.Find("Child")!, outside }, copied.Items);
        // The list must be a new object, or adding an item to the copy would change the source
        // node as well.
        Assert.NotSame(link.Items, copied.Items);
    }
}
