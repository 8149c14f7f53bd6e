// What the running application knows of itself: folders, platform, launch URL, focus, pause, quit.
namespace Plume.Engine;

public enum RuntimePlatform { LinuxPlayer, Android, IPhonePlayer, WindowsPlayer, OSXPlayer }

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

public sealed class ApplicationState
{
    readonly EngineOptions m_options;

    internal ApplicationState(EngineOptions options)
    {
        m_options = options;
        AppHome = options.AppHome;
        PersistentDataPath = options.PersistentDataPath ?? Path.Combine(options.AppHome, "persistent");
        StreamingAssetsPath = options.StreamingAssetsPath ?? Path.Combine(options.GameFolder ?? AppContext.BaseDirectory, "StreamingAssets");
        DataPath = options.DataPath ?? Path.Combine(options.GameFolder ?? AppContext.BaseDirectory, "Data");
        ProductName = options.ProductName;
        AbsoluteUrl = options.LaunchUrl ?? "";
        Platform = options.Platform;
        Directory.CreateDirectory(PersistentDataPath);
    }

    public string ProductName { get; }
    public string AppHome { get; }
    public string PersistentDataPath { get; }
    public string StreamingAssetsPath { get; }
    public string DataPath { get; }
    public RuntimePlatform Platform { get; set; }
    public bool IsEditor => false;
    public string Version { get; set; } = "1.0";
    public NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    /// <summary>The URL the app was launched with, or the last deep link received.</summary>
    public string AbsoluteUrl { get; private set; }

    /// <summary>Frames per second the game asks for; -1 is uncapped.</summary>
    public int TargetFrameRate
    {
        get => m_options.FrameCap > 0 ? m_options.FrameCap : -1;
        set
        {
            m_options.FrameCap = value > 0 ? value : 0;
            Engine.Require().Backend.SetFrameRate(m_options.FrameCap, m_options.VSync);
        }
    }

    /// <summary>Whether shown frames wait for the display's refresh.</summary>
    public bool VSync
    {
        get => m_options.VSync;
        set
        {
            m_options.VSync = value;
            Engine.Require().Backend.SetFrameRate(m_options.FrameCap, value);
        }
    }

    public bool IsPaused { get; internal set; }
    public bool IsFocused { get; internal set; } = true;

    /// <summary>Raised on the main thread when a deep link arrives while running.</summary>
    public event Action<string>? DeepLinkActivated;
    public event Action<bool>? PauseChanged;
    public event Action<bool>? FocusChanged;
    public event Action? Quitting;

    /// <summary>Delivers a deep link (from any thread); it is raised on the main thread.</summary>
    public void ReceiveDeepLink(string url)
    {
        var engine = Engine.Require();
        engine.MainThread.Post(() =>
        {
            AbsoluteUrl = url;
            DeepLinkActivated?.Invoke(url);
        });
    }

    internal void RaisePause(bool paused) => PauseChanged?.Invoke(paused);
    internal void RaiseFocus(bool focused) => FocusChanged?.Invoke(focused);
    internal void RaiseQuitting() => Quitting?.Invoke();

    public void Quit() => Engine.Require().RequestQuit();

    /// <summary>Raised for every URL the game asks the system to open.</summary>
    public event Action<string>? UrlOpened;

    /// <summary>Opens a web link with the desktop's handler; other schemes and headless runs only log it.</summary>
    public void OpenUrl(string url)
    {
        Log.Info($"open URL: {url}");
        UrlOpened?.Invoke(url);
        var engine = Engine.Require();
        if (engine.Backend.IsHeadless) return;
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"not opening '{url}': only http and https links are handed to the desktop");
            return;
        }
        try
        {
            var psi = new System.Diagnostics.ProcessStartInfo("xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(uri.AbsoluteUri);
            System.Diagnostics.Process.Start(psi)?.Dispose();
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            Log.Warning($"cannot open '{url}': {ex.Message}");
        }
    }
}
