// One-tap phone-number login, with SMS verification as the fallback, through the app's Android layer.
using System.Globalization;
using Plume.Engine;
using Plume.Engine.Android;

namespace Plume.Host;

/// <summary>
/// Passes phone-login requests to the current Android activity and hands the answers to three
/// script callbacks. InitSDK must run first, as it takes the activity reference that Forward needs;
/// before that, and off Android, requests are dropped without an error. Results arrive later
/// through the public result methods, which log them and invoke whichever callback is registered at
/// that moment.
/// </summary>
public class PhoneNumManager : MonoSingleton<PhoneNumManager>
{
    public TokenResultListenerCallBack? mTokenResultListenerCallBack;
    public TokenResultListenerCallBack? mCodeTokenResultListenerCallBack;
    public TokenResultListenerCallBack? mChangeCodeLoginCallBack;
    public AndroidObject? mAndroidPhoneNum;
    public string mAndroidKey = BuildIds.Current.PhoneLoginAndroidKey;
    /// <summary>
    /// Exposed to the scripts, but InitSDK sends only the Android key.
    /// </summary>
    public string mIosKey = BuildIds.Current.PhoneLoginIosKey;

    public void InitSDK()
    {
        if (!AndroidSide.Available) return;
        mAndroidPhoneNum?.Dispose();
        // Activity() gives a new reference that this manager owns, which is why it is disposed on
        // a repeated InitSDK and in OnDestroy.
        mAndroidPhoneNum = AndroidSide.Activity();
        Log.Info("安卓初始化");
        mAndroidPhoneNum!.Call("InitPhoneNumSdk", mAndroidKey);
    }

    /// <summary>1: one-tap token, 2: SMS-login token, 3: switch to SMS login; other types are ignored.</summary>
    public void SetTokenResultListenerCallBack(int tokenType, TokenResultListenerCallBack? callback)
    {
        // Each type has one slot, so a second registration replaces the first and null clears it.
        switch (tokenType)
        {
            case 1: mTokenResultListenerCallBack = callback; break;
            case 2: mCodeTokenResultListenerCallBack = callback; break;
            case 3: mChangeCodeLoginCallBack = callback; break;
        }
    }

    public void CheckEnvAvailable(int type) => Forward("CheckEnvAvailable", type);
    public void GetLoginToken(int timeout) => Forward("getLoginToken", timeout);
    public void AccelerateLoginPage(int timeout) => Forward("accelerateLoginPage", timeout);
    public void QuitLoginPage() => Forward("quitLoginPage");
    public void InitSmsAuthHelper(string sCode) => Forward("InitSmsAuthHelper", sCode);
    public void SendVerifyCode(int countryCode, string phoneNum) => Forward("sendVerifyCode", countryCode, phoneNum);

    /// <summary>A non-numeric expiry time is the caller's error; nothing is sent then.</summary>
    public void UpdateCodeToken(string expirdTime, string bizToken, string stsToken, string keyID, string keySecret)
    {
        // Parsed before the Android check, so bad text throws on other platforms too. Only digits
        // with an optional leading sign pass: "3600" gives 3600, while "3,600" or " 3600" throws
        // FormatException and a value beyond the range of long throws OverflowException.
        long expiry = long.Parse(expirdTime, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        Forward("updateToken", expiry, bizToken, stsToken, keyID, keySecret);
    }

    public void TokenResultListenerCallBack(string message)
    {
        Log.Info("一键登录：" + message);
        mTokenResultListenerCallBack?.Invoke(message);
    }

    public void SendVerifyCodeResult(string token)
    {
        Log.Info("短信登录回调：" + token);
        mCodeTokenResultListenerCallBack?.Invoke(token);
    }

    public void ChangeToCodeLogin()
    {
        Log.Info("切换到短信登录");
        // The switch carries no data, but the callback type requires a message, so the scripts get
        // an empty string.
        mChangeCodeLoginCallBack?.Invoke("");
    }

    void Forward(string method, params object?[] args)
    {
        // Covers both a platform without the Android layer and a call made before InitSDK or after
        // OnDestroy.
        if (!AndroidSide.Available || mAndroidPhoneNum == null) return;
        mAndroidPhoneNum.Call(method, args);
    }

    protected override void OnDestroy()
    {
        mAndroidPhoneNum?.Dispose();
        mAndroidPhoneNum = null;
    }
}
