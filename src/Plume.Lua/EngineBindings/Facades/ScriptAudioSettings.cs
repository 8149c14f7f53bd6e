// The mixer's clock as scripts see it: its rate and the seconds of sound mixed so far (where sounds started in
// this frame begin in the output).
namespace Plume.Lua;

public static class ScriptAudioSettings
{
    static Engine.AudioSystem A => Engine.Engine.Require().Audio;

    public static int OutputSampleRate => Engine.AudioSystem.SampleRate;
    public static double DspTime => A.MixedSeconds;
}
