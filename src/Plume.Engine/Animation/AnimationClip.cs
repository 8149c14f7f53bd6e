// A clip: keyed local position, rotation and scale of nodes under the animated node (by path), linearly
// interpolated, and events at times of the clip. Skeletal clips key the bones; transform clips key any node.
using System.Numerics;

namespace Plume.Engine;

public sealed class AnimationClip : EngineObject
{
    /// <summary>Keys of one node, by its path below the animated node ("" for the node itself).</summary>
    internal sealed class Track
    {
        public required string Path;
        public float[] PositionTimes = [], RotationTimes = [], ScaleTimes = [];
        public Vector3[] Positions = [], Scales = [];
        public Quaternion[] Rotations = [];
    }

    internal readonly List<Track> Tracks = new();
    float m_length;

    public AnimationClip(string name = "Clip") => Name = name;

    /// <summary>Seconds; at least the last key's time.</summary>
    public float Length { get => m_length; set => m_length = FloatChecks.NotNegative(value, "length"); }
    public bool Loop { get; set; } = true;
    public List<ClipEvent> Events { get; } = new();

    public void AddEvent(ClipEvent e) => Events.Add(e ?? throw new ArgumentNullException(nameof(e)));

    public void SetPositionCurve(string path, float[] times, Vector3[] values) => Set(path, times, values, (t, k, v) => { t.PositionTimes = k; t.Positions = v; });
    public void SetScaleCurve(string path, float[] times, Vector3[] values) => Set(path, times, values, (t, k, v) => { t.ScaleTimes = k; t.Scales = v; });

    public void SetRotationCurve(string path, float[] times, Quaternion[] values)
    {
        var normalized = Array.ConvertAll(values ?? [], q => q.LengthSquared() > 0 ? Quaternion.Normalize(q) : Quaternion.Identity);
        Set(path, times, normalized, (t, k, v) => { t.RotationTimes = k; t.Rotations = v; });
    }

    /// <summary>Rotation keys as Euler angles in degrees (as scripts write rotations); they turn the shortest way
    /// between keys, so neighbouring keys should be less than half a turn apart.</summary>
    public void SetEulerCurve(string path, float[] times, Vector3[] degrees) =>
        SetRotationCurve(path, times, Array.ConvertAll(degrees ?? throw new ArgumentNullException(nameof(degrees)), d => QuaternionUtil.Euler(FloatChecks.Finite(d.X, "euler x"), FloatChecks.Finite(d.Y, "euler y"), FloatChecks.Finite(d.Z, "euler z"))));

    void Set<T>(string path, float[] times, T[] values, Action<Track, float[], T[]> store)
    {
        ArgumentNullException.ThrowIfNull(times);
        ArgumentNullException.ThrowIfNull(values);
        if (times.Length != values.Length) throw new ArgumentException($"clip '{Name}', '{path}': {times.Length} key times for {values.Length} values");
        for (int i = 0; i < times.Length; i++)
            if (!float.IsFinite(times[i]) || times[i] < 0 || i > 0 && times[i] < times[i - 1])
                throw new ArgumentException($"clip '{Name}', '{path}': key time {i} ({times[i]}) must be finite, not negative and not before the one before it");
        var track = Tracks.Find(t => t.Path == (path ?? "")) ?? AddTrack(path ?? "");
        store(track, times.ToArray(), values.ToArray());
        if (times.Length > 0) m_length = Math.Max(m_length, times[^1]);
    }

    Track AddTrack(string path)
    {
        var t = new Track { Path = path };
        Tracks.Add(t);
        return t;
    }

    /// <summary>Puts the keyed nodes (found through the given transforms, one per track) in their pose at a time;
    /// with a weight below 1 only that part of the way from the pose they have (a blend between states).</summary>
    internal void Sample(float time, ReadOnlySpan<Transform?> targets, float weight = 1f)
    {
        bool whole = weight >= 1f;
        for (int i = 0; i < Tracks.Count && i < targets.Length; i++)
        {
            var target = targets[i];
            if (target is null || target.IsDestroyed) continue;
            var t = Tracks[i];
            if (t.Positions.Length > 0)
            {
                var p = Lerp(t.PositionTimes, t.Positions, time);
                target.LocalPosition = whole ? p : Vector3.Lerp(target.LocalPosition, p, weight);
            }
            if (t.Scales.Length > 0)
            {
                var s = Lerp(t.ScaleTimes, t.Scales, time);
                target.LocalScale = whole ? s : Vector3.Lerp(target.LocalScale, s, weight);
            }
            if (t.Rotations.Length > 0)
            {
                var r = Slerp(t.RotationTimes, t.Rotations, time);
                target.LocalRotation = whole ? r : Quaternion.Slerp(target.LocalRotation, r, weight);
            }
        }
    }

    static int Segment(float[] times, float time, out float f)
    {
        if (time <= times[0] || times.Length == 1) { f = 0; return 0; }
        if (time >= times[^1]) { f = 0; return times.Length - 1; }
        int hi = Array.BinarySearch(times, time);
        if (hi >= 0) { f = 0; return hi; }
        hi = ~hi;
        float span = times[hi] - times[hi - 1];
        f = span > 0 ? (time - times[hi - 1]) / span : 0;
        return hi - 1;
    }

    static Vector3 Lerp(float[] times, Vector3[] values, float time)
    {
        int i = Segment(times, time, out float f);
        return f == 0 ? values[i] : Vector3.Lerp(values[i], values[i + 1], f);
    }

    static Quaternion Slerp(float[] times, Quaternion[] values, float time)
    {
        int i = Segment(times, time, out float f);
        return f == 0 ? values[i] : Quaternion.Slerp(values[i], values[i + 1], f);
    }
}
