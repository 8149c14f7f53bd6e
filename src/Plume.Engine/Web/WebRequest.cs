// A GET of a local file ("file:///..." or a plain path), or a GET or POST over HTTP, that completes on a later frame;
// stepped tasks can wait for it.
using System.Net.Http.Headers;
using System.Text;

namespace Plume.Engine;

public enum WebRequestResult { InProgress, Success, NetworkError, HttpError }

public sealed class WebRequest : IOperation, IDisposable
{
    // One client for every request: connections are pooled, and no proxy stands between the game and its server.
    static readonly HttpClient s_http = new(new SocketsHttpHandler { UseProxy = false }) { Timeout = System.Threading.Timeout.InfiniteTimeSpan };

    byte[]? m_bytes;
    string? m_text;
    bool m_sent;
    readonly byte[]? m_body;
    readonly string? m_contentType;
    readonly List<(string Name, string Value)> m_headers = new();
    readonly Dictionary<string, string> m_responseHeaders = new(StringComparer.OrdinalIgnoreCase);

    WebRequest(string url, string method, byte[]? body = null, string? contentType = null)
    {
        Url = url;
        Method = method;
        m_body = body;
        m_contentType = contentType;
    }

    public static WebRequest Get(string url) => new(url, "GET");

    /// <summary>A POST over HTTP of the text (UTF-8) with its content type, a form by default.</summary>
    public static WebRequest Post(string url, string data, string contentType = "application/x-www-form-urlencoded") =>
        new(url, "POST", Encoding.UTF8.GetBytes(data ?? ""), contentType);

    public string Url { get; }
    public string Method { get; }
    /// <summary>Seconds before the request gives up with a network error; 0 waits as long as it takes.</summary>
    public int Timeout { get; set; }
    public bool IsDone { get; private set; }
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;
    /// <summary>The HTTP status, or for files 200 on success and 404 for a missing one; 0 when nothing was read.</summary>
    public long ResponseCode { get; private set; }
    public string? Error { get; private set; }
    public bool IsHttpError => Result == WebRequestResult.HttpError;
    public bool IsNetworkError => Result == WebRequestResult.NetworkError;
    public byte[]? Bytes => m_bytes;
    public string Text => m_text ??= m_bytes == null ? "" : new TextAsset(m_bytes).Text;

    /// <summary>A header sent with the request; set before Send.</summary>
    public void SetRequestHeader(string name, string value)
    {
        if (m_sent) throw new InvalidOperationException($"request for {Url} was already sent");
        m_headers.Add((name, value));
    }

    /// <summary>A header of the HTTP answer, or null.</summary>
    public string? GetResponseHeader(string name) => m_responseHeaders.TryGetValue(name, out var v) ? v : null;

    /// <summary>Starts the read on a worker; yield the request from a stepped task to wait for it.</summary>
    public WebRequest Send()
    {
        if (m_sent) throw new InvalidOperationException($"request for {Url} was already sent");
        m_sent = true;
        var ops = WorkerOperations.Of(Engine.Require());
        if (IsHttp(Url))
        {
            SendHttp(ops);
            return this;
        }
        string? path = LocalPath(Url);
        if (path == null || Method != "GET")
        {
            string why = path == null ? $"only local files and HTTP can be requested, not {Url}" : $"a local file is read with GET, not {Method}";
            ops.Add(Task.CompletedTask, () => Finish(WebRequestResult.NetworkError, 0, why, null));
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

    static bool IsHttp(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    sealed record HttpAnswer(int Code, string Reason, byte[] Body, Dictionary<string, string> Headers);

    void SendHttp(WorkerOperations ops)
    {
        HttpRequestMessage message;
        try { message = new HttpRequestMessage(new HttpMethod(Method), Url); }
        catch (UriFormatException ex) { throw new ArgumentException($"not a URL: {Url} ({ex.Message})", nameof(Url)); }
        if (m_body != null)
        {
            message.Content = new ByteArrayContent(m_body);
            message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(m_contentType!);
        }
        foreach (var (name, value) in m_headers)
            if (!message.Headers.TryAddWithoutValidation(name, value)) message.Content?.Headers.TryAddWithoutValidation(name, value);
        var cancel = new CancellationTokenSource();
        if (Timeout > 0) cancel.CancelAfter(TimeSpan.FromSeconds(Timeout));
        var work = Task.Run(async () =>
        {
            using (message)
            using (cancel)
            using (var response = await s_http.SendAsync(message, cancel.Token))
            {
                var body = await response.Content.ReadAsByteArrayAsync(cancel.Token);
                var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
                foreach (var h in response.Headers.Concat(response.Content.Headers)) headers[h.Key] = string.Join(", ", h.Value);
                return new HttpAnswer((int)response.StatusCode, response.ReasonPhrase ?? "", body, headers);
            }
        });
        ops.Add(work, () =>
        {
            if (!work.IsCompletedSuccessfully)
            {
                var ex = work.Exception?.InnerException;
                Finish(WebRequestResult.NetworkError, 0, ex is null or OperationCanceledException ? "Request timeout" : ex.Message, null);
                return;
            }
            var answer = work.Result;
            foreach (var h in answer.Headers) m_responseHeaders[h.Key] = h.Value;
            bool ok = answer.Code is >= 200 and < 300;
            Finish(ok ? WebRequestResult.Success : WebRequestResult.HttpError, answer.Code, ok ? null : $"HTTP/1.1 {answer.Code} {answer.Reason}", answer.Body);
        }, Timeout, () => Finish(WebRequestResult.NetworkError, 0, "Request timeout", null));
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
