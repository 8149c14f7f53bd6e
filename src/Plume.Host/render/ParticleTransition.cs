// Fades a group of particle systems (the node's own, then one per direct child) in or out through their start
// colour's alpha, one step at the end of each frame.
using System.Collections;
using Plume.Engine;

namespace Plume.Host;

public class ParticleTransition : Component
{
    public ParticleSystem?[] _particleSystems = Array.Empty<ParticleSystem?>();
    /// <summary>Each system's start-colour alpha as found at start-up.</summary>
    public float[] startDiaphaneity = Array.Empty<float>();

    protected override void Start()
    {
        int children = Node.ChildCount;
        _particleSystems = new ParticleSystem?[children + 1];
        startDiaphaneity = new float[children + 1];
        _particleSystems[0] = GetComponent<ParticleSystem>();
        for (int i = 0; i < children; i++) _particleSystems[i + 1] = Node.GetChild(i).GetComponent<ParticleSystem>();
        var missing = new List<string>();
        for (int i = 0; i < _particleSystems.Length; i++)
        {
            if (IsNone(_particleSystems[i])) missing.Add(i == 0 ? "the node itself" : $"child '{Node.GetChild(i - 1).Name}'");
            else startDiaphaneity[i] = _particleSystems[i]!.Main.StartColor.a;
        }
        if (missing.Count > 0)
            Log.Warning($"ParticleTransition on '{Node.Path}': no particle system on {string.Join(", ", missing)}; those entries stay as they are");
    }

    /// <summary>Fades every system from its start alpha to clear over the time; the end value itself is not applied.</summary>
    public void VnishTransition(float transitionTime) => StartTask(Fade(transitionTime, vanish: true));

    /// <summary>Fades every system from clear to its start alpha over the time; the end value itself is not applied.</summary>
    public void ShowTransition(float transitionTime) => StartTask(Fade(transitionTime, vanish: false));

    IEnumerator Fade(float transitionTime, bool vanish)
    {
        float time = 0;
        while (time < transitionTime)
        {
            float k = time / transitionTime;
            for (int i = 0; i < _particleSystems.Length; i++)
            {
                var ps = _particleSystems[i];
                if (IsNone(ps)) continue;
                var c = ps!.Main.StartColor;
                ps.Main.StartColor = c with { a = vanish ? Mathf.Lerp(startDiaphaneity[i], 0, k) : Mathf.Lerp(0, startDiaphaneity[i], k) };
            }
            time = Math.Min(transitionTime, time + Time.DeltaTime);
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
