// What scripts see of sound: clips (also made from samples), sources with one-shots and play-at-point, the
// listener's master volume and pause, and the mixer's clock.
using Plume.Engine;

namespace Plume.Lua;

[LuaClass(typeof(AudioClip), "length=Length", "channels=Channels", "frequency=Frequency", "samples=Samples", "Create", "SetData", "GetData")]
[LuaClass(typeof(AudioSource), "clip=Clip", "loop=Loop", "playOnAwake=PlayOnAwake", "volume=Volume", "pitch=Pitch", "mute=Mute",
    "time=Time", "isPlaying=IsPlaying", "Play", "Pause", "UnPause", "Stop", "PlayOneShot", "PlayClipAtPoint")]
[LuaClass(typeof(AudioListener), "volume=Volume", "pause=Pause")]
[LuaClass(typeof(ScriptAudioSettings), "outputSampleRate=OutputSampleRate", "dspTime=DspTime", Name = "AudioSettings")]
public static partial class EngineAudioBindings;
