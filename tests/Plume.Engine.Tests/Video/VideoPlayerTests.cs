/*
 * Checks movie lengths read from generated MP4 headers, and a player driven frame by frame through
 * Prepare and Play. Preparation finishes on a later frame, and playing then lasts for the length
 * found. A missing file still ends up prepared, so code waiting on it goes on, but it logs an
 * error and stops.
 */
using Plume.Engine;

namespace Plume.Engine.Tests.Video;

public class VideoPlayerTests
{
    /// <summary>
    /// The length is duration divided by timescale: 2500 / 1000 = 2.5, and 270000 / 90000 = 3 in a
    /// version 1 header.
    /// </summary>
    [Theory]
    [InlineData(1000u, 2500ul, 0, 2.5)]
    [InlineData(90000u, 90000ul * 3, 1, 3.0)]
    public void TheMovieLengthComesFromItsHeader(uint timescale, ulong duration, int version, double seconds)
    {
        Assert.Equal(seconds, Mp4Header.ReadDuration(new MemoryStream(TestMovie.Bytes(timescale, duration, version))));
        // The box claims 9 bytes but only 8 follow, so the answer is null and not an exception.
        Assert.Null(Mp4Header.ReadDuration(new MemoryStream(new byte[] { 0, 0, 0, 9, (byte)'m', (byte)'o', (byte)'o', (byte)'v' })));
    }

    [Fact]
    public void PreparedOnALaterFrameThenPlayingForTheMovieLength()
    {
        using var fx = new EngineFixture(frameTime: 0.1);
        string file = Path.Combine(fx.Home, "movie.mp4");
        File.WriteAllBytes(file, TestMovie.Bytes(1000, 1000, 0));
        var player = new Node("Video").AddComponent<VideoPlayer>();
        player.Url = file;
        player.Prepare();
        Assert.False(player.IsPrepared);
        fx.Frames(1);
        Assert.True(player.IsPrepared);
        Assert.Equal(1.0, player.Length);
        player.Play();
        int frames = 0;
        // The cap turns a player that never stops into a failure instead of a hang.
        while (player.IsPlaying && frames < 100) { fx.Frames(1); frames++; }
        // One second at 0.1 a frame is ten frames, with one to spare either way.
        Assert.InRange(frames, 9, 11);
    }

    [Fact]
    public void AMissingFileIsLoggedAndEndsAtOnce()
    {
        using var fx = new EngineFixture();
        var player = new Node("Video").AddComponent<VideoPlayer>();
        player.Url = Path.Combine(fx.Home, "Video", "movie.mp4");
        player.Prepare();
        fx.Frames(1);
        Assert.True(player.IsPrepared);
        player.Play();
        fx.Frames(1);
        Assert.False(player.IsPlaying);
        Assert.Contains(fx.Logged, e => e.Level == LogLevel.Error && e.Message.Contains("movie.mp4"));
    }
}
