// Parsed arguments of a verb: positionals, --flags with values, and switches.
using System.Globalization;

namespace Plume.Player;

/// <summary>
/// Splits the arguments once, in the constructor; the getters then only look them up. A verb must
/// read its flags before calling RejectUnknown, which reports those never asked for.
/// </summary>
public sealed class CommandLine
{
    readonly List<string> m_positionals = new();
    /// <summary>
    /// Keys keep their dashes. A null value marks a switch, and a repeated flag keeps its last
    /// value.
    /// </summary>
    readonly Dictionary<string, string?> m_options = new(StringComparer.Ordinal);
    /// <summary>
    /// Flags the verb has asked for, whether or not they were given.
    /// </summary>
    readonly HashSet<string> m_used = new(StringComparer.Ordinal);

    /// <param name="switches">Flags that take no value (for example "--headless").</param>
    public CommandLine(IEnumerable<string> args, params string[] switches)
    {
        var sw = new HashSet<string>(switches, StringComparer.Ordinal);
        using var e = args.GetEnumerator();
        while (e.MoveNext())
        {
            string a = e.Current;
            // A bare "--" ends the flags: what follows is positional even if it starts with a
            // dash.
            if (a == "--") { while (e.MoveNext()) m_positionals.Add(e.Current); break; }
            if (a.StartsWith("--", StringComparison.Ordinal) && a.Length > 2)
            {
                int eq = a.IndexOf('=');
                // Splits at the first '=', so "--out=a=b" stores "a=b" under "--out"; "--out="
                // stores an empty string, not null.
                if (eq > 0) { m_options[a[..eq]] = a[(eq + 1)..]; continue; }
                if (sw.Contains(a)) { m_options[a] = null; continue; }
                // The next argument is taken as it stands, even when it starts with dashes.
                if (!e.MoveNext()) throw new UsageException($"{a} needs a value");
                m_options[a] = e.Current;
                continue;
            }
            if (a.StartsWith('-') && a.Length > 1 && !char.IsDigit(a[1]) && sw.Contains(a)) { m_options[a] = null; continue; }
            // A one-letter flag ("-o DIR") takes the next argument as its value.
            if (a.Length == 2 && a[0] == '-' && char.IsLetter(a[1]))
            {
                if (!e.MoveNext()) throw new UsageException($"{a} needs a value");
                m_options[a] = e.Current;
                continue;
            }
            // Negative numbers such as "-5" also land here, since a digit is not a flag letter.
            m_positionals.Add(a);
        }
    }

    public IReadOnlyList<string> Positionals => m_positionals;

    public bool Has(string flag)
    {
        m_used.Add(flag);
        return m_options.ContainsKey(flag);
    }

    public string? Get(string flag)
    {
        m_used.Add(flag);
        // Null means absent or given as a switch; Has tells the two apart.
        return m_options.TryGetValue(flag, out var v) ? v : null;
    }

    public int? GetInt(string flag)
    {
        var v = Get(flag);
        if (v == null) return null;
        if (!Plume.Engine.WholeNumber.TryParse(v, out int n)) throw new UsageException($"{flag} takes a whole number, not '{v}'");
        return n;
    }

    public double? GetDouble(string flag)
    {
        var v = Get(flag);
        if (v == null) return null;
        // The invariant culture keeps "0.5" readable under any locale; "0" and "-1" are refused.
        if (!double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || d <= 0)
            throw new UsageException($"{flag} takes a positive number, not '{v}'");
        return d;
    }

    /// <summary>Fails on flags the verb did not read, so a typo is not silently ignored.</summary>
    public void RejectUnknown()
    {
        var unknown = m_options.Keys.Where(k => !m_used.Contains(k)).ToList();
        if (unknown.Count > 0) throw new UsageException($"unknown option {string.Join(", ", unknown)}");
    }
}

/// <summary>
/// CommandErrors.Report turns this into the message, the usage line and exit code 2.
/// </summary>
public sealed class UsageException(string message) : Exception(message);
