// The animator controller a model gets from its clips alone: the clip named "Idle" (else the first) is the default
// state and loops; every other clip is a state of its own name, entered by a trigger of that name from any state,
// played once and followed by the default state again, each change blended over a short fade.
namespace Plume.Engine;

public static class ClipController
{
    public const string DefaultClip = "Idle";
    /// <summary>Seconds each change of state blends over.</summary>
    public const float FadeSeconds = 0.15f;

    public static AnimatorController For(string name, IReadOnlyList<AnimationClip> clips)
    {
        var c = new AnimatorController(name);
        if (clips.Count == 0) return c;
        var home = clips.FirstOrDefault(k => k.Name == DefaultClip) ?? clips[0];
        c.AddState(home.Name, home);
        c.DefaultState = home.Name;
        foreach (var clip in clips)
        {
            if (ReferenceEquals(clip, home)) continue;
            c.AddParameter(clip.Name, AnimatorParameterType.Trigger);
            var back = c.AddState(clip.Name, clip).AddTransition(home.Name);
            back.HasExitTime = true;
            back.Duration = FadeSeconds;
            c.AddAnyStateTransition(clip.Name).When(clip.Name).Duration = FadeSeconds;
        }
        return c;
    }

    /// <summary>Whether a clip loops when its file does not say: only the default state's.</summary>
    public static bool LoopsByDefault(string clip, IReadOnlyList<string> all) =>
        all.Contains(DefaultClip) ? clip == DefaultClip : all.Count > 0 && clip == all[0];
}
