// content.json: product name, package version, per-build settings, which bundle each asset folder goes into.
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Plume.Engine;

public sealed partial class ContentSettings
{
    public const string FileName = "content.json";

    public string ProductName { get; private init; } = "Plume";
    public string PackageVersion { get; private init; } = "1.0.0";
    /// <summary>Asset folder below assets/ (lower case, no slashes at the ends) → bundle name.</summary>
    public IReadOnlyDictionary<string, string> BundleFolders { get; private init; } = new Dictionary<string, string>();
    /// <summary>The bundle holding every Lua script, the runtime's bootstrap scripts included.</summary>
    public string ScriptBundle { get; private init; } = "lua";
    /// <summary>Player scenes in build order; null lists scenes/ in name order.</summary>
    public IReadOnlyList<string>? Scenes { get; private init; }
    /// <summary>The "settings" object as written, for the built game's per-build settings.</summary>
    public JsonElement? Settings { get; private init; }

    /// <summary>
    /// Needs at least one character, so an empty name fails. "ui-main.v2" matches; "-ui" fails on
    /// its first character and "UI" on its case.
    /// </summary>
    [GeneratedRegex("^[a-z0-9_][a-z0-9_.-]*$")]
    private static partial Regex BundleNameRule();

    /// <summary>
    /// The manifest's own bundle name is reserved. It is lower-cased for the comparison because the
    /// pattern has already ruled out capitals.
    /// </summary>
    public static bool IsValidBundleName(string name) => BundleNameRule().IsMatch(name) && name != BundleFormat.ManifestBundle.ToLowerInvariant();

    /// <summary>Reads the file; problems (named by field) go to the list and defaults stand in.</summary>
    public static ContentSettings Read(string path, List<ContentProblem> problems)
    {
        // The result is never null, so a caller learns of a failed read from the problem list
        // alone.
        if (!File.Exists(path)) { problems.Add(new ContentProblem(FileName, null, null, "missing (every content folder has one)")); return new ContentSettings(); }
        // The document is disposed when this method returns, so whatever the settings keep must be
        // copied out of it first.
        using var doc = ContentJson.TryParse(File.ReadAllBytes(path), FileName, problems, ContentJson.HandWritten);
        if (doc == null) return new ContentSettings();
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            problems.Add(new ContentProblem(FileName, null, null, $"must be a JSON object, not {root.ValueKind.ToString().ToLowerInvariant()}"));
            return new ContentSettings();
        }
        var folders = new Dictionary<string, string>(StringComparer.Ordinal);
        // An absent key is normal and yields the fallback silently. A value of another kind, JSON
        // null included, yields the fallback and a problem.
        string? Str(string key, string fallback)
        {
            if (!root.TryGetProperty(key, out var v)) return fallback;
            if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
            problems.Add(new ContentProblem(FileName, null, key, "must be a string"));
            return fallback;
        }
        if (root.TryGetProperty("bundles", out var b))
        {
            if (b.ValueKind != JsonValueKind.Object) problems.Add(new ContentProblem(FileName, null, "bundles", "must map asset folders to bundle names"));
            else foreach (var p in b.EnumerateObject())
                {
                    // A value that is not a string becomes "", which the name rule rejects, so a
                    // single check reports both faults.
                    var name = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString()! : "";
                    // A rejected entry is left out while the others are kept. Keys that normalise
                    // to the same folder overwrite one another, the last one winning.
                    if (!IsValidBundleName(name))
                        problems.Add(new ContentProblem(FileName, null, $"bundles.{p.Name}", $"'{name}' is not a bundle name (lower case letters, digits, '_', '.', '-')"));
                    else folders[AssetPaths.Normalize(p.Name)] = name;
                }
        }
        // Stays null when the key is absent or malformed. An empty array gives an empty list
        // instead, which means no scenes rather than name order.
        List<string>? scenes = null;
        if (root.TryGetProperty("scenes", out var s))
        {
            // One element that is not a string rejects the whole array, so build positions never
            // shift around a dropped entry.
            if (s.ValueKind != JsonValueKind.Array || s.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.String))
                problems.Add(new ContentProblem(FileName, null, "scenes", "must be an array of scene names"));
            else scenes = s.EnumerateArray().Select(x => x.GetString()!).ToList();
        }
        var script = Str("scriptBundle", "lua")!;
        if (!IsValidBundleName(script)) problems.Add(new ContentProblem(FileName, null, "scriptBundle", $"'{script}' is not a bundle name"));
        JsonElement? settings = null;
        if (root.TryGetProperty("settings", out var st))
        {
            // The clone has its own storage. Without it, reading the settings after this method
            // returns would hit a disposed document.
            if (st.ValueKind == JsonValueKind.Object) settings = st.Clone();
            else problems.Add(new ContentProblem(FileName, null, "settings", "must be an object"));
        }
        return new ContentSettings
        {
            ProductName = Str("productName", "Plume")!,
            PackageVersion = Str("packageVersion", "1.0.0")!,
            BundleFolders = folders,
            ScriptBundle = script,
            Scenes = scenes,
            Settings = settings,
        };
    }

    /// <summary>The bundle of an asset path: the longest configured folder containing it, else its first folder below assets/.</summary>
    public string? BundleFor(string assetPath)
    {
        // The path must start with "assets/": its length is cut off without a check, and a shorter
        // path throws.
        var below = assetPath["assets/".Length..];
        string? best = null;
        // Starting below zero lets a folder key of length 0 match as a catch-all, which any longer
        // match then beats.
        int bestLength = -1;
        // With "ui" and "ui/icons" configured, "assets/ui/icons/a.png" matches both and takes the
        // second, length 8 against 2. The added slash keeps "ui" from claiming "uikit/a.png".
        foreach (var (folder, bundle) in BundleFolders)
            if ((below.StartsWith(folder + "/", StringComparison.Ordinal) || folder.Length == 0) && folder.Length > bestLength)
            {
                best = bundle;
                bestLength = folder.Length;
            }
        if (best != null) return best;
        int slash = below.IndexOf('/');
        // A file directly below assets/ has no slash (-1), and a leading slash gives 0; neither
        // has a folder to name a bundle after.
        if (slash <= 0) return null;
        var first = below[..slash];
        // A first folder such as "My Art" cannot serve as a bundle name, so the caller gets null
        // and must handle it.
        return IsValidBundleName(first) ? first : null;
    }
}
