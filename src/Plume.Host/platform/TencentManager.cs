// WeChat and QQ login, payment and sharing through the app's Android layer; its results come back as messages to
// this manager's node.
using Plume.Engine;
using Plume.Engine.Android;

namespace Plume.Host;

/// <summary>
/// Forwards WeChat and QQ requests to the current Android activity and returns their outcomes
/// through one success and one failure callback. InitTencentSDK must run first, because it takes
/// the activity reference and sends the two app IDs; earlier requests are dropped. Login, payment
/// and sharing share the same pair of callbacks, so a caller should register its own before
/// starting a request.
/// </summary>
public class TencentManager : MonoSingleton<TencentManager>
{
    public CommonResultListenerCallBack? mSuccessListenerCallBack;
    public CommonResultListenerCallBack? mFailListenerCallBack;
    public AndroidObject? mAndroidTencent;
    /// <summary>
    /// Read when InitTencentSDK runs, so scripts that change either ID must do it before then.
    /// </summary>
    public string mWechatAppID = BuildIds.Current.WechatAppId;
    public string mQQAppID = BuildIds.Current.QQAppId;

    public void InitTencentSDK()
    {
        if (!AndroidSide.Available) return;
        mAndroidTencent?.Dispose();
        // A new reference owned by this manager; the previous one is disposed first so that
        // repeated initialisation does not pile them up.
        mAndroidTencent = AndroidSide.Activity();
        Log.Info("安卓初始化");
        mAndroidTencent!.Call("InitTencentSDK", mWechatAppID, mQQAppID);
    }

    public void SetCommonResultListenerCallBack(CommonResultListenerCallBack? success, CommonResultListenerCallBack? fail)
    {
        mSuccessListenerCallBack = success;
        mFailListenerCallBack = fail;
    }

    /// <summary>
    /// The platform argument goes to the Android layer unchecked, which picks the service there.
    /// </summary>
    public void StartLoginTencent(string platform, string scope, string state) => Forward("StartLoginTencent", platform, scope, state);
    public void StartPay(string platform, string orderStr) => Forward("StartPay", platform, orderStr);
    public void ShareText(string platform, string jsonStr) => Forward("ShareText", platform, jsonStr);
    public void ShareImage(string platform, string jsonStr) => Forward("ShareImage", platform, jsonStr);
    public void ShareLink(string platform, string jsonStr) => Forward("ShareLink", platform, jsonStr);
    public void OpenWeChatApp() => Forward("OpenWeChatApp");

    /// <summary>From the Android layer. The message may carry a login code, so it is not logged.</summary>
    public void CommonSuccessListenerCallBack(string message)
    {
        Log.Info("原生回调成功：");
        mSuccessListenerCallBack?.Invoke(message);
    }

    public void CommonFailListenerCallBack(string message)
    {
        // Unlike a success message, the failure text is logged in full.
        Log.Info("原生回调失败：" + message);
        mFailListenerCallBack?.Invoke(message);
    }

    void Forward(string method, params object?[] args)
    {
        // A dropped request raises neither callback, so the scripts hear nothing back.
        if (!AndroidSide.Available || mAndroidTencent == null) return;
        mAndroidTencent.Call(method, args);
    }

    protected override void OnDestroy()
    {
        mAndroidTencent?.Dispose();
        // With the field null, Forward ignores calls made after destruction.
        mAndroidTencent = null;
    }
}
