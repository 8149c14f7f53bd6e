// Which collider pairs touched in the last physics tick, so each tick can tell a new touch from a lasting or ended one.
namespace Plume.Engine;

sealed class ContactPairs<TCollider, TRecord> where TCollider : Component where TRecord : class, new()
{
    public enum Phase { Enter, Stay, Exit }

    public sealed class Pair
    {
        public TCollider A = null!, B = null!;
        public bool Trigger;
        public int Tick;
        /// <summary>The record handed to A's side (about B) and to B's side (about A).</summary>
        public readonly TRecord ForA = new(), ForB = new();
    }

    // Keyed by component serials: destroyed engine objects compare equal to each other, so references make poor keys.
    readonly Dictionary<(int, int), Pair> m_pairs = new();
    int m_tick;

    public void BeginTick() => m_tick++;

    /// <summary>Marks the pair as touching in this tick; A is the collider made first, so each pair has one order.</summary>
    public Pair Touch(TCollider x, TCollider y, bool trigger, out Phase phase)
    {
        var (a, b) = x.m_serial < y.m_serial ? (x, y) : (y, x);
        var key = (a.m_serial, b.m_serial);
        if (m_pairs.TryGetValue(key, out var pair))
        {
            phase = Phase.Stay;
        }
        else
        {
            pair = new Pair { A = a, B = b, Trigger = trigger };
            m_pairs.Add(key, pair);
            phase = Phase.Enter;
        }
        pair.Tick = m_tick;
        return pair;
    }

    /// <summary>Moves the pairs that did not touch in this tick into <paramref name="ended"/>.</summary>
    public void TakeEnded(List<Pair> ended)
    {
        foreach (var (key, pair) in m_pairs)
        {
            if (pair.Tick == m_tick) continue;
            ended.Add(pair);
            m_pairs.Remove(key);
        }
    }
}
