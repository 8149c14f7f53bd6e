using System.Collections;
using System.Text;

namespace Plume.Lua.Pb;

/// <summary>
/// The codec's value tree, shaped like a Lua table: keys and values are Lua-like values. Keys are numbers (double),
/// booleans or byte strings (byte[]); values are those or nested tables. Messages use their field names as keys,
/// repeated fields the keys 1..n, maps their map keys. Insertion order is kept so that dumps read predictably.
/// </summary>
public sealed class PbTable : IEnumerable<KeyValuePair<object, object>>
{
    private readonly OrderedDictionary<object, object> _entries = new(KeyComparer.Instance);
    private int _border; // keys 1.._border are all present

    public int Count => _entries.Count;

    /// <summary>Reads or writes an entry; writing null removes it. C# strings and integers are accepted as keys.</summary>
    public object? this[object key]
    {
        get => _entries.TryGetValue(NormalizeKey(key), out var v) ? v : null;
        set
        {
            var k = NormalizeKey(key);
            if (value is null)
            {
                if (_entries.Remove(k) && k is double d && d >= 1 && d <= _border && Math.Floor(d) == d) _border = (int)d - 1;
                return;
            }
            _entries[k] = NormalizeValue(value);
            if (k is double n && n == _border + 1)
                while (_entries.ContainsKey((double)(_border + 1))) _border++;
        }
    }

    /// <summary>The length Lua's ipairs walks: the keys 1, 2, ... up to the first missing one.</summary>
    public int ArrayLength => _border;

    public void Append(object value) => this[(double)(_border + 1)] = value;

    public bool ContainsKey(object key) => _entries.ContainsKey(NormalizeKey(key));

    public IEnumerator<KeyValuePair<object, object>> GetEnumerator() => _entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>A table holding the given values at 1..n.</summary>
    public static PbTable Array(params object[] values)
    {
        var t = new PbTable();
        foreach (var v in values) t.Append(v);
        return t;
    }

    /// <summary>Lua's notion of a string value: the bytes of a byte string, or the UTF-8 of a C# string.</summary>
    public static byte[]? AsBytes(object? value) => value switch
    {
        byte[] b => b,
        string s => Encoding.UTF8.GetBytes(s),
        _ => null,
    };

    // Integers become doubles (the only Lua number type) up to 2^53 in magnitude; larger ones become the
    // "#" string the 64-bit rule uses, so that a key never changes value on its way into the table.
    private static object NormalizeKey(object key) => key switch
    {
        string s => Encoding.UTF8.GetBytes(s),
        int i => (double)i,
        long l => PbInteger.FitsDouble(l) ? (double)l : Encoding.ASCII.GetBytes(PbInteger.Format(l, PbInt64Mode.String)),
        float f => (double)f,
        double or bool or byte[] => key,
        _ => throw new ArgumentException($"a table key must be a number, boolean or string, not {key.GetType().Name}"),
    };

    private static object NormalizeValue(object value) => value switch
    {
        string s => Encoding.UTF8.GetBytes(s),
        int i => (double)i,
        float f => (double)f,
        _ => value,
    };

    private sealed class KeyComparer : IEqualityComparer<object>
    {
        public static readonly KeyComparer Instance = new();

        public new bool Equals(object? x, object? y) => (x, y) switch
        {
            (byte[] a, byte[] b) => a.AsSpan().SequenceEqual(b),
            (double a, double b) => a == b,
            (bool a, bool b) => a == b,
            (long a, long b) => a == b,
            _ => false,
        };

        public int GetHashCode(object obj) => obj switch
        {
            byte[] b => HashBytes(b),
            _ => obj.GetHashCode(),
        };

        private static int HashBytes(byte[] b)
        {
            var h = new HashCode();
            h.AddBytes(b);
            return h.ToHashCode();
        }
    }
}
