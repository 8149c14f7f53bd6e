// What the scripts see of the sound manager.
using Plume.Lua;

namespace Plume.Host;

[LuaClass(typeof(SoundManager), "PauseBgm", "PlaySoundEffect", "PlayMusic", "StopMusic", "ContinuePlayBgm", "PlaySound",
    "SetAudioPitch", "SetAudioVolume", "BgmVolume", "SoundEffectVolume")]
public static partial class AudioBindings;
