// Plays an animator controller on its node: the current state's clip advances in game time and poses the nodes it
// keys, its events reach the node's components as they pass (like clip events), and after each step the first
// transition whose conditions hold moves to its state. Triggers stay set until a transition uses them. A transition
// with a duration blends: the state left keeps playing and posing, and the new one takes the nodes over from it
// linearly over that time (only the new state's events fire).
namespace Plume.Engine;

public sealed class Animator : Component
{
    AnimatorController? m_controller;
    AnimatorState? m_state;
    float m_time;
    // Whole passes through a looping clip since the state began: exit times past 1 count them.
    int m_loops;
    bool m_stateStarted;
    readonly Dictionary<string, float> m_values = new(StringComparer.Ordinal);
    readonly List<ClipEvent> m_eventOrder = new();
    Transform?[] m_targets = [];
    AnimationClip? m_targetsFor;
    // The state being blended out, while a transition with a duration runs.
    AnimatorState? m_from;
    float m_fromTime, m_fade, m_fadeLength;
    Transform?[] m_fromTargets = [];
    AnimationClip? m_fromTargetsFor;
    float m_speed = 1f;
    Func<bool>? m_going;

    public AnimatorController? Controller
    {
        get => m_controller;
        set { m_controller = value; m_values.Clear(); m_state = null; m_from = null; m_targetsFor = m_fromTargetsFor = null; }
    }

    public float Speed { get => m_speed; set => m_speed = FloatChecks.Finite(value, "speed"); }

    /// <summary>The playing state's name, or "" before the controller starts.</summary>
    public string CurrentStateName => State()?.Name ?? "";
    /// <summary>Seconds into the playing state.</summary>
    public float CurrentStateTime => m_time;

    /// <summary>How far the state's clip has played: 1 is once through.</summary>
    public float NormalizedTime => State()?.Clip is { Length: > 0 } c ? m_time / c.Length : 0f;

    public bool IsInState(string name) => CurrentStateName == name;

    /// <summary>Whether a blend from the state left into the current one is running.</summary>
    public bool IsInTransition => m_from != null;

    public void SetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 1);
    public void ResetTrigger(string name) => Set(name, AnimatorParameterType.Trigger, 0);
    public void SetBool(string name, bool value) => Set(name, AnimatorParameterType.Bool, value ? 1 : 0);
    public void SetFloat(string name, float value) => Set(name, AnimatorParameterType.Float, FloatChecks.Finite(value, name));
    public void SetInteger(string name, int value) => Set(name, AnimatorParameterType.Int, value);
    public bool GetBool(string name) => Get(name) != 0;
    public float GetFloat(string name) => Get(name);
    public int GetInteger(string name) => (int)Get(name);

    void Set(string name, AnimatorParameterType type, float value)
    {
        if (m_controller == null || !m_controller.Parameters.TryGetValue(name, out var declared))
        {
            Log.Warning($"animator on '{Node.Name}': parameter '{name}' does not exist");
            return;
        }
        if (declared != type && !(declared is AnimatorParameterType.Float or AnimatorParameterType.Int && type is AnimatorParameterType.Float or AnimatorParameterType.Int))
        {
            Log.Warning($"animator on '{Node.Name}': parameter '{name}' is a {declared}, not a {type}");
            return;
        }
        m_values[name] = value;
    }

    float Get(string name) => m_values.GetValueOrDefault(name);

    /// <summary>Plays the named state from a part of its clip (0 = the start).</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        var s = m_controller?.FindState(stateName);
        if (s == null)
        {
            Log.Warning($"animator on '{Node.Name}': state '{stateName}' does not exist");
            return;
        }
        Enter(s, (s.Clip?.Length ?? 0) * Math.Max(0, normalizedTime));
    }

    /// <summary>Moves to the named state, blending from the playing one over the seconds given.</summary>
    public void CrossFade(string stateName, float seconds)
    {
        var s = m_controller?.FindState(stateName);
        if (s == null)
        {
            Log.Warning($"animator on '{Node.Name}': state '{stateName}' does not exist");
            return;
        }
        var from = State();
        float fromTime = m_time;
        Enter(s, 0);
        StartFade(from, fromTime, FloatChecks.NotNegative(seconds, "seconds"));
    }

    void StartFade(AnimatorState? from, float fromTime, float seconds)
    {
        if (from?.Clip == null || seconds <= 0 || ReferenceEquals(from, m_state)) return;
        m_from = from;
        m_fromTime = fromTime;
        m_fade = 0;
        m_fadeLength = seconds;
    }

    AnimatorState? State()
    {
        if (m_state == null && m_controller is { States.Count: > 0 } c)
            Enter(c.DefaultState is { } d && c.FindState(d) is { } s ? s : c.States[0], 0);
        return m_state;
    }

    void Enter(AnimatorState s, float time)
    {
        m_from = null;
        m_state = s;
        m_time = time;
        m_loops = 0;
        m_stateStarted = true;
    }

    protected internal override void Update() => Step(Engine.Require().TimeState.DeltaTime);

    /// <summary>Advances by a time step (the frame tick does this with the frame's time).</summary>
    public void Step(float dt)
    {
        var state = State();
        if (state == null) return;
        float from = m_time, to = m_time + Math.Max(0, dt * m_speed * state.Speed);
        bool includeFrom = m_stateStarted;
        m_stateStarted = false;
        var clip = state.Clip;
        if (clip != null && clip.Length > 0)
        {
            // Events of every pass through the clip in this step, in order.
            while (to >= clip.Length && clip.Loop)
            {
                Fire(clip, from, clip.Length, includeFrom);
                if (m_state != state || IsDestroyed) return;
                from = 0;
                to -= clip.Length;
                m_loops++;
                includeFrom = true;
            }
            if (!clip.Loop) to = Math.Min(to, clip.Length);
            Fire(clip, from, to, includeFrom);
            if (m_state != state || IsDestroyed) return;
        }
        m_time = to;
        AdvanceFade(dt);
        float played = clip != null && clip.Length > 0 ? m_loops + m_time / clip.Length : 1f;
        Transition(state, played);
        Pose();
    }

    void AdvanceFade(float dt)
    {
        if (m_from == null) return;
        float step = Math.Max(0, dt * m_speed);
        m_fade += step;
        if (m_fade >= m_fadeLength) { m_from = null; return; }
        var clip = m_from.Clip!;
        m_fromTime += step * m_from.Speed;
        if (clip.Length <= 0) m_fromTime = 0;
        else if (clip.Loop) m_fromTime %= clip.Length;
        else m_fromTime = Math.Min(m_fromTime, clip.Length);
    }

    void Transition(AnimatorState state, float played)
    {
        var c = m_controller!;
        var t = Pick(c.AnyStateTransitions, played, state) ?? Pick(state.Transitions, played, state);
        if (t == null) return;
        foreach (var cond in t.Conditions)
            if (c.Parameters.TryGetValue(cond.Parameter, out var type) && type == AnimatorParameterType.Trigger) m_values[cond.Parameter] = 0;
        var next = c.FindState(t.Destination);
        if (next == null)
        {
            Log.Warning($"animator on '{Node.Name}': transition to missing state '{t.Destination}'");
            return;
        }
        float left = m_time;
        Enter(next, 0);
        StartFade(state, left, t.Duration);
    }

    AnimatorTransition? Pick(List<AnimatorTransition> transitions, float played, AnimatorState current)
    {
        foreach (var t in transitions)
        {
            if (t.Conditions.Count == 0 && !t.HasExitTime) continue;
            if (t.HasExitTime && played < t.ExitTime) continue;
            if (ReferenceEquals(transitions, m_controller!.AnyStateTransitions) && t.Destination == current.Name) continue;
            bool all = true;
            foreach (var c in t.Conditions) all &= Holds(c);
            if (all) return t;
        }
        return null;
    }

    bool Holds(AnimatorCondition c)
    {
        float v = Get(c.Parameter);
        return c.Mode switch
        {
            AnimatorConditionMode.If => v != 0,
            AnimatorConditionMode.IfNot => v == 0,
            AnimatorConditionMode.Greater => v > c.Threshold,
            AnimatorConditionMode.Less => v < c.Threshold,
            AnimatorConditionMode.Equals => v == c.Threshold,
            _ => v != c.Threshold,
        };
    }

    void Fire(AnimationClip clip, float from, float to, bool includeFrom)
    {
        if (clip.Events.Count == 0) return;
        m_going ??= () => m_state != null && !IsDestroyed;
        ClipEventDispatch.Fire(Node, clip.Events, m_eventOrder, from, to, includeFrom, m_going, $"'{Node.Name}' (clip '{clip.Name}')");
    }

    /// <summary>Poses the nodes the playing clip keys (over the pose of the state being left, during a blend).</summary>
    void Pose()
    {
        float weight = 1f;
        if (m_from?.Clip is { } fromClip)
        {
            fromClip.Sample(m_fromTime, Targets(fromClip, ref m_fromTargets, ref m_fromTargetsFor));
            weight = m_fade / m_fadeLength;
        }
        var clip = m_state?.Clip;
        if (clip == null) return;
        clip.Sample(m_time, Targets(clip, ref m_targets, ref m_targetsFor), weight);
    }

    /// <summary>The transforms a clip's tracks key, found once per clip.</summary>
    Transform?[] Targets(AnimationClip clip, ref Transform?[] targets, ref AnimationClip? madeFor)
    {
        if (ReferenceEquals(madeFor, clip) && targets.Length == clip.Tracks.Count) return targets;
        targets = new Transform?[clip.Tracks.Count];
        for (int i = 0; i < targets.Length; i++)
        {
            var path = clip.Tracks[i].Path;
            targets[i] = path.Length == 0 ? Transform : Transform.Find(path);
        }
        madeFor = clip;
        return targets;
    }
}
