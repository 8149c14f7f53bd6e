// Downloads one URL into one file on a background thread, resuming after the bytes already in the file.
// Progress and errors reach the scripts' callbacks on the main thread. Clear/Destroy stop the worker
// cooperatively: the stop flag is checked once per chunk and a blocked read is cancelled.
using System.Net;
using System.Net.Http.Headers;
using Plume.Engine;

namespace Plume.Host;

public sealed class HttpDownLoad
{
    const int ChunkSize = 10_240_000;

    static readonly HttpClient s_client = new(new SocketsHttpHandler
    {
        AutomaticDecompression = DecompressionMethods.None,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
    })
    { Timeout = Timeout.InfiniteTimeSpan };

    readonly MainThreadQueue m_mainThread;
    readonly CancellationTokenSource m_stop = new();
    volatile float m_progress;
    volatile bool m_isDone;
    volatile bool m_isStop = true;
    volatile int m_downLoadBytes;
    readonly Thread thread;
    string m_url = "", m_strSavePath = "";
    Action<int>? m_progressCallBack;
    Action? m_downloadErrorCallBack;
    int timeOut, readWriteTimeOut;
    long totalLeng;

    // What a time-out of 0 stands for: a web request's defaults, never an endless wait (tests shorten them).
    internal TimeSpan DefaultTimeOut = TimeSpan.FromSeconds(100);
    internal TimeSpan DefaultReadWriteTimeOut = TimeSpan.FromSeconds(300);

    public HttpDownLoad()
    {
        m_mainThread = Plume.Engine.Engine.Require().MainThread;
        thread = new Thread(Download) { IsBackground = true, Name = "HttpDownLoad" };
    }

    /// <summary>Bytes in the file over the expected total.</summary>
    public float progress => m_progress;

    /// <summary>True when no transfer may run: before DownLoad, after Clear and once the worker has ended.</summary>
    public bool isStop => m_isStop;

    /// <summary>True once the download finished with progress exactly 1.</summary>
    public bool isDone => m_isDone;

    /// <summary>The byte count last reported to the progress callback.</summary>
    public int m_nDownLoadBytes
    {
        get => m_downLoadBytes;
        set => m_downLoadBytes = value;
    }

    /// <summary>Starts the worker; an object downloads once, so a second call fails with a thread-state error.</summary>
    public void DownLoad(string url, string savePath, long total = 0, int time = 0, int readWriteTime = 0)
    {
        if ((thread.ThreadState & ThreadState.Unstarted) == 0) throw new ThreadStateException("HttpDownLoad: this object has already downloaded; use a new one");
        m_isStop = false;
        m_url = url;
        m_strSavePath = savePath;
        totalLeng = total;
        timeOut = time;
        readWriteTimeOut = readWriteTime;
        thread.Start();
    }

    public void SetDownloadProgressCallBack(Action<int>? callback) => m_progressCallBack = callback;
    public void SetDownloadExceptionCallBack(Action? callback) => m_downloadErrorCallBack = callback;

    public void Clear()
    {
        m_isDone = false;
        m_isStop = true;
        m_url = "";
        m_strSavePath = "";
        m_progressCallBack = null;
        m_downloadErrorCallBack = null;
        m_stop.Cancel();
    }

    public void Destroy() => Clear();

    /// <summary>The content length a HEAD request reports, or -1 when the server gives none.</summary>
    public long GetLength(string url)
    {
        using var request = new HttpRequestMessage(HttpMethod.Head, url) { Version = HttpVersion.Version11 };
        using var timed = TimeoutToken(timeOut, DefaultTimeOut);
        using var response = s_client.Send(request, HttpCompletionOption.ResponseHeadersRead, timed.Token);
        response.EnsureSuccessStatusCode();
        return response.Content.Headers.ContentLength ?? -1;
    }

    void Download()
    {
        string url = m_url, path = m_strSavePath;
        long knownTotal = totalLeng;
        Exception? webError = null;
        FileStream? file = null;
        try
        {
            if (m_stop.IsCancellationRequested) return;
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read);
            long offset = file.Seek(0, SeekOrigin.End);
            long total = knownTotal;
            if (total == 0)
            {
                // A failed length request is reported like any web error, so the scripts are never left waiting.
                try { total = GetLength(url); }
                catch (Exception ex) when (IsWebError(ex)) { webError = ex; return; }
            }
            if (offset >= total)
            {
                m_progress = 1f;
                return;
            }
            webError = Transfer(file, url, offset, total);
        }
        catch (Exception ex)
        {
            // File errors end the worker without a callback; a stop asked for by Clear ends it quietly.
            if (!m_stop.IsCancellationRequested) Log.Error($"HttpDownLoad {path}: {ex.Message}");
        }
        finally
        {
            file?.Dispose();
            if (webError != null && !m_stop.IsCancellationRequested) OnDownloadError(webError);
            if (m_progress == 1f && !m_stop.IsCancellationRequested) m_isDone = true;
            m_isStop = true;
        }
    }

    /// <summary>Appends the body from the resume point; returns the web error that ended it, if any.</summary>
    Exception? Transfer(FileStream file, string url, long offset, long total)
    {
        HttpResponseMessage? response = null;
        Stream body;
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, url) { Version = HttpVersion.Version11 };
            request.Headers.Range = new RangeHeaderValue(offset, null);
            using var headers = TimeoutToken(timeOut, DefaultTimeOut);
            response = s_client.Send(request, HttpCompletionOption.ResponseHeadersRead, headers.Token);
            response.EnsureSuccessStatusCode();
            body = response.Content.ReadAsStream(m_stop.Token);
        }
        catch (Exception ex)
        {
            response?.Dispose();
            if (IsWebError(ex)) return ex;
            throw;
        }
        using (response)
        using (body)
        {
            if (offset > 0 && response.StatusCode != HttpStatusCode.PartialContent)
            {
                // The server sent the whole resource instead of the range: start the file over rather than append a second copy.
                file.SetLength(0);
                offset = 0;
            }
            var buffer = new byte[ChunkSize];
            while (true)
            {
                int n;
                try { n = ReadChunk(body, buffer); }
                catch (Exception ex) when (IsWebError(ex)) { return ex; }
                if (n <= 0 || m_isStop) return null;
                file.Write(buffer, 0, n);
                offset += n;
                m_progress = (float)offset / (float)total;
                int reported = (int)offset;
                m_downLoadBytes = reported;
                m_mainThread.Post(() => m_progressCallBack?.Invoke(reported));
            }
        }
    }

    int ReadChunk(Stream body, byte[] buffer)
    {
        using var timed = TimeoutToken(readWriteTimeOut, DefaultReadWriteTimeOut);
        return body.ReadAsync(buffer, timed.Token).AsTask().GetAwaiter().GetResult();
    }

    CancellationTokenSource TimeoutToken(int milliseconds, TimeSpan fallback)
    {
        var cts = CancellationTokenSource.CreateLinkedTokenSource(m_stop.Token);
        cts.CancelAfter(milliseconds > 0 ? TimeSpan.FromMilliseconds(milliseconds) : fallback);
        return cts;
    }

    // Errors of the transfer itself; a cancellation asked for by Clear is not one.
    bool IsWebError(Exception ex) => !m_stop.IsCancellationRequested && ex is HttpRequestException or IOException or OperationCanceledException;

    void OnDownloadError(Exception error)
    {
        var status = StatusOf(error);
        if (status == WebExceptionStatus.Success) return;
        Log.Error("下载失败" + status);
        m_mainThread.Post(() => m_downloadErrorCallBack?.Invoke());
    }

    static WebExceptionStatus StatusOf(Exception error) => error switch
    {
        HttpRequestException { StatusCode: not null } => WebExceptionStatus.ProtocolError,
        HttpRequestException { HttpRequestError: HttpRequestError.ConnectionError } => WebExceptionStatus.ConnectFailure,
        HttpRequestException { HttpRequestError: HttpRequestError.NameResolutionError } => WebExceptionStatus.NameResolutionFailure,
        HttpRequestException { HttpRequestError: HttpRequestError.SecureConnectionError } => WebExceptionStatus.SecureChannelFailure,
        HttpRequestException or IOException => WebExceptionStatus.ReceiveFailure,
        OperationCanceledException => WebExceptionStatus.Timeout,
        _ => WebExceptionStatus.UnknownError,
    };
}
