// The scenes of a built game: Data/scenes.json lists them in build order, Data/Scenes/NAME.scene.json holds each.
using System.Text.Json;

namespace Plume.Engine;

public sealed class JsonSceneSource : ISceneSource
{
    public const string ListFile = "scenes.json";
    public const string SceneFolder = "Scenes";

    readonly string m_data;
    readonly List<string> m_names;

    /// <summary>Reads the scene list of the data folder; a missing or damaged list is an error naming the file.</summary>
    public JsonSceneSource(string dataFolder)
    {
        m_data = dataFolder;
        string list = Path.Combine(dataFolder, ListFile);
        if (!File.Exists(list)) throw new FileNotFoundException($"{list}: no scene list (is this a built game's Data folder?)", list);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(list));
            m_names = doc.RootElement.GetProperty("scenes").EnumerateArray().Select(e => e.GetString() ?? throw new JsonException("a scene name is not a string")).ToList();
            // Names become file names inside Data/Scenes, so none may lead out of it.
            foreach (var n in m_names)
                if (n.Length == 0 || n.Contains('/') || n.Contains('\\') || n == "." || n == "..") throw new JsonException($"'{n}' is not a scene name");
        }
        catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            throw new ContentException(new ContentProblem(list, null, "scenes", $"not a scene list ({ex.Message})"));
        }
    }

    public IReadOnlyList<string> SceneNames => m_names;

    public static string FileFor(string dataFolder, string name) => Path.Combine(dataFolder, SceneFolder, name + AssetPaths.SceneExtension);

    public void Build(string name)
    {
        var file = FileFor(m_data, name);
        var doc = NodeDocument.Read(File.ReadAllBytes(file), file);
        NodeTreeBuilder.Build(doc, GameData.Assets(Engine.Require()), null, true);
    }
}
