// The states an animator moves between: each plays a clip; transitions leave a state (or any state) when their
// conditions on the parameters hold, optionally only after a part of the state's clip has played.
namespace Plume.Engine;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }
public enum AnimatorConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

public sealed class AnimatorCondition
{
    public AnimatorConditionMode Mode { get; set; }
    public string Parameter { get; set; } = "";
    public float Threshold { get; set; }
}

public sealed class AnimatorTransition
{
    public string Destination { get; set; } = "";
    public List<AnimatorCondition> Conditions { get; } = new();
    /// <summary>Waits until the state has played <see cref="ExitTime"/> of its clip (1 = once through).</summary>
    public bool HasExitTime { get; set; }
    public float ExitTime { get; set; } = 1f;
    /// <summary>Seconds over which the state left still poses the nodes, handing them to the new one (0: at once).</summary>
    public float Duration { get => m_duration; set => m_duration = FloatChecks.NotNegative(value, "duration"); }
    float m_duration;

    public AnimatorTransition When(string parameter, AnimatorConditionMode mode = AnimatorConditionMode.If, float threshold = 0)
    {
        Conditions.Add(new AnimatorCondition { Parameter = parameter, Mode = mode, Threshold = threshold });
        return this;
    }
}

public sealed class AnimatorState
{
    public string Name { get; set; } = "";
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1f;
    public List<AnimatorTransition> Transitions { get; } = new();

    public AnimatorTransition AddTransition(string destination)
    {
        var t = new AnimatorTransition { Destination = destination };
        Transitions.Add(t);
        return t;
    }
}

public sealed class AnimatorController : EngineObject
{
    public AnimatorController(string name = "Controller") => Name = name;

    public List<AnimatorState> States { get; } = new();
    /// <summary>Transitions taken from whatever state plays.</summary>
    public List<AnimatorTransition> AnyStateTransitions { get; } = new();
    public Dictionary<string, AnimatorParameterType> Parameters { get; } = new(StringComparer.Ordinal);
    /// <summary>The state played first; the first state when unset.</summary>
    public string? DefaultState { get; set; }

    public AnimatorState AddState(string name, AnimationClip? clip = null)
    {
        if (FindState(name) != null) throw new ArgumentException($"controller '{Name}' already has a state '{name}'");
        var s = new AnimatorState { Name = name, Clip = clip };
        States.Add(s);
        return s;
    }

    public void AddParameter(string name, AnimatorParameterType type) => Parameters[name] = type;

    public AnimatorTransition AddAnyStateTransition(string destination)
    {
        var t = new AnimatorTransition { Destination = destination };
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(string name) => States.Find(s => s.Name == name);
}
