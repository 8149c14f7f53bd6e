// Alipay payment through the app's Alipay bridge, which answers to the node named at initialisation.
using Plume.Engine.Android;

namespace Plume.Host;

/// <summary>
/// Sends Alipay orders to a bridge object and passes its two outcomes on to the scripts. InitALiPay
/// has to run first: it fetches the bridge and tells it which node to answer, and until then
/// StartPay does nothing. Callbacks belong in place before StartPay, because a result that finds
/// none set is dropped.
/// </summary>
public class ALiManager : MonoSingleton<ALiManager>
{
    public const string BridgeClassName = "com.zendrako.plume.alipay.AliPayBridge";

    public static AndroidObject? _plugin;
    public PayResultListenerCallBack? mPaySuccessListenerCallBack;
    public PayResultListenerCallBack? mPayFailListenerCallBack;

    public void InitALiPay()
    {
        if (Engine.Engine.Require().Application.IsEditor) return;
        if (AndroidSide.Available)
        {
            // The old reference is released before the static field is overwritten, so
            // initialising again does not leave it behind.
            _plugin?.Dispose();
            _plugin = AndroidSide.BridgeInstance(BridgeClassName);
        }
        if (_plugin != null) Init(Node.Name);
    }

    public void Init(string gameObject) => _plugin?.Call("InitALiPay", gameObject);

    public void StartPay(string orderStr) => _plugin?.Call("StartPay", orderStr);

    /// <summary>
    /// Replaces both callbacks at once; passing null for one silences that outcome.
    /// </summary>
    public void SetPayResultListenerCallBack(PayResultListenerCallBack? success, PayResultListenerCallBack? fail)
    {
        mPaySuccessListenerCallBack = success;
        mPayFailListenerCallBack = fail;
    }

    public void ALiPaySuccessResult(string message) => mPaySuccessListenerCallBack?.Invoke(message);
    public void ALiPayFailResult(string message) => mPayFailListenerCallBack?.Invoke(message);

    protected override void OnDestroy()
    {
        _plugin?.Dispose();
        // Clearing the static field turns later calls into no-ops instead of calls on a disposed
        // object.
        _plugin = null;
    }
}
