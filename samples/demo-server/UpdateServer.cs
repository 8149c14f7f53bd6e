// The demo's hot-update server: the files of one folder over HTTP/1.1 on 127.0.0.1 under /res/ (the version file and
// the update packages), GET and HEAD, a byte range from an offset (what a resumed download asks for), one request
// per connection.
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;

namespace Plume.DemoServer;

public sealed partial class UpdateServer
{
    public const int DefaultPort = DemoServer.DefaultPort + 1;
    public const string PathPrefix = "/res/";
    const int MaxHeaderBytes = 8192;
    const int PieceSize = 16 * 1024;

    readonly TcpListener m_listener;
    readonly string m_folder;
    readonly Action<string> m_log;
    readonly ConcurrentQueue<string> m_requests = new();
    readonly Lock m_dropLock = new();
    (string Name, long Bytes)? m_drop;

    /// <param name="port">0 picks a free port (see Port once started).</param>
    public UpdateServer(int port, string folder, Action<string> log)
    {
        m_listener = new TcpListener(IPAddress.Loopback, port);
        m_folder = Path.GetFullPath(folder);
        m_log = log;
    }

    public int Port => ((IPEndPoint)m_listener.LocalEndpoint).Port;

    /// <summary>The base URL of the served files, as a game's update check takes it.</summary>
    public string BaseUrl => $"http://127.0.0.1:{Port}{PathPrefix}";

    /// <summary>Body bytes per second; 0 sends as fast as the socket takes them (the demo slows down so its progress bar can be seen).</summary>
    public int BytesPerSecond { get; set; }

    /// <summary>Cuts the next body of the named file after that many bytes and closes its connection, as a dropped link would.</summary>
    public void DropNextTransfer(string name, long bytes)
    {
        lock (m_dropLock) m_drop = (name, bytes);
    }

    /// <summary>The byte count to cut this body of the file at, once; -1 for none.</summary>
    long TakeDrop(string name)
    {
        lock (m_dropLock)
        {
            if (m_drop is not var (dropName, bytes) || dropName != name) return -1;
            m_drop = null;
            return bytes;
        }
    }

    /// <summary>Every request served, as "METHOD PATH" plus " RANGE" when one was asked for, in arrival order.</summary>
    public IReadOnlyList<string> Requests => m_requests.ToArray();

    public void Start() => m_listener.Start();

    public async Task RunAsync(CancellationToken cancel)
    {
        var connections = new List<Task>();
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                TcpClient tcp;
                try { tcp = await m_listener.AcceptTcpClientAsync(cancel); }
                catch (OperationCanceledException) { break; }
                connections.RemoveAll(t => t.IsCompleted);
                connections.Add(ServeAsync(tcp, cancel));
            }
        }
        finally
        {
            m_listener.Stop();
            await Task.WhenAll(connections);
        }
    }

    async Task ServeAsync(TcpClient tcp, CancellationToken cancel)
    {
        using (tcp)
        {
            try
            {
                var stream = tcp.GetStream();
                var request = await ReadRequestAsync(stream, cancel);
                if (request == null) return;
                await AnswerAsync(stream, request.Value, cancel);
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException) { }
        }
    }

    readonly record struct Request(string Method, string Path, string? Range);

    static async Task<Request?> ReadRequestAsync(NetworkStream stream, CancellationToken cancel)
    {
        var header = new byte[MaxHeaderBytes];
        int length = 0;
        while (true)
        {
            if (length == header.Length) return null;
            int n = await stream.ReadAsync(header.AsMemory(length), cancel);
            if (n == 0) return null;
            length += n;
            int end = header.AsSpan(0, length).IndexOf("\r\n\r\n"u8);
            if (end >= 0) { length = end; break; }
        }
        var lines = Encoding.ASCII.GetString(header, 0, length).Split("\r\n");
        var first = lines[0].Split(' ');
        if (first.Length != 3 || !first[2].StartsWith("HTTP/1.", StringComparison.Ordinal)) return null;
        string? range = null;
        foreach (var line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon > 0 && line[..colon].Trim().Equals("Range", StringComparison.OrdinalIgnoreCase)) range = line[(colon + 1)..].Trim();
        }
        return new Request(first[0], first[1], range);
    }

    async Task AnswerAsync(NetworkStream stream, Request request, CancellationToken cancel)
    {
        m_requests.Enqueue($"{request.Method} {request.Path}" + (request.Range != null ? " " + request.Range : ""));
        if (request.Method is not ("GET" or "HEAD"))
        {
            await WriteHeadAsync(stream, "405 Method Not Allowed", 0, null, cancel);
            return;
        }
        string? file = FileOf(request.Path);
        if (file == null)
        {
            await WriteHeadAsync(stream, "404 Not Found", 0, null, cancel);
            return;
        }
        await using var data = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        long total = data.Length, from = 0, to = total - 1;
        string status = "200 OK";
        string? contentRange = null;
        if (request.Range != null && ParseRange(request.Range) is var (start, end))
        {
            if (start >= total)
            {
                await WriteHeadAsync(stream, "416 Range Not Satisfiable", 0, $"bytes */{total}", cancel);
                return;
            }
            from = start;
            to = Math.Min(end ?? total - 1, total - 1);
            status = "206 Partial Content";
            contentRange = $"bytes {from}-{to}/{total}";
        }
        long count = to - from + 1;
        await WriteHeadAsync(stream, status, count, contentRange, cancel);
        if (request.Method == "HEAD") return;
        long drop = TakeDrop(Path.GetFileName(file));
        data.Seek(from, SeekOrigin.Begin);
        await SendBodyAsync(stream, data, drop >= 0 ? Math.Min(drop, count) : count, cancel);
        if (drop >= 0 && drop < count) m_log($"update server: dropped {request.Path} after {drop} of {count} bytes");
    }

    async Task SendBodyAsync(NetworkStream stream, FileStream data, long count, CancellationToken cancel)
    {
        int rate = BytesPerSecond;
        // A slowed body goes in about twenty pieces a second, so the receiver's progress moves smoothly.
        var piece = new byte[rate > 0 ? Math.Clamp(rate / 20, 256, PieceSize) : PieceSize];
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long sent = 0;
        while (sent < count)
        {
            int n = await data.ReadAsync(piece.AsMemory(0, (int)Math.Min(piece.Length, count - sent)), cancel);
            if (n == 0) break;
            await stream.WriteAsync(piece.AsMemory(0, n), cancel);
            sent += n;
            if (rate > 0)
            {
                var due = TimeSpan.FromSeconds((double)sent / rate) - clock.Elapsed;
                if (due > TimeSpan.Zero) await Task.Delay(due, cancel);
            }
        }
    }

    static Task WriteHeadAsync(NetworkStream stream, string status, long length, string? contentRange, CancellationToken cancel)
    {
        var head = new StringBuilder($"HTTP/1.1 {status}\r\n")
            .Append($"Content-Length: {length}\r\n")
            .Append("Content-Type: application/octet-stream\r\n")
            .Append("Accept-Ranges: bytes\r\n")
            .Append("Cache-Control: no-cache\r\n")
            .Append("Connection: close\r\n");
        if (contentRange != null) head.Append($"Content-Range: {contentRange}\r\n");
        head.Append("\r\n");
        return stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()), cancel).AsTask();
    }

    [GeneratedRegex("^[A-Za-z0-9_-][A-Za-z0-9_.-]*$")]
    private static partial Regex FileNameRule();

    /// <summary>The served file for a request path: only plain file names directly in the folder, never a path out of it.</summary>
    string? FileOf(string path)
    {
        if (!path.StartsWith(PathPrefix, StringComparison.Ordinal)) return null;
        string name = path[PathPrefix.Length..];
        if (!FileNameRule().IsMatch(name)) return null;
        string file = Path.Combine(m_folder, name);
        return File.Exists(file) ? file : null;
    }

    /// <summary>"bytes=N-" or "bytes=N-M"; anything else is no range (the whole file is sent).</summary>
    static (long Start, long? End)? ParseRange(string range)
    {
        if (!range.StartsWith("bytes=", StringComparison.Ordinal)) return null;
        var parts = range[6..].Split('-');
        if (parts.Length != 2 || !long.TryParse(parts[0], out long start) || start < 0) return null;
        if (parts[1].Length == 0) return (start, null);
        return long.TryParse(parts[1], out long end) && end >= start ? (start, end) : null;
    }
}
