// Keys that turn and move a skeleton's bones over time, by bone name; between two keys the values are interpolated
// linearly, before the first and after the last they hold.
using System.Numerics;

namespace Plume.Engine;

public sealed class BoneAnimation
{
    public readonly struct Key(float time, float rotation, Vector2 offset)
    {
        public float Time { get; } = time;
        /// <summary>Degrees added to the bone's own rotation.</summary>
        public float Rotation { get; } = rotation;
        /// <summary>Canvas units added to the bone's own position.</summary>
        public Vector2 Offset { get; } = offset;
    }

    readonly Dictionary<string, List<Key>> m_keys = new(StringComparer.Ordinal);

    public BoneAnimation(string name = "animation") => Name = name ?? "animation";

    public string Name { get; }
    /// <summary>The time of the last key.</summary>
    public float Duration { get; private set; }
    public IEnumerable<string> BoneNames => m_keys.Keys;

    /// <summary>Adds a key for a bone; keys may come in any order.</summary>
    public void AddKey(string bone, float time, float rotation, Vector2 offset = default)
    {
        if (string.IsNullOrEmpty(bone)) throw new ArgumentException("a key needs a bone name", nameof(bone));
        time = FloatChecks.NotNegative(time, "time");
        var key = new Key(time, FloatChecks.Finite(rotation, "rotation"), new Vector2(FloatChecks.Finite(offset.X, "offset"), FloatChecks.Finite(offset.Y, "offset")));
        if (!m_keys.TryGetValue(bone, out var keys)) m_keys[bone] = keys = new();
        int at = keys.Count;
        while (at > 0 && keys[at - 1].Time > time) at--;
        keys.Insert(at, key);
        Duration = Math.Max(Duration, time);
    }

    /// <summary>The bone's rotation and offset at a time; false when the animation has no keys for it.</summary>
    public bool Sample(string bone, float time, out float rotation, out Vector2 offset)
    {
        rotation = 0;
        offset = default;
        if (!m_keys.TryGetValue(bone, out var keys) || keys.Count == 0) return false;
        if (time <= keys[0].Time) { rotation = keys[0].Rotation; offset = keys[0].Offset; return true; }
        for (int i = 1; i < keys.Count; i++)
        {
            if (time > keys[i].Time) continue;
            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            float t = span > 0 ? (time - a.Time) / span : 1;
            rotation = a.Rotation + (b.Rotation - a.Rotation) * t;
            offset = Vector2.Lerp(a.Offset, b.Offset, t);
            return true;
        }
        var last = keys[^1];
        rotation = last.Rotation;
        offset = last.Offset;
        return true;
    }
}
