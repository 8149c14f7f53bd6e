// The demo's sound through SoundManager, heard in the recorded stream: the first screen's music loops from the
// "audio" bundle (streamed), stops while the sound screen is open and goes on where it stopped on the way back;
// buttons click.
using System.Buffers.Binary;
using Plume.Engine;
using Plume.Host;

namespace Plume.Cli.Tests.Demo;

public class DemoSoundTests
{
    [Fact]
    public void Music_stops_on_the_sound_screen_and_resumes_where_it_stopped_and_buttons_click()
    {
        string wav = Path.Combine(Path.GetTempPath(), "plume-demo-sound-" + Guid.NewGuid().ToString("N") + ".wav");
        double opened, closed;
        float stoppedAt;
        using (var game = FirstScreenTests.Started("plume://chat?port=1", e => e.Audio.Record(wav)))
        {
            var music = SoundManager.m_bgMusic!;
            var effects = SoundManager.m_effectMusic!;
            Assert.Equal(("music", true, true, true), (music.Clip!.Name, music.IsPlaying, music.Loop, music.Clip.Streams));
            game.Frames(90);
            Assert.InRange(music.Time, 1.4f, 2.2f);

            game.Click(game.MenuButton("声音 Sound"));
            opened = game.Engine.Audio.MixedSeconds;
            stoppedAt = music.Time == 0 ? SoundManager.m_nAudioPosition : -1;
            Assert.False(music.IsPlaying);
            Assert.True(effects.IsPlaying, "the button clicked");
            var screen = game.Find("SoundScreen");
            game.Frames(40);
            // The effect at the main camera, which carries the listener, plays on a node of its own there.
            var camera = Camera.Main!;
            Assert.NotNull(camera.GetComponent<AudioListener>());
            game.Click("SoundScreen/Buttons/Sound2");
            Assert.Equal(camera.Transform.Position, game.Find(AudioSource.OneShotNodeName).Transform.Position);
            game.Frames(20);
            closed = game.Engine.Audio.MixedSeconds;
            game.Click("SoundScreen/Buttons/Sound10");
            Assert.False(screen.ActiveSelf);
            Assert.True(music.IsPlaying);
            Assert.InRange(music.Time, stoppedAt, stoppedAt + 0.1f);
            game.Frames(30);
        }
        var left = Left(wav);
        File.Delete(wav);
        // Heard before, not while the screen is open (once the click is over), heard again after.
        Assert.True(Rms(left, opened - 1, opened - 0.1) > 0.02, "music on the first screen");
        Assert.True(Rms(left, opened + 0.2, opened + 0.6) < 1e-6, "silence on the sound screen");
        Assert.True(Rms(left, closed + 0.1, closed + 0.4) > 0.02, "music again after it");
    }


    static float[] Left(string path)
    {
        var bytes = File.ReadAllBytes(path);
        int data = bytes.AsSpan().IndexOf("data"u8) + 8;
        int frames = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(data - 4)) / 8;
        var left = new float[frames];
        for (int i = 0; i < frames; i++) left[i] = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(data + i * 8));
        return left;
    }

    static double Rms(float[] s, double from, double to)
    {
        int a = (int)(from * AudioSystem.SampleRate), b = (int)(to * AudioSystem.SampleRate);
        double sum = 0;
        for (int i = a; i < b; i++) sum += s[i] * (double)s[i];
        return Math.Sqrt(sum / Math.Max(1, b - a));
    }
}
