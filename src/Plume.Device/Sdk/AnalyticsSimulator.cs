// Desktop analytics: logs what the game reports.
using Plume.Engine;
using Plume.Host;

namespace Plume.Device;

public sealed class AnalyticsSimulator : IAnalytics
{
    public void Init(string appId, string channelId, string custom) =>
        Log.Info($"[analytics] Init(appId={appId}, channelId={channelId}, custom=\"{custom}\")");
}
