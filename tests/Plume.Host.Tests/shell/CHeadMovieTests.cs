// The intro movie headless: it lasts as long as its file's header says, then hides its parent and starts the
// scripts; without the file it logs why and still starts them.
using Plume.Engine;
using Plume.Engine.Tests;

namespace Plume.Host.Tests;

public class CHeadMovieTests
{
    static (Node intro, VideoPlayer player) PlaceIntro()
    {
        var intro = new Node("Intro");
        var movie = new Node("Movie");
        movie.SetParent(intro);
        var player = movie.AddComponent<VideoPlayer>();
        movie.AddComponent<CHeadMovie>();
        return (intro, player);
    }

    static int FramesUntilStarted(ScriptHostFixture fx, Node intro)
    {
        var host = LuaManager.GetInstance();
        host.LuaRequire("Update/LuaGame");
        int frames = 0;
        while (host.GetLuaTable("LuaGame")!["started"] == null && frames < 600)
        {
            fx.Engine.RunFrame();
            frames++;
            if (frames == 10) Assert.True(intro.ActiveSelf, "the intro shows while the movie plays");
        }
        Assert.Equal(0.0, host.GetLuaTable("LuaGame")!["started"]);   // "LuaGame.Start" with no arguments
        Assert.False(intro.ActiveSelf, "the intro is hidden at the end");
        return frames;
    }

    [Fact]
    public void The_movie_lasts_its_header_length_then_the_intro_hides_and_the_scripts_start()
    {
        using var fx = new ScriptHostFixture();
        string file = Path.Combine(fx.StreamingAssets, "Video", "movie.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, TestMovie.Bytes(600, 900, 0));   // 1.5 s
        try
        {
            var (intro, player) = PlaceIntro();
            int frames = FramesUntilStarted(fx, intro);
            Assert.Equal(1.5, player.Length);
            Assert.EndsWith("/Video/movie.mp4", player.Url);
            // 90 frames of 1/60 s, and a few to start, prepare and see the end.
            Assert.InRange(frames, 90, 96);
            Assert.DoesNotContain(fx.Logged, e => e.Level >= LogLevel.Error);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void A_missing_movie_is_logged_and_the_scripts_still_start()
    {
        using var fx = new ScriptHostFixture();
        var (intro, player) = PlaceIntro();
        int frames = FramesUntilStarted(fx, intro);
        Assert.InRange(frames, 1, 6);
        Assert.Equal(0, player.Length);
        Assert.Contains(fx.Logged, e => e.Level == LogLevel.Error && e.Message.StartsWith("VideoPlayer: cannot open '") && e.Message.Contains("/Video/movie.mp4"));
    }
}
