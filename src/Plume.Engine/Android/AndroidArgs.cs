// The arguments of one call into the Android side, with typed reads that fail like a signature mismatch.
using System.Globalization;

namespace Plume.Engine.Android;

public sealed class AndroidArgs
{
    readonly object?[] m_values;

    internal AndroidArgs(string className, string method, object?[] values)
    {
        ClassName = className;
        Method = method;
        m_values = values;
    }

    public string ClassName { get; }
    public string Method { get; }
    public int Count => m_values.Length;
    public object? this[int index] => m_values[index];

    /// <summary>The Java-style parameter list of the values passed, for example "(int, java.lang.String)".</summary>
    public string Signature => "(" + string.Join(", ", m_values.Select(TypeName)) + ")";

    /// <summary>Fails with a missing-method error unless the values have exactly these types (a null fits any object type).</summary>
    public AndroidArgs Expect(params Type[] types)
    {
        bool ok = types.Length == m_values.Length;
        for (int i = 0; ok && i < types.Length; i++)
        {
            var v = m_values[i];
            ok = v == null ? !types[i].IsValueType : types[i].IsInstanceOfType(v);
        }
        if (!ok) throw NoSuchMethod();
        return this;
    }

    public string? String(int index) => Read<string>(index);
    public int Int(int index) => Read<int>(index);
    public long Long(int index) => Read<long>(index);
    public bool Bool(int index) => Read<bool>(index);
    public float Float(int index) => Read<float>(index);
    public string[]? Strings(int index) => Read<string[]>(index);
    public T? Object<T>(int index) where T : SimulatedObject => Read<T>(index);

    T? Read<T>(int index)
    {
        if (index >= m_values.Length) throw NoSuchMethod();
        var v = m_values[index];
        if (v is T t) return t;
        if (v == null && !typeof(T).IsValueType) return default;
        throw NoSuchMethod();
    }

    public AndroidException NoSuchMethod() => AndroidException.NoSuchMethod(ClassName, Method, Signature);

    /// <summary>The Java type name of a value that may cross the bridge.</summary>
    public static string TypeName(object? value) => value switch
    {
        null => "null",
        string => "java.lang.String",
        int => "int",
        long => "long",
        bool => "boolean",
        float => "float",
        double => "double",
        string[] => "java.lang.String[]",
        SimulatedObject o => o.ClassName,
        _ => value.GetType().Name,
    };

    public override string ToString() => Format(m_values);

    /// <summary>Values as a call's journal shows them: strings quoted, numbers invariant, null as null.</summary>
    public static string Format(IEnumerable<object?> values) =>
        string.Join(", ", values.Select(v => v switch
        {
            null => "null",
            string s => "\"" + s + "\"",
            bool b => b ? "true" : "false",
            IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
            string[] a => "[" + string.Join(", ", a) + "]",
            _ => v.ToString() ?? "",
        }));
}
