// Small world scenes for the combining and model-view tests: textured quads, patterned textures and a character
// template framed for a model view's camera.
using System.Numerics;
using Plume.Engine;

namespace Plume.Host.Tests;

static class WorldFixtures
{
    /// <summary>A quad node at a world point with its own material of that shader and texture.</summary>
    public static MeshRenderer Quad(string name, Node? parent, Vector3 at, string shader, Texture? texture, float size = 1f)
    {
        var node = new Node(name);
        if (parent != null) node.SetParent(parent, false);
        node.Transform.Position = at;
        node.AddComponent<MeshFilter>().SharedMesh = MeshShapes.Quad(size);
        var r = node.AddComponent<MeshRenderer>();
        r.SharedMaterial = new Material(name) { ShaderName = shader, MainTexture = texture };
        return r;
    }

    /// <summary>A texture of four solid quadrants (bottom left, bottom right, top left, top right), so a sample shows
    /// which part of the texture it came from.</summary>
    public static Texture Quadrants(string name, int w, int h, Color32 bl, Color32 br, Color32 tl, Color32 tr)
    {
        var t = new Texture(w, h) { Name = name };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                t.SetPixelBottomUp(x, y, y < h / 2 ? (x < w / 2 ? bl : br) : (x < w / 2 ? tl : tr));
        t.Apply();
        return t;
    }

    public static Texture Solid(string name, int w, int h, Color32 c) => Quadrants(name, w, h, c, c, c, c);

    /// <summary>
    /// An inactive template node: the built-in test character scaled into a model view's one-unit square, two units in
    /// front of the template's root and facing it, with an animator whose "Wave" trigger raises the right arm.
    /// </summary>
    public static Node FramedCharacter(string name = "Model", Color? colour = null, bool withAnimator = true)
    {
        var root = new Node(name);
        var character = WorldCharacter.Build(name + " body", new Material(name) { ShaderName = WorldShaders.Unlit, Color = colour ?? new Color(1, 1, 1, 1) });
        character.SetParent(root, false);
        character.Transform.LocalPosition = new Vector3(0, -0.45f, 2);
        character.Transform.LocalScale = new Vector3(0.36f);
        if (withAnimator) character.AddComponent<Animator>().Controller = WorldCharacter.Controller();
        root.SetActive(false);
        return root;
    }

    /// <summary>A data folder whose built-in resources hold the project's character as "Actors/Actor2001", as every
    /// build's do.</summary>
    public static string DataWithDefaultModel(string home)
    {
        var data = Path.Combine(home, "Data");
        var file = Path.Combine(data, "Resources", CharacterModel.ResourcePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, BuiltInResources.Read(CharacterModel.ResourcePath));
        return data;
    }
}
