/*
 * Runs the registered device scene for 2.5 simulated seconds and counts the traces it leaves:
 * login requests recorded by the device, matching success lines in the engine's log, and no log
 * entry of a level other than Info.
 */
using Plume.Engine;

namespace Plume.Device.Tests;

public class DeviceSceneTests
{
    [Fact]
    public void TheDeviceSceneAsksOnceASecondAndGetsEachAnswer()
    {
        using var fx = new DeviceFixture();
        DeviceTestScene.Register();
        fx.Engine.Engine.Scenes.Source = TestSceneCatalog.SourceFor("device");
        fx.Engine.Engine.Scenes.LoadScene(0);
        // 150 frames of 1/60 s: requests at 0, 1 and 2 seconds, each answered a frame later.
        fx.Engine.Frames(150);
        Assert.Equal(3, fx.Device.CallsTo("StartLoginTencent").Count());
        Assert.Equal(3, fx.Engine.Logged.Count(e => e.Message.StartsWith("device: login StartLoginTencent(") && e.Message.EndsWith("-> succeed")));
        Assert.DoesNotContain(fx.Engine.Logged, e => e.Level != LogLevel.Info);
    }
}
