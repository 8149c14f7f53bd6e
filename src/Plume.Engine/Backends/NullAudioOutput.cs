// The output when there is no sound device (headless runs, machines without a sound card): the blocks are
// dropped. The frame loop clocks the mixer, so clip times and ends go on exactly as with a device.
namespace Plume.Engine;

public sealed class NullAudioOutput : IAudioOutput
{
    public string Name => "null";
    public void Write(float[] block, int frames) { }
    public void Dispose() { }
}
