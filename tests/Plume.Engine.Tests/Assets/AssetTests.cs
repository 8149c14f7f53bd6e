// Asset files read from their bytes: audio headers, fonts, materials, sprite sheets, text.
using System.Text;
using System.Text.Json;
using Plume.Engine;

namespace Plume.Engine.Tests;

public class AssetTests
{
    /// <summary>
    /// Builds a small WAV file in memory whose sample data are all zero bytes; frames counts
    /// samples per channel. The RIFF size is left at 0, so the reader has to accept a file whose
    /// outer size is wrong.
    /// </summary>
    static byte[] Wav(short channels, int rate, short bits, int frames, bool extraChunk)
    {
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        // Bytes for one sample of all channels: 1 channel at 16 bits gives 2, and 2 channels at 8
        // bits also give 2.
        int block = channels * bits / 8;
        // The u8 literals are written as bare bytes; writing a string would put a length in front
        // and break the chunk ids.
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write(channels); w.Write(rate); w.Write(rate * block); w.Write((short)block); w.Write(bits);
        // The chunk states 3 bytes but 4 follow, since RIFF pads chunks to an even length. A
        // reader that skips only 3 would miss the "data" chunk.
        if (extraChunk) { w.Write("LIST"u8); w.Write(3); w.Write(new byte[4]); }
        w.Write("data"u8); w.Write(frames * block); w.Write(new byte[frames * block]);
        return ms.ToArray();
    }

    [Fact]
    public void AudioClipsReportChannelsFrequencyAndLength()
    {
        var mp3 = File.ReadAllBytes(Path.Combine(TestContent.Folder, "assets/ui/login/beep.mp3"));
        // A sample count of -1 marks a clip whose exact length is not checked. For the others the
        // length is samples / rate: 2205 / 22050 = 0.1 seconds and 11025 / 11025 = 1 second.
        var cases = new (byte[] bytes, AudioFormat format, int channels, int rate, long samples)[]
        {
            (Wav(1, 22050, 16, 2205, false), AudioFormat.Wav, 1, 22050, 2205),
            (Wav(2, 11025, 8, 11025, true), AudioFormat.Wav, 2, 11025, 11025),
            (mp3, AudioFormat.Mp3, 1, 22050, -1),
        };
        foreach (var (bytes, format, channels, rate, samples) in cases)
        {
            var clip = AudioClip.Read(bytes, format, "clip");
            Assert.Equal((channels, rate), (clip.Channels, clip.Frequency));
            if (samples >= 0) Assert.Equal((samples, samples / (float)rate), (clip.Samples, clip.Length));
            else Assert.InRange(clip.Length, 0.5f, 2f);
            // The clip holds the very array it was given, so a caller must not change it
            // afterwards.
            Assert.Same(bytes, clip.EncodedData);
        }
        // The first case ends after 36 bytes (12 for RIFF, 8 for the chunk head, 16 for the
        // format), so the format is complete but there is no "data" chunk.
        var damaged = new (byte[] bytes, AudioFormat format)[]
        {
            (Wav(1, 8000, 16, 10, false)[..36], AudioFormat.Wav),
            ("RIFF....AVI "u8.ToArray(), AudioFormat.Wav),
            (Encoding.ASCII.GetBytes(new string('o', 200)), AudioFormat.Ogg),
            (new byte[300], AudioFormat.Mp3),
        };
        foreach (var (bytes, format) in damaged) Assert.Throws<InvalidDataException>(() => AudioClip.Read(bytes, format));
    }

    [Fact]
    public void FontsLoadFromTheirFileAndOtherFilesAreErrorsNamingThePath()
    {
        using var t = new EngineFixture();
        Directory.CreateDirectory(Path.Combine(t.Home, "fonts"));
        // Needs the DejaVu font installed at this path; elsewhere the test fails here, before any
        // loading.
        File.Copy("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", Path.Combine(t.Home, "fonts/DejaVuSans.ttf"));
        // A PNG under a font's name, so the failure comes from its content and not from a missing
        // file.
        File.Copy(Path.Combine(TestContent.Folder, "assets/ui/common/atlas.png"), Path.Combine(t.Home, "fonts/fake.ttf"));
        var files = new FolderAssets(t.Home);
        Assert.Equal("dejavusans", Assert.IsType<Font>(files.Load("fonts/DejaVuSans.ttf")).Name);
        // Loaded without its extension, yet the error must name the full file, "fonts/fake.ttf".
        var ex = Assert.Throws<InvalidDataException>(() => files.Load("fonts/fake"));
        Assert.StartsWith("fonts/fake.ttf: ", ex.Message);
    }

    [Fact]
    public void MaterialsReadShaderAndPropertiesAndNameEachBadField()
    {
        using var t = new EngineFixture();
        var assets = new FolderAssets(TestContent.Folder);
        var good = Material.Read(File.ReadAllBytes(Path.Combine(TestContent.Folder, "assets/ui/common/glow.mat.json")), "glow.mat.json", assets);
        Assert.Equal(("UI/Glow", 2.5f, new Color(1, 0.5f, 0, 1)), (good.ShaderName, good.GetFloat("_Strength"), good.GetColor("_Color")));
        // The material shares the texture that the asset source hands out and has no copy of its
        // own.
        Assert.Same(assets.Load("assets/ui/common/atlas.png"), good.GetTexture("_MainTex"));
        Assert.False(good.HasProperty("_Other"));

        // Three faults in one file: text instead of a number, a colour with two parts, and a
        // texture that does not exist. Reading goes on after each, so a single exception lists all
        // of them.
        var bad = """{"shader": "X", "floats": {"_A": "big"}, "colors": {"_C": [1, 2]}, "textures": {"_T": {"asset": "assets/none.png"}}}"""u8.ToArray();
        var ex = Assert.Throws<ContentException>(() => Material.Read(bad, "bad.mat.json", assets));
        Assert.Equal(new[] { "floats._A", "colors._C", "textures._T" }, ex.Problems.Select(p => p.Field));
        Assert.All(ex.Problems, p => Assert.Equal("bad.mat.json", p.File));
        // With no textures to resolve, null is accepted as the asset source, and the missing
        // shader is the only problem.
        Assert.Equal("shader", Assert.Single(Assert.Throws<ContentException>(() => Material.Read("{}"u8, "m.mat.json", null)).Problems).Field);
    }

    [Fact]
    public void SpriteSheetsCutTexturesAndNameRectanglesOutsideThem()
    {
        using var doc = JsonDocument.Parse("""
            {"pixelsPerUnit": 50, "sprites": [
              {"name": "a", "rect": [0, 0, 8, 8]},
              {"name": "b", "rect": [4, 4, 8, 8], "pivot": [0, 1], "pixelsPerUnit": 10},
              {"rect": [0, 0, 1, 1]}]}
            """);
        var ex = Assert.Throws<ContentException>(() => SpriteSheet.Read(doc.RootElement, "pic", "pic.png.sprites.json"));
        // Indexes in field names start at 0, so the third sprite, which has no name, is
        // sprites[2].
        Assert.Equal("sprites[2].name", Assert.Single(ex.Problems).Field);

        using var good = JsonDocument.Parse("""{"pixelsPerUnit": 50, "sprites": [{"name": "a", "rect": [0, 0, 8, 8]}, {"name": "b", "rect": [4, 4, 8, 8], "pixelsPerUnit": 10}]}""");
        var sheet = SpriteSheet.Read(good.RootElement, "pic", "pic.png.sprites.json");
        var problems = new List<ContentProblem>();
        // Rectangles are checked only here, once a texture size is given. At 10 by 10, "a" ends at
        // 8 and fits, while "b" ends at 4 + 8 = 12 and does not; the 16 by 16 texture below holds
        // both.
        sheet.Check(10, 10, "pic.png.sprites.json", problems);
        Assert.Equal("sprites[1].rect", Assert.Single(problems).Field);
        var sprites = sheet.Cut(new Texture(16, 16));
        // A sprite's own pixelsPerUnit wins over the sheet's value of 50.
        Assert.Equal(new[] { ("a", 50f), ("b", 10f) }, sprites.Select(s => (s.Name, s.PixelsPerUnit)));

        // Without a sprites list the whole texture becomes one sprite, which takes the name passed
        // to Read.
        using var whole = JsonDocument.Parse("""{"pivot": [0, 0], "border": [1, 2, 3, 4]}""");
        var one = Assert.Single(SpriteSheet.Read(whole.RootElement, "pic", "f").Cut(new Texture(6, 4)));
        Assert.Equal(("pic", new Rect(0, 0, 6, 4), new System.Numerics.Vector4(1, 2, 3, 4)), (one.Name, one.Rect, one.Border));
    }

    [Fact]
    public void TextAssetsKeepBytesAndReadTextWithoutAByteOrderMark()
    {
        // The first three bytes are the UTF-8 byte order mark: they stay in Bytes but are left out
        // of Text.
        var bytes = new byte[] { 0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i' };
        var text = new TextAsset(bytes, "t.txt");
        Assert.Same(bytes, text.Bytes);
        Assert.Equal("hi", text.Text);
    }
}
