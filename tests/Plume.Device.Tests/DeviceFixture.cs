// A headless engine with the simulated phone installed from the built-in profile changed by a JSON text.
using Plume.Engine;
using Plume.Engine.Android;
using Plume.Engine.Tests;

namespace Plume.Device.Tests;

/// <summary>
/// Owns one engine with one phone for the length of a test. Dispose it before making another, since
/// the engine's current state is shared by the whole process.
/// </summary>
public sealed class DeviceFixture : IDisposable
{
    /// <summary>
    /// The default "{}" changes no field, so it gives the built-in phone; interactive must be true
    /// for tests that use the overlay's keys and buttons.
    /// </summary>
    public DeviceFixture(string profileJson = "{}", bool interactive = false)
    {
        // The engine has to come first, as the device is installed into it.
        Engine = new EngineFixture();
        Device = SimulatedDevice.Install(Engine.Engine, DeviceProfile.Parse(profileJson, "test.json"), interactive);
    }

    public EngineFixture Engine { get; }
    public SimulatedDevice Device { get; }
    public AndroidBridge Bridge => Device.Bridge;

    /// <summary>
    /// The callers dispose the object they get, as game code does with its Android objects.
    /// </summary>
    public AndroidObject Activity() => Bridge.CurrentActivity();

    public void Dispose() => Engine.Dispose();
}

/// <summary>Stands where a manager would, keeping each message it receives as "frame Method: text".</summary>
public sealed class Inbox : Component
{
    /// <summary>
    /// In order of arrival; the list can still be read after the engine is disposed.
    /// </summary>
    public readonly List<string> Got = new();
    /// <summary>
    /// The frame is the one in which the message arrives, so a test can check when it came as well
    /// as what it said.
    /// </summary>
    void Note(string method, string text) => Got.Add($"{Time.FrameCount} {method}: {text}");

    /// <summary>
    /// Messages reach these methods by name, so renaming one would lose its messages. Each must be
    /// public and take one string, and nameof keeps the noted name equal to the one called.
    /// </summary>
    public void CommonSuccessListenerCallBack(string m) => Note(nameof(CommonSuccessListenerCallBack), m);
    public void CommonFailListenerCallBack(string m) => Note(nameof(CommonFailListenerCallBack), m);
    public void TokenResultListenerCallBack(string m) => Note(nameof(TokenResultListenerCallBack), m);
    public void SendVerifyCodeResult(string m) => Note(nameof(SendVerifyCodeResult), m);
    public void ALiPaySuccessResult(string m) => Note(nameof(ALiPaySuccessResult), m);
    public void ALiPayFailResult(string m) => Note(nameof(ALiPayFailResult), m);
    public void OnTidelTagOperateResult(string m) => Note(nameof(OnTidelTagOperateResult), m);
    public void OnTidelAliasOperateResult(string m) => Note(nameof(OnTidelAliasOperateResult), m);
    public void OnGetRegistrationId(string m) => Note(nameof(OnGetRegistrationId), m);
    public void OnReceiveMessage(string m) => Note(nameof(OnReceiveMessage), m);
    public void OnReceiveNotification(string m) => Note(nameof(OnReceiveNotification), m);
    public void OnOpenNotification(string m) => Note(nameof(OnOpenNotification), m);
}
