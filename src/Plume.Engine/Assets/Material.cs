// A material: a shader name with named properties (floats, colours, vectors, textures), read from a .mat.json file.
using System.Numerics;
using System.Text.Json;

namespace Plume.Engine;

/// <summary>
/// Holds four separate tables keyed by exact property name, so one name can carry a float and a
/// colour at once. Values arrive through the setters, from another material, or from Read, which
/// hands each JSON entry to ReadProperty to check and store through those same setters. Problems in
/// the entries collect in one list and are thrown together at the end, while a missing shader name
/// throws at once. The getters answer an absent name with a default instead of failing, so
/// HasProperty or HasColor is what tells unset from default.
/// </summary>
public sealed class Material : EngineObject
{
    readonly Dictionary<string, float> m_floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, Color> m_colors = new(StringComparer.Ordinal);
    readonly Dictionary<string, Vector4> m_vectors = new(StringComparer.Ordinal);
    /// <summary>
    /// A key may map to null: the name then counts in HasProperty and the name lists, though
    /// GetTexture returns null for it just as for an absent name.
    /// </summary>
    readonly Dictionary<string, Texture?> m_textures = new(StringComparer.Ordinal);

    public Material(string name = "Material") => Name = name;

    /// <summary>A copy of another material: its shader, render queue and every property.</summary>
    public Material(Material source) : this(source.Name)
    {
        ShaderName = source.ShaderName;
        // Copies the raw field, so -1 stays -1 and the copy keeps following its shader; the
        // property's getter would fix the resolved number instead.
        m_renderQueue = source.m_renderQueue;
        CopyPropertiesFromMaterial(source);
    }

    public string ShaderName { get; set; } = "UI/Default";

    int m_renderQueue = -1;

    /// <summary>Draw order among a camera's renderers: below 2500 opaque first, the rest after, back to front; -1 takes the shader's.</summary>
    public int RenderQueue
    {
        // Worked out on each read, so while the field is -1 a new ShaderName can change the queue.
        // Zero is an explicit queue, not "unset".
        get => m_renderQueue >= 0 ? m_renderQueue : WorldShaders.DefaultQueue(WorldShaders.Resolve(ShaderName));
        // The throw comes before the assignment, so a refused value such as 5001 leaves the old
        // queue in place.
        set => m_renderQueue = value < -1 || value > 5000 ? throw new ArgumentException($"material '{Name}': render queue {value} is outside -1..5000") : value;
    }

    /// <summary>Takes every property of another material (the shader name stays).</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // Copying onto itself would clear the tables before they are read and lose every property.
        if (ReferenceEquals(source, this)) return;
        // Clearing first makes this a replacement, not a merge: names the source lacks disappear.
        // The render queue is left alone, and textures are shared by reference.
        m_floats.Clear(); m_colors.Clear(); m_vectors.Clear(); m_textures.Clear();
        foreach (var (k, v) in source.m_floats) m_floats[k] = v;
        foreach (var (k, v) in source.m_colors) m_colors[k] = v;
        foreach (var (k, v) in source.m_vectors) m_vectors[k] = v;
        foreach (var (k, v) in source.m_textures) m_textures[k] = v;
    }

    /// <summary>Every property name the material holds, sorted.</summary>
    public string[] GetPropertyNames()
    {
        // The set folds a name held in several tables into one entry; ordinal order puts "_Color"
        // before "_color".
        var names = new SortedSet<string>(StringComparer.Ordinal);
        names.UnionWith(m_floats.Keys); names.UnionWith(m_colors.Keys); names.UnionWith(m_vectors.Keys); names.UnionWith(m_textures.Keys);
        return names.ToArray();
    }

    public string[] GetTexturePropertyNames() => m_textures.Keys.Order(StringComparer.Ordinal).ToArray();

    /// <summary>The "_Color" property: multiplied with each vertex's colour (white when unset).</summary>
    public Color Color
    {
        get => m_colors.TryGetValue("_Color", out var c) ? c : Color.White;
        set => m_colors["_Color"] = value;
    }

    /// <summary>The "_MainTex" property: used when the graphic brings no texture of its own.</summary>
    public Texture? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>The default UI material: vertex colour times texture.</summary>
    public static Material DefaultUi { get; } = new("Default UI Material");

    public bool HasProperty(string name) =>
        m_floats.ContainsKey(name) || m_colors.ContainsKey(name) || m_vectors.ContainsKey(name) || m_textures.ContainsKey(name);

    public float GetFloat(string name) => m_floats.GetValueOrDefault(name);
    public void SetFloat(string name, float value) => m_floats[name] = value;
    public bool HasColor(string name) => m_colors.ContainsKey(name);
    /// <summary>
    /// An unset name gives default(Color) even for "_Color", where the Color property gives white.
    /// </summary>
    public Color GetColor(string name) => m_colors.TryGetValue(name, out var c) ? c : default;
    public void SetColor(string name, Color value) => m_colors[name] = value;
    public Vector4 GetVector(string name) => m_vectors.GetValueOrDefault(name);
    public void SetVector(string name, Vector4 value) => m_vectors[name] = value;
    public Texture? GetTexture(string name) => m_textures.GetValueOrDefault(name);
    public void SetTexture(string name, Texture? value) => m_textures[name] = value;

    /// <summary>
    /// Reads {"shader": "UI/Default", "floats": {"_Speed": 1}, "colors": {"_Color": [r, g, b, a]},
    /// "vectors": {"_Offset": [x, y, z, w]}, "textures": {"_MainTex": {"asset": "assets/..."}}}.
    /// Texture references are listed for the build and resolved when a resolver is given.
    /// </summary>
    public static Material Read(ReadOnlySpan<byte> json, string file, IAssetResolver? resolver, List<AssetReference>? references = null)
    {
        var problems = new List<ContentProblem>();
        Material? material = null;
        using var doc = ContentJson.TryParse(json.ToArray(), file, problems);
        if (doc != null)
        {
            var root = doc.RootElement;
            // The object check must come first, since TryGetProperty throws on any other kind of
            // element.
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("shader", out var shader) || shader.ValueKind != JsonValueKind.String)
                throw new ContentException(new ContentProblem(file, null, "shader", "a material needs a shader name"));
            material = new Material(AssetPaths.ObjectName(file)) { ShaderName = shader.GetString()! };
            // The numbers select the branch in ReadProperty; 1 and 2 share its four-number path.
            foreach (var (key, kind) in new[] { ("floats", 0), ("colors", 1), ("vectors", 2), ("textures", 3) })
            {
                // A group may be left out, but one written as null is present and is reported as
                // not an object.
                if (!root.TryGetProperty(key, out var group)) continue;
                if (group.ValueKind != JsonValueKind.Object) { problems.Add(new ContentProblem(file, null, key, "must be an object")); continue; }
                foreach (var prop in group.EnumerateObject())
                    ReadProperty(material, kind, prop, $"{key}.{prop.Name}", file, resolver, references, problems);
            }
        }
        // Thrown only after all groups are read, so one exception lists every bad entry and a
        // half-filled material is never returned.
        if (problems.Count > 0) throw new ContentException(problems);
        return material!;
    }

    /// <summary>
    /// Adds bad entries to problems and returns, leaving that property unset, so the remaining
    /// entries are still checked.
    /// </summary>
    static void ReadProperty(Material m, int kind, JsonProperty prop, string field, string file, IAssetResolver? resolver,
        List<AssetReference>? references, List<ContentProblem> problems)
    {
        var v = prop.Value;
        if (kind == 0)
        {
            if (v.ValueKind == JsonValueKind.Number) m.SetFloat(prop.Name, v.GetSingle());
            else problems.Add(new ContentProblem(file, null, field, "must be a number"));
            return;
        }
        if (kind == 3)
        {
            // An explicit null stores the name with no texture and lists no reference.
            if (v.ValueKind == JsonValueKind.Null) { m.SetTexture(prop.Name, null); return; }
            var r = AssetReference.TryRead(v);
            if (r == null) { problems.Add(new ContentProblem(file, null, field, "must be {\"asset\": \"assets/...\"} or null")); return; }
            // Listed before the resolver is looked at, so a caller without one still collects
            // every well-formed reference; the property itself then stays unset.
            references?.Add(r.Value);
            if (resolver == null) return;
            var tex = resolver.Resolve(r.Value, typeof(Texture)) as Texture;
            if (tex == null) problems.Add(new ContentProblem(file, null, field, $"texture '{r.Value.Path}' does not resolve"));
            else m.SetTexture(prop.Name, tex);
            return;
        }
        // The array test guards GetArrayLength, which throws on other kinds. Alpha is not
        // optional: [1, 0, 0] has length 3 and is reported.
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 4 || v.EnumerateArray().Any(x => x.ValueKind != JsonValueKind.Number))
        {
            problems.Add(new ContentProblem(file, null, field, "must be an array of 4 numbers"));
            return;
        }
        var n = v.EnumerateArray().Select(x => x.GetSingle()).ToArray();
        if (kind == 1) m.SetColor(prop.Name, new Color(n[0], n[1], n[2], n[3]));
        else m.SetVector(prop.Name, new Vector4(n[0], n[1], n[2], n[3]));
    }
}
