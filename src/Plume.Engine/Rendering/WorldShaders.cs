// Shader names to the built-in ways of shading. A name that is not built in draws with the nearest built-in one,
// picked from the words in the name, and is logged once.
namespace Plume.Engine;

public static class WorldShaders
{
    public const string Unlit = "Unlit/Texture", Lit = "Lit/Simple", Transparent = "Unlit/Transparent",
        Additive = "Particles/Additive", UiDefault = "UI/Default";

    /// <summary>Lit and blended, its alpha times the material's "_animation" (0 clear, 1 as coloured).</summary>
    public const string Fade = "Lit/Fade";

    /// <summary>Lit, and casting a planar shadow once its material has "_ShadowProjDir" (with "_ShadowPlane",
    /// "_WorldPos", "_ShadowFadeParams" and "_ShadowFalloff").</summary>
    public const string PlanarShadowLit = "Lit/PlanarShadow";

    /// <summary>The material's colour where its texture is opaque: a shadow camera's picture laid on the ground.</summary>
    public const string ShadowTexture = "Unlit/ShadowTexture";

    /// <summary>Where a planar shadow is drawn: after opaque surfaces, before blended ones.</summary>
    public const int PlanarShadowQueue = 2450;

    static readonly Dictionary<string, WorldShader> s_known = new(StringComparer.Ordinal)
    {
        [Unlit] = WorldShader.Unlit, ["Unlit/Color"] = WorldShader.Unlit, [Lit] = WorldShader.Lit,
        [Transparent] = WorldShader.Transparent, [Additive] = WorldShader.Additive, [UiDefault] = WorldShader.UiDefault,
        [Fade] = WorldShader.LitFade, [PlanarShadowLit] = WorldShader.Lit, [ShadowTexture] = WorldShader.ShadowTexture,
    };

    public static bool CastsPlanarShadow(string? name) => name == PlanarShadowLit;

    static readonly HashSet<string> s_reported = new(StringComparer.Ordinal);
    static readonly Dictionary<string, WorldShader> s_guessed = new(StringComparer.Ordinal);

    public static bool IsBuiltIn(string name) => s_known.ContainsKey(name);

    public static WorldShader Resolve(string? name)
    {
        name ??= "";
        if (s_known.TryGetValue(name, out var kind)) return kind;
        lock (s_guessed)
        {
            if (s_guessed.TryGetValue(name, out kind)) return kind;
            kind = Nearest(name);
            s_guessed[name] = kind;
            if (s_reported.Add(name)) Log.Warning($"shader '{name}' is not built in; drawing it as '{NameOf(kind)}'");
            return kind;
        }
    }

    static WorldShader Nearest(string name)
    {
        bool Has(string word) => name.Contains(word, StringComparison.OrdinalIgnoreCase);
        if (Has("additive") || Has("particle") || Has("glow")) return WorldShader.Additive;
        if (Has("transparent") || Has("alpha") || Has("fade")) return WorldShader.Transparent;
        if (name.StartsWith("UI/", StringComparison.OrdinalIgnoreCase)) return WorldShader.UiDefault;
        if (Has("unlit")) return WorldShader.Unlit;
        return WorldShader.Lit;
    }

    public static string NameOf(WorldShader kind) => kind switch
    {
        WorldShader.Unlit => Unlit,
        WorldShader.Lit => Lit,
        WorldShader.Transparent => Transparent,
        WorldShader.Additive => Additive,
        WorldShader.LitFade => Fade,
        WorldShader.ShadowTexture => ShadowTexture,
        _ => UiDefault,
    };

    /// <summary>Opaque shading draws in queue 2000, blended shading in 3000 (after, back to front).</summary>
    public static int DefaultQueue(WorldShader kind) => kind is WorldShader.Unlit or WorldShader.Lit ? 2000 : 3000;
}
