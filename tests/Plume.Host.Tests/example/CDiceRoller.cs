// The worked example of docs/adding-bindings.md: a host class scripts construct and call.
namespace Plume.Host.Tests;

/// <summary>Rolls dice from a seed of its own, so a script's rolls repeat from run to run.</summary>
public sealed class CDiceRoller
{
    readonly Random m_random;

    /// <summary>A roller of dice with that many sides (at least 2).</summary>
    public CDiceRoller(int sides, int seed = 1)
    {
        if (sides < 2) throw new ArgumentOutOfRangeException(nameof(sides), "a die has at least 2 sides");
        Sides = sides;
        m_random = new Random(seed);
    }

    /// <summary>Sides of each die.</summary>
    public int Sides { get; }

    /// <summary>Called with each total rolled.</summary>
    public Action<int>? OnRolled { get; set; }

    /// <summary>The total of that many dice.</summary>
    public int Roll(int count)
    {
        int total = 0;
        for (int i = 0; i < count; i++) total += m_random.Next(1, Sides + 1);
        OnRolled?.Invoke(total);
        return total;
    }

    /// <summary>The highest total that many dice can show.</summary>
    public static int Most(int count, int sides) => count * sides;
}

public enum DiceKind { Coin = 2, Cube = 6, Dodecahedron = 12 }
