// Desktop stand-in for the store's SDK: login answered by the profile's "tapLogin" service (or a person in the
// overlay), a stored login that a successful login creates, and review and update pages that only log.
using System.Text.Json;
using Plume.Engine;
using Plume.Host;

namespace Plume.Device;

/// <summary>
/// Login and review calls are journaled, put to the device as requests, and completed from a worker
/// through a task the caller awaits. A successful login also leaves its token in the one field
/// shared here, which later stored-token reads return. Nothing clears that token.
/// </summary>
public sealed class StoreSimulator : ITapSdk
{
    readonly SimulatedDevice m_device;
    string? m_storedToken;

    internal StoreSimulator(SimulatedDevice device)
    {
        m_device = device;
        // A profile that starts logged in holds the same text a successful login would return;
        // otherwise the token is null until one succeeds.
        if (device.Profile.Store.LoggedIn) m_storedToken = device.Profile.Service("tapLogin").Succeed;
    }

    public void InitLogin(string clientId) => m_device.RecordSdk("TapSdk", "initLogin", clientId);

    public Task<string> LoginAsync()
    {
        m_device.RecordSdk("TapSdk", "login");
        // Awaiting code is scheduled separately instead of running inside SetResult or
        // SetException.
        var result = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        var answers = m_device.Profile.Service("tapLogin");
        m_device.Request("tapLogin", "login", outcome => Later(() =>
        {
            if (outcome == Outcome.Succeed)
            {
                // Stored before the task completes, so a caller resuming from the login already
                // finds the token.
                m_storedToken = answers.Succeed;
                result.SetResult(answers.Succeed);
            }
            else result.SetException(Error(answers.TextFor(outcome), outcome == Outcome.Cancel ? 80002 : 80000));
        }));
        return result.Task;
    }

    public Task<string?> GetStoredTokenAsync()
    {
        m_device.RecordSdk("TapSdk", "getStoredToken");
        // Read at the call, so a login finishing afterwards does not alter this task's result.
        string? token = m_storedToken;
        return Task.Run(() => token);
    }

    public Task<bool> OpenReviewAsync(string appId)
    {
        m_device.RecordSdk("TapSdk", "openReview", appId);
        var result = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        m_device.Request("tapReview", $"review {appId}", outcome => Later(() => result.SetResult(outcome == Outcome.Succeed)));
        return result.Task;
    }

    public void OpenUpdateView(string appId)
    {
        // The installed store package changes only the journal text.
        bool app = m_device.Profile.InstalledPackages.Any(p => p.PackageName == m_device.Profile.Store.AppPackage);
        m_device.RecordSdk("TapSdk", "openUpdateView", appId, app ? "in the store app" : "on the web");
    }

    // The profile's text for a failed login: {"code": N, "message": "..."}; the code defaults by outcome.
    static TapSdkException Error(string text, int code)
    {
        // Text that is not JSON becomes the whole message and keeps the default code.
        string message = text;
        try
        {
            using var doc = JsonDocument.Parse(text);
            // Each property overrides separately: {"code": 5} gives code 5, with the full text
            // still as message.
            if (doc.RootElement.TryGetProperty("code", out var c) && c.TryGetInt32(out var n)) code = n;
            if (doc.RootElement.TryGetProperty("message", out var m) && m.ValueKind == JsonValueKind.String) message = m.GetString()!;
        }
        catch (JsonException) { }
        return new TapSdkException(code, message);
    }

    static void Later(Action action) => Task.Run(action);
}
