// Where the game is heard from, usually on the main camera. Sounds are not placed in space (every source is
// heard as it was recorded), so a listener carries the mix's master volume and pause for the whole game.
namespace Plume.Engine;

public sealed class AudioListener : Component
{
    static AudioMixer Mixer => Engine.Require().Audio.Mixer;

    /// <summary>Master volume 0..1 (clamped; NaN is refused).</summary>
    public static float Volume
    {
        get => Mixer.MasterVolume;
        set => Mixer.MasterVolume = float.IsNaN(value) ? throw new ArgumentException("AudioListener.volume cannot be NaN", "volume") : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While true every sound stands still and the output is silent.</summary>
    public static bool Pause
    {
        get => Mixer.Paused;
        set => Mixer.Paused = value;
    }
}
