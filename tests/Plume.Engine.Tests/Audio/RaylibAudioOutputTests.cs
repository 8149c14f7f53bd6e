// The raylib output on a real audio device: this machine has no sound card, so ALSA's null device stands in (it
// takes samples at the device's pace and drops them), set up before anything in the process opens ALSA.
using System.Runtime.InteropServices;
using Plume.Engine;

namespace Plume.Engine.Tests;

public class RaylibAudioOutputTests
{
    [DllImport("libc", EntryPoint = "setenv")]
    static extern int SetNativeEnvironment(string name, string value, int overwrite);

    [Fact]
    public void TheStreamOpensOnADeviceTakesBlocksAtItsPaceAndCloses()
    {
        string config = Path.Combine(Path.GetTempPath(), "plume-alsa-null-" + Guid.NewGuid().ToString("N") + ".conf");
        File.WriteAllText(config, "pcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        // ALSA reads its configuration once per process, from the native environment.
        SetNativeEnvironment("ALSA_CONFIG_PATH", "/usr/share/alsa/alsa.conf:" + config, 1);
        try
        {
            using var output = RaylibAudioOutput.TryOpen(AudioSystem.SampleRate);
            Assert.NotNull(output);
            Assert.Equal("raylib", output!.Name);
            var block = new float[AudioSystem.BlockFrames * 2];
            for (int i = 0; i < block.Length; i++) block[i] = 0.1f * MathF.Sin(i * 0.05f);
            // Half a second of blocks, faster than the device plays them: the ring keeps the newest half second.
            for (int b = 0; b < 24; b++) output.Write(block, AudioSystem.BlockFrames);
            Thread.Sleep(100);
            for (int b = 0; b < 4; b++) output.Write(block, AudioSystem.BlockFrames);
        }
        finally
        {
            File.Delete(config);
        }
    }
}
