// A Kestrel server on 127.0.0.1 serving test files: with ranges, ignoring ranges, dropping the first transfer
// midway, trickling slowly, stalling halfway, or without a length; and a POST echo. Every other path is a 404.
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Net.Http.Headers;

namespace Plume.Host.Tests;

/// <summary>
/// Requests are handled on pool threads while the test thread adds files and reads results, so each
/// collection is locked on itself wherever it is used. Tests must lock Ranges too if a transfer may
/// still be running.
/// </summary>
sealed class HttpTestServer : IAsyncDisposable
{
    readonly WebApplication m_app;
    readonly Dictionary<string, byte[]> m_files = new();
    /// <summary>
    /// Names whose transfer has already been cut once; a later request for the same name is served
    /// in full.
    /// </summary>
    readonly HashSet<string> m_dropped = new();
    /// <summary>
    /// The Range header of each request for a known file, in order of arrival, or null when there
    /// was none. HEAD requests and 404s add nothing.
    /// </summary>
    public readonly List<string?> Ranges = new();

    public HttpTestServer()
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        // Port 0 lets the system pick a free one, so servers of parallel tests do not collide.
        builder.WebHost.UseKestrel(o => o.Listen(IPAddress.Loopback, 0));
        m_app = builder.Build();
        string[] getHead = { "GET", "HEAD" };
        m_app.MapMethods("/files/{name}", getHead, (HttpContext ctx, string name) => Serve(ctx, name, honourRange: true));
        m_app.MapMethods("/norange/{name}", getHead, (HttpContext ctx, string name) => Serve(ctx, name, honourRange: false));
        m_app.MapMethods("/drop/{name}", getHead, (HttpContext ctx, string name) => Serve(ctx, name, honourRange: true, dropFirst: true));
        m_app.MapMethods("/slow/{name}", getHead, (HttpContext ctx, string name) => Serve(ctx, name, honourRange: true, slow: true));
        m_app.MapMethods("/stall/{name}", getHead, (HttpContext ctx, string name) => Serve(ctx, name, honourRange: true, stall: true));
        m_app.MapMethods("/hang/{name}", getHead, async (HttpContext ctx, string name) =>
        {
            // Accepts the request and never answers: no status line, no headers.
            try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); } catch (OperationCanceledException) { }
        });
        m_app.MapMethods("/nolength/{name}", getHead, (HttpContext ctx, string name) => Serve(ctx, name, honourRange: true, noLength: true));
        // Answers a POST with what it was sent: "<content type>|<body>".
        m_app.MapPost("/echo", async (HttpContext ctx) =>
        {
            using var reader = new StreamReader(ctx.Request.Body);
            string body = await reader.ReadToEndAsync();
            ctx.Response.Headers["X-Echo-Agent"] = ctx.Request.Headers["X-Agent"].ToString();
            await ctx.Response.WriteAsync(ctx.Request.ContentType + "|" + body);
        });
        // A constructor cannot await, so it blocks here. The start must be finished before the
        // next line, because the chosen port is known only then.
        m_app.StartAsync().GetAwaiter().GetResult();
        BaseUrl = m_app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
    }

    public string BaseUrl { get; }

    public void Add(string name, byte[] content) { lock (m_files) m_files[name] = content; }

    /// <summary>
    /// Shared by all the file routes; the flags choose how the answer misbehaves. The order
    /// matters: headers first, then the return for HEAD, then the body.
    /// </summary>
    async Task Serve(HttpContext ctx, string name, bool honourRange, bool dropFirst = false, bool slow = false, bool stall = false, bool noLength = false)
    {
        byte[]? data;
        lock (m_files) m_files.TryGetValue(name, out data);
        if (data == null) { ctx.Response.StatusCode = 404; return; }
        bool head = HttpMethods.IsHead(ctx.Request.Method);
        string? range = ctx.Request.Headers.Range;
        if (!head) lock (Ranges) Ranges.Add(range);

        long from = 0;
        // Only a single range with a start is honoured, and it runs to the end of the file
        // whatever end was asked. "bytes=123456-" on 300,000 bytes gives a 206 with "bytes
        // 123456-299999/300000" and a length of 176,544. Anything else gets the whole file with a
        // 200.
        if (honourRange && RangeHeaderValue.TryParse(range, out var parsed) && parsed.Ranges.Count == 1 && parsed.Ranges.First().From is long start)
        {
            from = start;
            ctx.Response.StatusCode = 206;
            ctx.Response.Headers.ContentRange = $"bytes {from}-{data.Length - 1}/{data.Length}";
        }
        // The full remaining length is announced even when the transfer will be dropped or
        // stalled, which lets the client notice that bytes are missing.
        if (!noLength) ctx.Response.ContentLength = data.Length - from;
        // Returning before the drop check keeps a length request from using up the one drop of a
        // name.
        if (head) return;

        var rest = data.AsMemory((int)from);
        bool drop;
        // Add is true only the first time a name is seen, and the && keeps other routes from
        // marking names.
        lock (m_dropped) drop = dropFirst && m_dropped.Add(name);
        if (drop)
        {
            await ctx.Response.Body.WriteAsync(rest[..(rest.Length / 2)]);
            // Without the flush the abort could discard the half still in the buffer, and the
            // client would have nothing to resume from.
            await ctx.Response.Body.FlushAsync();
            ctx.Abort();
            return;
        }
        if (stall)
        {
            await ctx.Response.Body.WriteAsync(rest[..(rest.Length / 2)]);
            await ctx.Response.Body.FlushAsync();
            // Holds the connection open without sending until the client gives up, which cancels
            // RequestAborted and ends the handler quietly.
            try { await Task.Delay(Timeout.Infinite, ctx.RequestAborted); } catch (OperationCanceledException) { }
            return;
        }
        int piece = slow ? 4096 : 65536;
        for (int at = 0; at < rest.Length; at += piece)
        {
            // The last piece is shorter: 300,000 bytes are four pieces of 65,536 and one of
            // 37,856.
            await ctx.Response.Body.WriteAsync(rest.Slice(at, Math.Min(piece, rest.Length - at)), ctx.RequestAborted);
            if (slow) { await ctx.Response.Body.FlushAsync(ctx.RequestAborted); await Task.Delay(20, ctx.RequestAborted); }
        }
    }

    public async ValueTask DisposeAsync() => await m_app.DisposeAsync();
}
