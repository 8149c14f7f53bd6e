// Asset path rules shared by the build and the loaders: lower case, '/' separators, kinds by extension.
namespace Plume.Engine;

public enum AssetKind { Text, Texture, Audio, Font, Material, NodeTemplate, Scene, Manifest, Model }

public static class AssetPaths
{
    public const string SpriteSidecar = ".sprites.json";
    public const string TemplateExtension = ".node.json";
    public const string SceneExtension = ".scene.json";
    public const string MaterialExtension = ".mat.json";

    static readonly string[] s_compound = { SpriteSidecar, TemplateExtension, SceneExtension, MaterialExtension };

    public static string Normalize(string path) => path.Replace('\\', '/').Trim('/').ToLowerInvariant();

    /// <summary>The kind an asset file is loaded as, from its extension; anything unknown is a text asset.</summary>
    public static AssetKind KindOf(string path)
    {
        var p = path.ToLowerInvariant();
        if (p.EndsWith(TemplateExtension, StringComparison.Ordinal)) return AssetKind.NodeTemplate;
        if (p.EndsWith(SceneExtension, StringComparison.Ordinal)) return AssetKind.Scene;
        if (p.EndsWith(MaterialExtension, StringComparison.Ordinal)) return AssetKind.Material;
        return System.IO.Path.GetExtension(p) switch
        {
            ".png" or ".jpg" or ".jpeg" => AssetKind.Texture,
            ".wav" or ".ogg" or ".mp3" => AssetKind.Audio,
            ".ttf" or ".otf" => AssetKind.Font,
            ".glb" or ".gltf" => AssetKind.Model,
            _ => AssetKind.Text,
        };
    }

    public static AudioFormat AudioFormatOf(string path) => System.IO.Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".wav" => AudioFormat.Wav,
        ".ogg" => AudioFormat.Ogg,
        _ => AudioFormat.Mp3,
    };

    /// <summary>Whether a file of this kind can give an object of the wanted type (null or EngineObject: its main object).</summary>
    public static bool Provides(AssetKind kind, Type? wanted)
    {
        if (kind == AssetKind.Scene) return false;
        if (wanted == null || wanted == typeof(EngineObject)) return true;
        return kind switch
        {
            AssetKind.Texture => wanted == typeof(Texture) || wanted == typeof(Sprite),
            AssetKind.Audio => wanted == typeof(AudioClip),
            AssetKind.Font => wanted == typeof(Font),
            AssetKind.Material => wanted == typeof(Material),
            AssetKind.NodeTemplate => wanted == typeof(NodeTemplate) || wanted == typeof(Node),
            AssetKind.Model => wanted == typeof(NodeTemplate) || wanted == typeof(Node) || wanted == typeof(Mesh) || wanted == typeof(Material)
                || wanted == typeof(Texture) || wanted == typeof(AnimationClip) || wanted == typeof(AnimatorController),
            AssetKind.Manifest => wanted == typeof(BundleManifest),
            _ => wanted == typeof(TextAsset),
        };
    }

    /// <summary>The file name after the last '/'.</summary>
    public static string FileName(string path)
    {
        int slash = path.LastIndexOf('/');
        return slash < 0 ? path : path[(slash + 1)..];
    }

    /// <summary>The path without its extension; compound ones (".node.json") go whole.</summary>
    public static string WithoutExtension(string path)
    {
        foreach (var ext in s_compound)
            if (path.EndsWith(ext, StringComparison.OrdinalIgnoreCase)) return path[..^ext.Length];
        int dot = path.LastIndexOf('.');
        return dot > path.LastIndexOf('/') + 1 ? path[..dot] : path;
    }

    /// <summary>The name an object loaded from the path carries: its file name without extension.</summary>
    public static string ObjectName(string path) => FileName(WithoutExtension(path));
}
