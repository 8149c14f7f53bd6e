using Plume.Engine;

namespace Plume.Host.Tests;

public class JsonAndWaitTests
{
    public class Save
    {
        public string name = "";
        public int level;
        public List<int> items = new();
    }

    [Fact]
    public void JsonUtil_round_trips_public_fields_and_keeps_chinese_text()
    {
        var json = JsonUtil.toJson(new Save { name = "玩家", level = 3, items = { 1, 2 } });
        Assert.Equal("{\"name\":\"玩家\",\"level\":3,\"items\":[1,2]}", json);
        var back = JsonUtil.parse<Save>(json)!;
        Assert.Equal(("玩家", 3, "1,2"), (back.name, back.level, string.Join(",", back.items)));
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => JsonUtil.parse<Save>("{"));
    }

    [Fact]
    public void Utf8_conversions_replace_invalid_sequences()
    {
        Assert.Equal(new byte[] { 0xE4, 0xB8, 0xAD }, StringUtils.StringToByteArray("中"));
        Assert.Equal("a\uFFFDb", Utils.ByteToString(new byte[] { 0x61, 0xFF, 0x62 }));
    }

    [Fact]
    public void Game_time_waits_are_shared_per_length_and_real_time_waits_are_not()
    {
        Assert.Same(WaitForUtils.WaitForSecond(0.5f), WaitForUtils.WaitForSecond(0.5f));
        Assert.NotSame(WaitForUtils.WaitForSecond(0.5f), WaitForUtils.WaitForSecond(0.25f));
        Assert.NotSame(WaitForUtils.WaitForSecondsRealtime(1), WaitForUtils.WaitForSecondsRealtime(1));
        Assert.Same(WaitForEndOfFrame.Instance, WaitForUtils.WaitFrame);
    }

    sealed class Owner : Component { }

    [Fact]
    public void Delayed_calls_follow_their_clock()
    {
        using var host = new HeadlessHost();
        var owner = new Node("owner").AddComponent<Owner>();
        int now = 0, real = 0, game = 0;
        MiscUtils.InvokeForRealTime(owner, () => now++, 0);
        Assert.Equal(1, now);

        Time.TimeScale = 0; // paused game: real time goes on, game time does not
        MiscUtils.InvokeForRealTime(owner, () => real++, 0.1f);
        MiscUtils.InvokeForUnrealTime(owner, () => game++, 0.1f);
        for (int i = 0; i < 12; i++) host.Engine.RunFrame();
        Assert.Equal((1, 0), (real, game));
        Time.TimeScale = 1;
        for (int i = 0; i < 12; i++) host.Engine.RunFrame();
        Assert.Equal((1, 1), (real, game));

        var stopped = MiscUtils.InvokeForUnrealTime(owner, () => game++, 0.05f);
        stopped.Stop();
        var orphan = MiscUtils.InvokeForUnrealTime(owner, () => game++, 0.05f);
        EngineObject.DestroyImmediate(owner.Node);
        for (int i = 0; i < 12; i++) host.Engine.RunFrame();
        Assert.Equal(1, game);
        Assert.False(orphan.IsRunning);
    }

    enum Three { A, B, C }

    [Fact]
    public void Small_device_and_unit_helpers()
    {
        using var host = new HeadlessHost();
        Assert.Equal(3, MiscUtils.GetEnumCount<Three>());
        Assert.Equal(0, MiscUtils.GetEnumCount<int>());
        Assert.Equal(1.5f, MiscUtils.GetMillionFromByte(1_572_864));
        Assert.Equal("Android", MiscUtils.GetCurrentPlatform());
        Assert.True(MiscUtils.IsNetworkConnecting());
        host.Engine.Application.InternetReachability = NetworkReachability.NotReachable;
        Assert.False(MiscUtils.IsNetworkConnecting());
        host.InstallDevice("""{ "network": "carrier" }""");
        Assert.True(MiscUtils.IsNetworkConnecting());
        host.InstallDevice("""{ "network": "none" }""");
        Assert.False(MiscUtils.IsNetworkConnecting());
        Assert.NotNull(MiscUtils.GetIP(1));
        Assert.Matches("^[0-9A-F]*$", MiscUtils.GetDeviceMacAddress());
    }
}
