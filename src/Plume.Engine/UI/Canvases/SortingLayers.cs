// Canvas sorting layers by name, in drawing order, as the build settings list them.
namespace Plume.Engine;

public static class SortingLayers
{
    static readonly HashSet<string> s_warned = new();

    public static IReadOnlyList<string> Names => Engine.Require().Options.SortingLayers;

    /// <summary>The layer's drawing place; an unknown name is drawn as the first layer, with one warning.</summary>
    public static int IndexOf(string name)
    {
        var names = Names;
        for (int i = 0; i < names.Count; i++)
            if (names[i] == name) return i;
        if (s_warned.Add(name)) Log.Warning($"sorting layer '{name}' is not in the build settings ({string.Join(", ", names)}); drawing it as '{(names.Count > 0 ? names[0] : "Default")}'");
        return 0;
    }
}
