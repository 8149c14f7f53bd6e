// The desktop stand-in for the phone around the app: registers the simulated Android classes into the engine's bridge,
// keeps a journal of every call made to them, and answers requests as the device profile says.
using Plume.Engine;
using Plume.Engine.Android;
using Plume.Host;

namespace Plume.Device;

/// <summary>One call into the simulated Android side: class, method, and the arguments as text.</summary>
public sealed record DeviceCall(string ClassName, string Method, string Arguments, int Frame);

public sealed class SimulatedDevice
{
    readonly Engine.Engine m_engine;
    readonly List<DeviceCall> m_calls = new();
    readonly HashSet<string> m_granted = new(StringComparer.Ordinal);

    SimulatedDevice(Engine.Engine engine, DeviceProfile profile, bool interactive)
    {
        m_engine = engine;
        Profile = profile;
        Answers = new AnswerDesk(profile, interactive);
        foreach (var (permission, answer) in profile.Permissions)
            if (answer == PermissionAnswer.Granted) m_granted.Add(permission);
        Bridge = AndroidBridge.Current;
        Push = new PushBridge(this);
        AliPay = new AliPayBridge(this);
        Ads = new AdSimulator(this);
        Store = new StoreSimulator(this);
    }

    /// <summary>
    /// Puts the simulated phone under the engine: the activity, the classes the app's code calls, and (with a window,
    /// or when asked) the overlay that lets a person answer requests whose profile answer is "ask".
    /// </summary>
    public static SimulatedDevice Install(Engine.Engine engine, DeviceProfile profile, bool? interactive = null)
    {
        var device = new SimulatedDevice(engine, profile, interactive ?? !engine.Backend.IsHeadless);
        var bridge = device.Bridge;
        bridge.Activity = new SimulatedActivity(device);
        bridge.Register(new JavaFileClass());
        bridge.Register(new JavaIntegerClass());
        bridge.Register(new SecureSettingsClass(device));
        bridge.Register(new BridgeClass(AliPayBridge.ClassName, device.AliPay));
        bridge.Register(new BridgeClass(PushBridge.ClassName, device.Push));
        engine.Services.Set(device);
        engine.Application.InternetReachability = profile.Network;
        PlatformSdks.Ads = device.Ads;
        PlatformSdks.Tap = device.Store;
        if (!engine.Backend.IsHeadless) device.Ads.Screen = new AdScreen(engine);
        if (device.Answers.Interactive) device.Overlay = new AnswerOverlay(engine, device.Answers, device);
        Log.Info($"device: simulated phone from the {profile.Source} profile ({profile.InstalledPackages.Count} packages installed)");
        return device;
    }

    /// <summary>The device of the current engine, or null when none is installed.</summary>
    public static SimulatedDevice? Current => Engine.Engine.Current?.Services.Get<SimulatedDevice>();

    public DeviceProfile Profile { get; }
    public AnswerDesk Answers { get; }
    public AndroidBridge Bridge { get; }
    public AnswerOverlay? Overlay { get; private set; }
    internal PushBridge Push { get; }
    /// <summary>The ad-mediation SDK's stand-in.</summary>
    public AdSimulator Ads { get; }
    /// <summary>The store SDK's stand-in.</summary>
    public StoreSimulator Store { get; }
    internal AliPayBridge AliPay { get; }

    /// <summary>The network the phone is on now; the app reads it as Application.internetReachability.</summary>
    public NetworkReachability Network => m_engine.Application.InternetReachability;

    /// <summary>Moves the phone to another network (the overlay's network button and key N do this at run time).</summary>
    public void SetNetwork(NetworkReachability network)
    {
        m_engine.Application.InternetReachability = network;
        Log.Info($"device: network {DeviceProfile.NetworkNames[(int)network]}");
    }

    /// <summary>Every call made to the simulated classes, in order.</summary>
    public IReadOnlyList<DeviceCall> Calls => m_calls;

    public IEnumerable<DeviceCall> CallsTo(string method) => m_calls.Where(c => c.Method == method);

    public bool IsGranted(string permission) => m_granted.Contains(permission);

    internal void Record(string className, AndroidArgs args, bool log)
    {
        var call = new DeviceCall(className, args.Method, args.ToString(), m_engine.TimeState.FrameCount);
        m_calls.Add(call);
        if (log) Log.Info($"device: {ShortName(className)}.{args.Method}({call.Arguments})");
    }

    /// <summary>A call into a simulated SDK, journaled and logged like the Android calls.</summary>
    internal void RecordSdk(string sdk, string method, params object?[] args)
    {
        var call = new DeviceCall(sdk, method, AndroidArgs.Format(args), m_engine.TimeState.FrameCount);
        m_calls.Add(call);
        Log.Info($"device: {sdk}.{method}({call.Arguments})");
    }

    /// <summary>Sends a push event (for example "OnReceiveNotification") to the node the push bridge was told about.</summary>
    public void DeliverPush(string method, string text) => Push.Deliver(method, text);

    /// <summary>Runs the action on the main thread at its next frame; safe from any thread.</summary>
    internal void OnMainThread(Action action) => m_engine.MainThread.Post(action);

    static string ShortName(string className) => className[(className.LastIndexOf('.') + 1)..];

    /// <summary>Answers a permission request as the profile says; unlisted permissions are granted.</summary>
    internal void RequestPermission(string permission)
    {
        var answer = Profile.Permissions.GetValueOrDefault(permission, PermissionAnswer.Grant);
        if (answer != PermissionAnswer.Deny) m_granted.Add(permission);
        Log.Info($"device: permission {permission} {(answer == PermissionAnswer.Deny ? "refused" : "granted")}");
    }

    /// <summary>Gets the outcome of a request (now, or once a person answers) and hands it to the reply.</summary>
    internal void Request(string service, string request, Action<Outcome> reply) => Answers.Ask(service, request, reply);

    /// <summary>A result back to the app: one string to a method of the components on the named node, a frame later.</summary>
    internal void Reply(string nodeName, string method, string text) => Bridge.SendMessage(nodeName, method, text);
}
