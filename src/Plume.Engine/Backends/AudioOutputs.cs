// The one place that picks the audio output for a backend: a window's device when one opens, else the null output.
namespace Plume.Engine;

public static class AudioOutputs
{
    public static IAudioOutput Open(IBackend backend, int sampleRate)
    {
        if (backend.IsHeadless) return new NullAudioOutput();
        var device = RaylibAudioOutput.TryOpen(sampleRate);
        if (device != null) return device;
        Log.Warning("no sound device opened: sound is mixed and timed as usual but not heard");
        return new NullAudioOutput();
    }
}
