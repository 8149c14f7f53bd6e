// The app's activity: a context, the package installer and permission requests, and the entry points of the app's
// own Android layer (login, payment and sharing through WeChat/QQ, one-tap phone login and SMS login).
using Plume.Engine;
using static Plume.Device.MethodTable;

namespace Plume.Device;

/// <summary>
/// Answers the Java calls made on the app's activity by looking them up in a method table. Setup
/// calls are accepted and do nothing, while login, payment, sharing and phone requests go through
/// Tencent or PhoneNum to Device.Request. The outcome handed back there selects a text from the
/// profile, which Device.Reply sends to the callback node the profile names.
/// </summary>
sealed class SimulatedActivity : SimulatedContext
{
    MethodTable? m_methods;
    readonly SimulatedApplication m_application;

    public SimulatedActivity(SimulatedDevice device) : base(device, device.Profile.ActivityClass) =>
        m_application = new SimulatedApplication(device);

    /// <summary>
    /// Built on first read and then kept. Both application getters return the one m_application, so
    /// callers see a stable object. A null permission array requests nothing.
    /// </summary>
    protected override MethodTable Methods => m_methods ??= ContextMethods(new MethodTable())
        .On("getApplication", [], _ => m_application)
        .On("getApplicationContext", [], _ => m_application)
        .On("startActivity", [O], a => Log.Info($"device: starts {a.Object<SimulatedIntent>(0)?.PackageName ?? "(no intent)"}"))
        .On("installApk", [O], a => Install(a.Object<JavaFile>(0)))
        .On("requestPermissions", [Strings, I], a => { foreach (var p in a.Strings(0) ?? []) Device.RequestPermission(p); })
        .On("InitTencentSDK", [S, S], _ => { })
        .On("StartLoginTencent", [S, S, S], a => Tencent("login", a))
        .On("StartPay", [S, S], a => Tencent("pay", a))
        .On("ShareText", [S, S], a => Tencent("share", a))
        .On("ShareImage", [S, S], a => Tencent("share", a))
        .On("ShareLink", [S, S], a => Tencent("share", a))
        .On("OpenWeChatApp", [], _ => { })
        .On("quitLoginPage", [], _ => { })
        .On("InitPhoneNumSdk", [S], _ => { })
        .On("CheckEnvAvailable", [I], _ => { })
        .On("accelerateLoginPage", [I], _ => { })
        .On("getLoginToken", [I], a => PhoneNum("phoneLogin", a, "TokenResultListenerCallBack"))
        .On("InitSmsAuthHelper", [S], _ => { })
        .On("sendVerifyCode", [I, S], a => PhoneNum("smsLogin", a, "SendVerifyCodeResult"))
        .On("updateToken", [L, S, S, S, S], _ => { });

    void Install(JavaFile? file)
    {
        if (file == null) throw new Engine.Android.AndroidException("java.lang.NullPointerException", "installApk: file is null");
        // A missing file is only logged and the call returns normally; a null file throws the Java
        // exception instead.
        if (!File.Exists(file.Path)) Log.Warning($"device: installApk: no package file at {file.Path}");
    }

    /// <summary>
    /// Cancel shares the failure callback, so only the text tells the two apart: a cancelled
    /// StartPay sends CommonFailListenerCallBack with the "pay" service's Cancel text. The service
    /// name must be a key in the profile's services, or the lookup throws.
    /// </summary>
    void Tencent(string service, Engine.Android.AndroidArgs a) =>
        Device.Request(service, $"{a.Method}({a})", outcome => Device.Reply(Device.Profile.TencentNode,
            outcome == Outcome.Succeed ? "CommonSuccessListenerCallBack" : "CommonFailListenerCallBack",
            Device.Profile.Service(service).TextFor(outcome)));

    /// <summary>
    /// The same callback carries success, failure and cancel, so the receiver has only the text to
    /// go by.
    /// </summary>
    void PhoneNum(string service, Engine.Android.AndroidArgs a, string callback) =>
        Device.Request(service, $"{a.Method}({a})", outcome =>
            Device.Reply(Device.Profile.PhoneNumNode, callback, Device.Profile.Service(service).TextFor(outcome)));
}
