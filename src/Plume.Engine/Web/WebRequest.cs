// A GET of a local file ("file:///..." or a plain path) that completes on a later frame; stepped tasks can wait for it.
namespace Plume.Engine;

public enum WebRequestResult { InProgress, Success, NetworkError, HttpError }

public sealed class WebRequest : IOperation, IDisposable
{
    byte[]? m_bytes;
    string? m_text;
    bool m_sent;

    WebRequest(string url) => Url = url;

    public static WebRequest Get(string url) => new(url);

    public string Url { get; }
    /// <summary>Seconds before the request gives up with a network error; 0 waits as long as it takes.</summary>
    public int Timeout { get; set; }
    public bool IsDone { get; private set; }
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;
    /// <summary>200 on success, 404 for a missing file, 0 when nothing was read.</summary>
    public long ResponseCode { get; private set; }
    public string? Error { get; private set; }
    public bool IsHttpError => Result == WebRequestResult.HttpError;
    public bool IsNetworkError => Result == WebRequestResult.NetworkError;
    public byte[]? Bytes => m_bytes;
    public string Text => m_text ??= m_bytes == null ? "" : new TextAsset(m_bytes).Text;

    /// <summary>Starts the read on a worker; yield the request from a stepped task to wait for it.</summary>
    public WebRequest Send()
    {
        if (m_sent) throw new InvalidOperationException($"request for {Url} was already sent");
        m_sent = true;
        var ops = WorkerOperations.Of(Engine.Require());
        string? path = LocalPath(Url);
        if (path == null)
        {
            ops.Add(Task.CompletedTask, () => Finish(WebRequestResult.NetworkError, 0, $"only local files can be requested, not {Url}", null));
            return this;
        }
        var work = Task.Run(() => File.ReadAllBytes(path));
        ops.Add(work, () =>
        {
            if (work.IsCompletedSuccessfully) Finish(WebRequestResult.Success, 200, null, work.Result);
            else
            {
                var ex = work.Exception!.InnerException!;
                if (ex is FileNotFoundException or DirectoryNotFoundException) Finish(WebRequestResult.HttpError, 404, $"404 Not Found: {path}", null);
                else Finish(WebRequestResult.NetworkError, 0, $"cannot read {path}: {ex.Message}", null);
            }
        }, Timeout, () => Finish(WebRequestResult.NetworkError, 0, "Request timeout", null));
        return this;
    }

    void Finish(WebRequestResult result, long code, string? error, byte[]? bytes)
    {
        if (IsDone) return;
        Result = result;
        ResponseCode = code;
        Error = error;
        m_bytes = bytes;
        IsDone = true;
    }

    /// <summary>The file a URL names: "file://" with any number of slashes, or a plain path; null for other schemes.</summary>
    static string? LocalPath(string url)
    {
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
            return "/" + Uri.UnescapeDataString(url[5..].TrimStart('/'));
        return url.Contains("://", StringComparison.Ordinal) ? null : url;
    }

    public void Dispose() => m_bytes = null;
}
