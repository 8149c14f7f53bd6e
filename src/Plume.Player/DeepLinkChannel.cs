// Deep links sent to a running game: a Unix socket in the app home, readable only by its user.
using System.Net.Sockets;
using System.Text;
using Plume.Engine;

namespace Plume.Player;

public sealed class DeepLinkChannel : IDisposable
{
    const string SocketName = "deeplink.sock";
    const int MaxUrlBytes = 8192;
    readonly Socket? m_listener;
    readonly CancellationTokenSource m_stop = new();
    readonly string m_path;

    DeepLinkChannel(string path, Socket? listener)
    {
        m_path = path;
        m_listener = listener;
    }

    public static string PathFor(string appHome) => Path.Combine(appHome, SocketName);

    /// <summary>Listens for deep links and hands each to the application on the main thread.</summary>
    public static DeepLinkChannel Open(string appHome, ApplicationState app)
    {
        string path = PathFor(appHome);
        Directory.CreateDirectory(appHome);
        if (File.Exists(path))
        {
            // Another copy of this game keeps its links: taking its socket over would leave it deaf to them for
            // good once this copy ends and removes the socket.
            if (Answers(path))
            {
                Log.Warning($"another copy of this game receives the deep links at {path}; this one receives none");
                return new DeepLinkChannel(path, null);
            }
            File.Delete(path); // left by a game that did not shut down
        }
        var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        listener.Bind(new UnixDomainSocketEndPoint(path));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        listener.Listen(4);
        var channel = new DeepLinkChannel(path, listener);
        _ = channel.AcceptLoop(app);
        return channel;
    }

    static bool Answers(string path)
    {
        try
        {
            using var probe = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            probe.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (SocketException) { return false; }
    }

    async Task AcceptLoop(ApplicationState app)
    {
        while (!m_stop.IsCancellationRequested)
        {
            Socket client;
            try { client = await m_listener!.AcceptAsync(m_stop.Token); }
            catch (Exception) { return; }
            using (client)
            {
                try
                {
                    var url = await ReadAll(client);
                    if (url.Length > 0)
                    {
                        Log.Info($"deep link received: {url}");
                        app.ReceiveDeepLink(url);
                    }
                }
                catch (Exception ex) when (ex is SocketException or IOException or OperationCanceledException)
                {
                    Log.Warning($"deep link connection failed: {ex.Message}");
                }
            }
        }
    }

    static async Task<string> ReadAll(Socket client)
    {
        var buffer = new byte[MaxUrlBytes];
        int total = 0;
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        while (total < buffer.Length)
        {
            int n = await client.ReceiveAsync(buffer.AsMemory(total), SocketFlags.None, timeout.Token);
            if (n == 0) break;
            total += n;
        }
        return Encoding.UTF8.GetString(buffer, 0, total).Trim();
    }

    /// <summary>Sends a URL to the game listening in the app home; false when none is running.</summary>
    public static bool Send(string appHome, string url, out string error)
    {
        string path = PathFor(appHome);
        error = "";
        if (!File.Exists(path))
        {
            error = $"no running game listens at {path}";
            return false;
        }
        try
        {
            using var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            s.Connect(new UnixDomainSocketEndPoint(path));
            s.Send(Encoding.UTF8.GetBytes(url));
            s.Shutdown(SocketShutdown.Send);
            return true;
        }
        catch (SocketException ex)
        {
            error = $"cannot reach the game at {path}: {ex.Message}";
            return false;
        }
    }

    public void Dispose()
    {
        m_stop.Cancel();
        if (m_listener == null) return;
        m_listener.Dispose();
        try { File.Delete(m_path); } catch (IOException) { }
    }
}
