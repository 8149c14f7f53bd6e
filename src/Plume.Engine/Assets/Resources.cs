// Resources: files of the build's Data/Resources folder, loaded by path without extension ("Actors/Actor2001"); the
// engine's built-in ones answer what the folder lacks.
namespace Plume.Engine;

public static class Resources
{
    sealed class Store(FolderAssets files) { public FolderAssets Files { get; } = files; }

    static FolderAssets Files()
    {
        var engine = Engine.Require();
        return engine.Services.GetOrAdd(() =>
        {
            var data = engine.Application.DataPath;
            return new Store(new FolderAssets(Path.Combine(data, "Resources"), GameData.Assets(engine), withBuiltIns: true));
        }).Files;
    }

    public static EngineObject? Load(string path, Type? type = null) => Files().Load(path, type);

    public static T? Load<T>(string path) where T : EngineObject => Load(path, typeof(T)) as T;

    /// <summary>Destroys every loaded resource; later loads read the files again.</summary>
    public static void UnloadAll() => Files().UnloadAll();
}
