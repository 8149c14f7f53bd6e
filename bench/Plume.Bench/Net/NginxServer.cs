// nginx on 127.0.0.1 serving one folder, started for a benchmark and stopped with it.
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Plume.Bench;

/// <summary>
/// Runs a real nginx process for a benchmark, serving one folder over loopback. The constructor
/// picks a port, writes a config into the work folder, starts nginx and returns only once a
/// connection to the port succeeds, so a caller can send requests straight away. Dispose kills the
/// process tree and waits for it to end.
/// </summary>
sealed class NginxServer : IDisposable
{
    readonly Process m_process;
    readonly string m_conf;

    public NginxServer(string root, string work)
    {
        const string binary = "/usr/sbin/nginx";
        if (!File.Exists(binary)) throw new InvalidOperationException("nginx is missing (Debian package nginx-light)");
        // Set before the config is written, because the listen line and the Listening probe both
        // read it.
        Port = FreePort();
        m_conf = Path.Combine(work, "nginx.conf");
        // With two dollar signs only double braces interpolate, so nginx's own single braces stay
        // literal. "daemon off" keeps nginx in the foreground; otherwise the started process would
        // exit at once and the wait below would take that for a failed start.
        File.WriteAllText(m_conf, $$"""
            daemon off;
            worker_processes 1;
            pid {{work}}/nginx.pid;
            error_log {{work}}/error.log;
            events { worker_connections 64; }
            http {
                access_log off;
                sendfile on;
                client_body_temp_path {{work}}/body;
                proxy_temp_path {{work}}/proxy;
                fastcgi_temp_path {{work}}/fastcgi;
                uwsgi_temp_path {{work}}/uwsgi;
                scgi_temp_path {{work}}/scgi;
                server {
                    listen 127.0.0.1:{{Port}};
                    root {{root}};
                }
            }
            """);
        m_process = Process.Start(new ProcessStartInfo(binary, ["-p", work, "-c", m_conf]) { RedirectStandardError = true, UseShellExecute = false })!;
        var sw = Stopwatch.StartNew();
        while (!Listening())
        {
            if (m_process.HasExited) throw new InvalidOperationException("nginx did not start: " + m_process.StandardError.ReadToEnd());
            if (sw.Elapsed > TimeSpan.FromSeconds(10)) throw new TimeoutException("nginx did not start listening");
            Thread.Sleep(20);
        }
    }

    public int Port { get; }

    bool Listening()
    {
        // A refused connection means nginx is not accepting yet, so it counts as an answer, not an
        // error.
        try { using var c = new TcpClient(); c.Connect(IPAddress.Loopback, Port); return true; }
        catch (SocketException) { return false; }
    }

    static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener must stop before nginx can bind
        // the same number.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public void Dispose()
    {
        // The whole tree: a worker outlives a killed master, holding the port and the bench's output.
        if (!m_process.HasExited) m_process.Kill(entireProcessTree: true);
        m_process.WaitForExit();
        m_process.Dispose();
    }
}
