// Scene loading for scripts: by name or build index, applied at the end of the frame.
using Plume.Engine;

namespace Plume.Lua;

public static class ScriptScenes
{
    static SceneManager M => Engine.Engine.Require().Scenes;

    public static void LoadScene(string name) => M.LoadScene(name);
    public static void LoadScene(int buildIndex) => M.LoadScene(buildIndex);
    public static Scene ActiveScene => M.ActiveScene;
    public static int SceneCount => M.SceneCount;
    public static string GetSceneName(int buildIndex) => M.NameOf(buildIndex);
}
