// The built game's own copies of the assets its player scenes and resources refer to (Data/assets/...).
namespace Plume.Engine;

public static class GameData
{
    sealed class Store(FolderAssets files) { public FolderAssets Files { get; } = files; }

    public static FolderAssets Assets(Engine engine) =>
        engine.Services.GetOrAdd(() => new Store(new FolderAssets(engine.Application.DataPath))).Files;
}
