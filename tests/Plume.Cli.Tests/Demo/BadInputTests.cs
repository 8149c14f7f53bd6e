// Broken builds of the demo: each fault is named in the engine log, the frames go on, and nothing stored is lost.
using Plume.Engine;

namespace Plume.Cli.Tests.Demo;

/// <summary>
/// Each fault is applied at one of two moments: GameWith changes the content before a build, while
/// Break damages the finished bundles in the test's own copy.
/// </summary>
public class BadInputTests
{
    public static TheoryData<string, string> Faults => new()
    {
        { "no StreamingAssets folder", "StreamingAssets" },
        { "an unreadable bundle", "screens" },
        { "a syntax error in the entry module", "Update/LuaGame" },
        { "no entry module", "Update/LuaGame" },
    };

    /// <summary>
    /// Returns null for faults that need no special build, which makes DemoGame copy the shared
    /// one.
    /// </summary>
    static string? GameWith(string fault)
    {
        switch (fault)
        {
            case "a syntax error in the entry module":
            case "no entry module":
                string content = DemoGame.CopyContent(Path.Combine(Path.GetTempPath(), "plume-demo-content-" + Guid.NewGuid().ToString("N")));
                string entry = Path.Combine(content, "lua", "Update", "LuaGame.lua");
                if (fault == "no entry module") File.Delete(entry);
                else File.WriteAllText(entry, "LuaGame = {}\nfunction LuaGame.Start()\n  print(\"never\"\nend\n");
                return DemoGame.Build(content);
            default:
                return null;
        }
    }

    /// <summary>
    /// Must run after DemoGame has made its copy and before Launch; faults already built into the
    /// content match neither line and pass through.
    /// </summary>
    static void Break(DemoGame game, string fault)
    {
        string streaming = Path.Combine(game.Game, "StreamingAssets");
        if (fault == "no StreamingAssets folder") Directory.Delete(streaming, true);
        if (fault == "an unreadable bundle") File.WriteAllText(Path.Combine(streaming, "screens"), "not a bundle");
    }

    static string Reason(string fault) => fault switch
    {
        "no StreamingAssets folder" => "does not exist",
        "an unreadable bundle" => "is damaged",
        "a syntax error in the entry module" => "Update/LuaGame:4: ')' expected",
        _ => "not found",
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_build_is_named_in_the_log_and_the_game_runs_on(string fault, string named)
    {
        using var game = new DemoGame(GameWith(fault));
        Break(game, fault);
        // A player who agreed earlier under this package version, with something stored.
        Directory.CreateDirectory(game.Persistent);
        // With consent and the Clear1 mark already stored, the launch goes straight to GameStart
        // and skips the wipe, so Keep and keep.txt have to survive.
        File.WriteAllText(Path.Combine(game.Home, "prefs.json"),
            """{ "Clear1": { "string": "1" }, "IsConfirm": { "int": 1 }, "Keep": { "string": "me" } }""");
        File.WriteAllText(Path.Combine(game.Persistent, "keep.txt"), "kept");

        game.Launch();
        // The name and the reason must stand in the same log line; two separate lines would not
        // do.
        game.RunUntil(() => game.Logged.Any(l => l.Contains(named, StringComparison.Ordinal) && l.Contains(Reason(fault), StringComparison.Ordinal)),
            $"a line naming {named}");
        int frame = game.Engine.TimeState.FrameCount;
        game.Frames(30);
        // The counter must rise by exactly 30, so the fault has not stopped the frame loop.
        Assert.Equal(frame + 30, game.Engine.TimeState.FrameCount);
        Assert.Equal("GameStart", game.ActiveScene);
        Assert.Equal("me", game.Engine.Preferences.GetString("Keep"));
        Assert.Equal(1, game.Engine.Preferences.GetInt("IsConfirm", 0));
        Assert.Equal("kept", File.ReadAllText(Path.Combine(game.Persistent, "keep.txt")));
    }
}
