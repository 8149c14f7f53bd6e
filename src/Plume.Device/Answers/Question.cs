// A request waiting for a person to choose its outcome in the device overlay.
namespace Plume.Device;

public sealed class Question(string service, string request, Action<Outcome> reply)
{
    public string Service { get; } = service;
    /// <summary>What was asked, for the log ("StartPay(wechat, order-1)").</summary>
    public string Request { get; } = request;
    internal Action<Outcome> Reply { get; } = reply;
}
