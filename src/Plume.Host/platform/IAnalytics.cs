// The analytics SDK as the shell calls it at start-up.
namespace Plume.Host;

public interface IAnalytics
{
    void Init(string appId, string channelId, string custom);
}
