// Turns a JSON value into a plan for a field of a given type, naming the node and field when it does not fit.
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Plume.Engine;

/// <summary>Where a value is read: file, node path, field; collects problems and the references to check.</summary>
sealed class ReadSite(string file, List<ContentProblem> problems)
{
    public string File { get; } = file;
    public List<ContentProblem> Problems { get; } = problems;
    /// <summary>
    /// Filled by Reference as plans are made. NodeRefPlan.Make indexes the node table with no test
    /// of its own, so a path that names no node throws there; these entries keep the place needed
    /// to report it first.
    /// </summary>
    public List<(NodeRefPlan plan, string nodePath, string field)> NodeRefs { get; } = new();
    public List<(ComponentRefPlan plan, string nodePath, string field)> ComponentRefs { get; } = new();
    public List<ContentReference> AssetRefs { get; } = new();
    /// <summary>
    /// Reading records just the name; the texture is made when the plan runs, and ResolveContext
    /// indexes the file's descriptions by that name, so an unknown one throws at that point.
    /// </summary>
    public List<(RenderTexturePlan plan, string nodePath, string field)> RenderTextureRefs { get; } = new();

    public void Problem(string nodePath, string field, string message) => Problems.Add(new ContentProblem(File, nodePath, field, message));
}

/// <summary>An asset a content file refers to, with the type the field wants and where it is written.</summary>
public sealed record ContentReference(AssetReference Reference, Type Wanted, string File, string NodePath, string Field);

/// <summary>
/// Reads without building anything: Read picks a plan by the field's type and the JSON kind, and
/// calls itself for list items and record fields. A null plan means at least one problem was added
/// to the site, whereas a JSON null that fits comes back as a ConstantPlan holding null. Keep the
/// two apart when adding a case, or a failure goes unreported.
/// </summary>
static class ValueReader
{
    /// <summary>
    /// The field text grows with the nesting so a problem names the exact spot: for a
    /// List&lt;int&gt; field "sizes", [1, "a"] reports "sizes[1]: whole number expected" and the
    /// whole list yields null.
    /// </summary>
    public static ValuePlan? Read(JsonElement e, Type t, ReadSite site, string nodePath, string field)
    {
        if (e.ValueKind == JsonValueKind.Null)
        {
            // Null fits reference types and Nullable<T>; for a plain struct or number it is a
            // problem, not a default.
            if (!t.IsValueType || Nullable.GetUnderlyingType(t) != null) return new ConstantPlan(null);
            return Fail(site, nodePath, field, t, e);
        }
        if (typeof(EngineObject).IsAssignableFrom(t)) return Reference(e, t, site, nodePath, field);
        if (t.IsArray || (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)))
        {
            if (e.ValueKind != JsonValueKind.Array) return Fail(site, nodePath, field, t, e);
            var elementType = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
            var items = new List<ValuePlan>();
            int i = 0;
            // A bad item does not stop the loop, so one read reports the problems of all items;
            // the flag then drops the list as a whole.
            bool ok = true;
            foreach (var item in e.EnumerateArray())
            {
                // The index advances for failed items too, so it stays the position in the JSON
                // array.
                var p = Read(item, elementType, site, nodePath, $"{field}[{i++}]");
                if (p == null) ok = false; else items.Add(p);
            }
            return ok ? new ListPlan(t, items) : null;
        }
        if (Plain(e, t, out var value)) return new ConstantPlan(value);
        if (e.ValueKind == JsonValueKind.Object && t.IsDefined(typeof(SerializableAttribute), false) && SerializedMembers.IsStorable(t))
        {
            // Only fields present in the JSON get an entry; the others keep what
            // StoredTypes.Create gave the record. A name written twice adds two entries, set in
            // order, so the later one wins.
            var fields = new List<(SerializedMember, ValuePlan)>();
            bool ok = true;
            foreach (var prop in e.EnumerateObject())
            {
                var m = SerializedMembers.Find(t, prop.Name);
                if (m == null) { site.Problem(nodePath, $"{field}.{prop.Name}", $"{t.Name} has no stored field '{prop.Name}'"); ok = false; continue; }
                var p = Read(prop.Value, m.Type, site, nodePath, $"{field}.{m.Name}");
                if (p == null) ok = false; else fields.Add((m, p));
            }
            return ok ? new RecordPlan(t, fields) : null;
        }
        return Fail(site, nodePath, field, t, e);
    }

    /// <summary>
    /// Returns null so that a caller can report and give up in one expression.
    /// </summary>
    static ValuePlan? Fail(ReadSite site, string nodePath, string field, Type t, JsonElement e)
    {
        site.Problem(nodePath, field, $"{TypeName(t)} expected, found {Describe(e)}");
        return null;
    }

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"string \"{e.GetString()}\"",
        JsonValueKind.Number => $"number {e.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"boolean {e.GetRawText()}",
        JsonValueKind.Array => $"array of {e.GetArrayLength()}",
        JsonValueKind.Null => "null",
        _ => "object",
    };

    static string TypeName(Type t) => t == typeof(float) ? "number" : t == typeof(int) ? "whole number" : t == typeof(bool) ? "boolean" : t.Name;

    /// <summary>
    /// Tries three forms in order: a node path with an optional component, a render texture name,
    /// then an asset. Paths and texture names are not looked up here, as the tree does not exist
    /// yet; the plan goes on the site's list instead.
    /// </summary>
    static ValuePlan? Reference(JsonElement e, Type t, ReadSite site, string nodePath, string field)
    {
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("node", out var n) && n.ValueKind == JsonValueKind.String)
        {
            string path = n.GetString()!;
            // A field typed EngineObject could hold either, so "component" decides: with it the
            // reference is to the component, without it to the node itself.
            if (t == typeof(Node) || (t == typeof(EngineObject) && !e.TryGetProperty("component", out _)))
            {
                var plan = new NodeRefPlan(path);
                site.NodeRefs.Add((plan, nodePath, field));
                return plan;
            }
            Type componentType = t;
            if (e.TryGetProperty("component", out var c))
            {
                if (c.ValueKind != JsonValueKind.String) return Fail(site, nodePath, field, t, e);
                var named = ComponentTypes.Find(c.GetString()!, out var error);
                if (named == null) { site.Problem(nodePath, field, error!); return null; }
                // The named type may be more derived than the field's; an unrelated one is refused
                // here, before it could reach the field's setter.
                if (!t.IsAssignableFrom(named)) { site.Problem(nodePath, field, $"component {named.Name} is not a {t.Name}"); return null; }
                componentType = named;
            }
            else if (t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) componentType = t;
            // Stops a node path given to a field that holds neither a node nor a component, such
            // as a texture.
            if (!typeof(Component).IsAssignableFrom(componentType)) return Fail(site, nodePath, field, t, e);
            var cplan = new ComponentRefPlan(path, componentType);
            site.ComponentRefs.Add((cplan, nodePath, field));
            return cplan;
        }
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty("renderTexture", out var rt))
        {
            if (rt.ValueKind != JsonValueKind.String || !t.IsAssignableFrom(typeof(RenderTexture))) return Fail(site, nodePath, field, t, e);
            var plan = new RenderTexturePlan(rt.GetString()!);
            site.RenderTextureRefs.Add((plan, nodePath, field));
            return plan;
        }
        var asset = AssetReference.TryRead(e);
        // Nodes and components can't come from an asset reference, so such fields fall through to
        // the failure below.
        if (asset != null && !typeof(Node).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t))
        {
            site.AssetRefs.Add(new ContentReference(asset.Value, t, site.File, nodePath, field));
            return new AssetRefPlan(asset.Value, t);
        }
        return Fail(site, nodePath, field, t, e);
    }

    /// <summary>Numbers, strings, booleans, enums, vectors, colours and rectangles.</summary>
    static bool Plain(JsonElement e, Type t, out object? value)
    {
        value = null;
        // float? is read as float; a boxed value is the same for both.
        var u = Nullable.GetUnderlyingType(t) ?? t;
        switch (e.ValueKind)
        {
            case JsonValueKind.True or JsonValueKind.False when u == typeof(bool):
                value = e.GetBoolean(); return true;
            case JsonValueKind.String when u == typeof(string):
                value = e.GetString(); return true;
            case JsonValueKind.String when u.IsEnum:
                // TryParse ignores case but also accepts digits and comma-separated names, so
                // IsDefined refuses a result that is no declared value.
                return Enum.TryParse(u, e.GetString(), true, out value) && Enum.IsDefined(u, value!);
            case JsonValueKind.Number when u.IsEnum:
                if (!e.TryGetInt64(out long ev)) return false;
                value = Enum.ToObject(u, ev); return true;
            // bool and char are primitive too, and the conversion in Number would turn 1 into true
            // and 65 into 'A'.
            case JsonValueKind.Number when u.IsPrimitive && u != typeof(bool) && u != typeof(char):
                return Number(e, u, out value);
            case JsonValueKind.String when u == typeof(Color) || u == typeof(Color32):
                if (!HexColor(e.GetString()!, out var c32)) return false;
                // Bytes become fractions of one: "#FF8000" gives about (1, 0.502, 0, 1).
                value = u == typeof(Color32) ? c32 : new Color(c32.r / 255f, c32.g / 255f, c32.b / 255f, c32.a / 255f);
                return true;
            case JsonValueKind.Array:
                return Vector(e, u, out value);
        }
        return false;
    }

    static bool Number(JsonElement e, Type t, out object? value)
    {
        value = null;
        if (t == typeof(float)) { value = e.GetSingle(); return true; }
        if (t == typeof(double)) { value = e.GetDouble(); return true; }
        // Whole-number types go through long, so 2.5 is refused, not rounded.
        if (!e.TryGetInt64(out long n)) return false;
        // The conversion checks the range: 300 for a byte overflows and is reported as a misfit.
        try { value = Convert.ChangeType(n, t, CultureInfo.InvariantCulture); return true; }
        catch (OverflowException) { return false; }
    }

    /// <summary>
    /// The target type and the number count must both match: [1, 2] fits a Vector2 but leaves a
    /// Vector3 null, which means failure. A colour of three numbers gets alpha 1; Color32 needs
    /// four whole numbers from 0 to 255, since the byte casts would drop fractions.
    /// </summary>
    static bool Vector(JsonElement e, Type t, out object? value)
    {
        value = null;
        int count = e.GetArrayLength();
        var f = new float[count];
        int i = 0;
        foreach (var x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number) return false;
            f[i++] = x.GetSingle();
        }
        if (t == typeof(Vector2) && count == 2) value = new Vector2(f[0], f[1]);
        else if (t == typeof(Vector3) && count == 3) value = new Vector3(f[0], f[1], f[2]);
        else if (t == typeof(Vector4) && count == 4) value = new Vector4(f[0], f[1], f[2], f[3]);
        else if (t == typeof(Quaternion) && count == 4) value = new Quaternion(f[0], f[1], f[2], f[3]);
        // Three numbers for a rotation are Euler angles in degrees, as authors write them.
        else if (t == typeof(Quaternion) && count == 3) value = QuaternionUtil.Euler(new Vector3(f[0], f[1], f[2]));
        else if (t == typeof(Color) && count is 3 or 4) value = new Color(f[0], f[1], f[2], count == 4 ? f[3] : 1f);
        else if (t == typeof(Color32) && count == 4 && f.All(v => v >= 0 && v <= 255 && v == MathF.Floor(v)))
            value = new Color32((byte)f[0], (byte)f[1], (byte)f[2], (byte)f[3]);
        else if (t == typeof(Rect) && count == 4) value = new Rect(f[0], f[1], f[2], f[3]);
        return value != null;
    }

    static bool HexColor(string s, out Color32 c)
    {
        c = default;
        // The length includes the '#': six digits, or eight with alpha.
        if (!s.StartsWith('#') || (s.Length != 7 && s.Length != 9)) return false;
        if (!uint.TryParse(s.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out uint v)) return false;
        // Makes room for an opaque alpha in the low byte: FF8000 becomes FF8000FF, so both lengths
        // unpack alike.
        if (s.Length == 7) v = (v << 8) | 0xFF;
        // Red is the highest byte and alpha the lowest; each cast keeps the low eight bits.
        c = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }
}
