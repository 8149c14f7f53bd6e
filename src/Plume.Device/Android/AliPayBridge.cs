// The app's Alipay bridge: told which node gets its results, then answers each payment there.
using Plume.Engine;
using static Plume.Device.MethodTable;

namespace Plume.Device;

/// <summary>
/// Simulates the payment bridge: InitALiPay stores the node that receives results, and StartPay
/// files a request with the device and sends that node a success or fail message once the outcome
/// is known. InitALiPay must come first, or the payment is dropped with a warning.
/// </summary>
sealed class AliPayBridge(SimulatedDevice device) : DeviceObject(device, ClassName)
{
    public new const string ClassName = "com.zendrako.plume.alipay.AliPayBridge";

    MethodTable? m_methods;
    string? m_node;

    protected override MethodTable Methods => m_methods ??= new MethodTable()
        .On("InitALiPay", [S], a => m_node = a.String(0))
        .On("StartPay", [S], a =>
        {
            if (m_node == null)
            {
                Log.Warning("device: AliPayBridge.StartPay before InitALiPay; the result has nowhere to go");
                return;
            }
            // Copied so that the callback keeps the node of this payment even if InitALiPay names
            // another before the outcome arrives.
            string node = m_node;
            Device.Request("alipay", $"StartPay({a})", outcome => Device.Reply(node,
                outcome == Outcome.Succeed ? "ALiPaySuccessResult" : "ALiPayFailResult", Device.Profile.Service("alipay").TextFor(outcome)));
        });
}
