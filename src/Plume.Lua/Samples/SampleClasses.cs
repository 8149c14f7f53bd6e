// Small classes that exercise every kind of binding the runtime offers; scripts reach them as the samples area.
using System.Numerics;
using Plume.Engine;

namespace Plume.Lua.Samples;

public enum SampleMode { Off, On, Auto = 5 }

public delegate void SampleHandler(string text);

/// <summary>Instance and static members, overloads, optional and out parameters, every marshalled value kind.</summary>
public class SampleCounter
{
    public SampleCounter() { Created++; }
    public SampleCounter(int start) : this() { Value = start; }

    public static int Created { get; set; }
    public static double Sum(double a, double b) => a + b;

    public int Value { get; set; }
    public string Name { get; set; } = "counter";
    public SampleMode Mode { get; set; }
    public int Field;

    public int Add(int amount) => Value += amount;

    public string Describe(int n) => "int " + n;
    public string Describe(string s) => "string " + s;
    public string Describe(int a, int b) => "two " + (a + b);
    public string Describe(SampleCounter other) => "counter " + other.Value;
    // Lua cannot pass a span: this overload is left out of the binding.
    public string Describe(ReadOnlySpan<char> chars) => "span " + chars.Length;

    public float Scale(float factor = 2f, float offset = 0.5f) => Value * factor + offset;
    public bool TryParse(string text, out int value) => int.TryParse(text, out value);
    public void Swap(ref int a, ref int b) => (a, b) = (b, a);
    public string Join(string separator, params string[] parts) => string.Join(separator, parts);

    public byte[] Reverse(byte[] data) { var r = (byte[])data.Clone(); Array.Reverse(r); return r; }
    public int TakeByte(byte b) => b;
    public int TakeShort(short s) => s;
    public long TakeLong(long l) => l;
    public float TakeFloat(float f) => f;
    public string TakeNullable(int? n) => n is null ? "none" : n.Value.ToString();

    public Vector3 Move(Vector3 v, Vector2 by) => new(v.X + by.X, v.Y + by.Y, v.Z);
    public Color Darker(Color c) => new(c.r / 2, c.g / 2, c.b / 2, c.a);
    public float Area(Rect r) => r.width * r.height;
    public Vector4 Widen(Vector4 v) => v * 2;

    public int[] Range(int n) { var a = new int[n]; for (int i = 0; i < n; i++) a[i] = i + 1; return a; }
    public int Total(int[] values) => values.Sum();
    public List<string> Words(string text) => text.Split(' ').ToList();
    public int Count(List<string> items) => items.Count;
    /// <summary>Adds to the caller's list: a list the script holds as an object comes by reference.</summary>
    public void Fill(List<string> into, string word) => into.Add(word);
    public WordList NewList() => new();

    public SampleCounter Self() => this;
    public SampleCounter? Nothing() => null;
    public void Fail(string message) => throw new InvalidOperationException(message);
    /// <summary>Refuses what is no percentage, as members check their arguments (the caller's fault).</summary>
    public int Percent(int value) => value is >= 0 and <= 100 ? value : throw new ArgumentOutOfRangeException(nameof(value), "a percentage is 0 to 100");

    public override string ToString() => $"SampleCounter({Value})";

    /// <summary>A class nested in another: scripts reach it as SampleCounter.Step.</summary>
    public class Step
    {
        public Step(int size) { Size = size; }
        public int Size { get; }
        public int Apply(SampleCounter c) => c.Add(Size);
    }
}

/// <summary>A list class of its own, so scripts hold it as an object rather than getting a table copy.</summary>
public sealed class WordList : List<string>;

/// <summary>A struct: scripts hold a boxed copy, read its members and call its methods, but cannot change it.</summary>
public struct SamplePoint(float x, float y)
{
    public float X = x;
    public float Y { get; set; } = y;
    public readonly float Length() => MathF.Sqrt(X * X + Y * Y);
}

/// <summary>A base class bound after the class deriving from it: lookups still find its members.</summary>
public class SampleShape
{
    public string Kind => GetType().Name;
    public virtual double Area() => 0;
    public string Label { get; set; } = "";
}

public class SampleSquare : SampleShape
{
    public SampleSquare(double side) { Side = side; }
    public double Side { get; set; }
    public override double Area() => Side * Side;
}

/// <summary>Listeners of several delegate types; removing the function added earlier must remove its delegate.</summary>
public class SampleEvents
{
    public delegate void Proxy(SampleEvents sender, int value);

    readonly List<Action<int>> m_listeners = new();
    public SampleHandler? OnText { get; set; }
    public Proxy? OnProxy { get; set; }

    public void AddListener(Action<int> listener) { if (!m_listeners.Contains(listener)) m_listeners.Add(listener); }
    public void RemoveListener(Action<int> listener) => m_listeners.Remove(listener);
    public int ListenerCount => m_listeners.Count;

    public int Fire(int value)
    {
        foreach (var l in m_listeners.ToArray()) l(value);
        OnText?.Invoke("fired " + value);
        OnProxy?.Invoke(this, value);
        return m_listeners.Count;
    }

    public int Apply(Func<int, int> f, int x) => f(x);
    public string Format(Func<string, int, string> f) => f("n", 3);
    public static bool Same(Action<int>? a, Action<int>? b) => a != null && a == b;

    Vector2 m_where;
    /// <summary>A value class property whose setter calls scripts back (OnText), and asks Filter for a number when set.</summary>
    public Vector2 Where
    {
        get => m_where;
        set
        {
            m_where = value;
            OnText?.Invoke($"at {value.X} {value.Y}");
            if (Filter != null) m_where.X = Filter((int)value.X);
        }
    }
    public Func<int, int>? Filter { get; set; }

    Color m_tint = Color.White;
    /// <summary>A value class property that refuses some values, as members check what they are given.</summary>
    public Color Tint
    {
        get => m_tint;
        set => m_tint = value.a <= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), "alpha is 0 to 1");
    }
}

/// <summary>An engine object: comparisons follow the destroyed-equals-none rule.</summary>
public class SampleThing : EngineObject
{
    public SampleThing(string name) { Name = name; }
    public void Destroy() => DestroyImmediate(this);
    public bool Destroyed => IsDestroyed;
    public static SampleThing? Keep { get; set; }
    public Vector3 Spot { get; set; }
}

/// <summary>A static class under a namespace table: Samples.Tools.</summary>
public static class SampleTools
{
    public static string Upper(string s) => s.ToUpperInvariant();
    public static int Utf8Length(string s) => System.Text.Encoding.UTF8.GetByteCount(s);
    public static int Depth { get; set; } = 1;
    public const string Version = "1.0";
}
