// The demo's hot-update server over real HTTP on 127.0.0.1: whole files, HEAD, the byte ranges a resumed download
// asks for, and nothing outside its folder.
using System.Net;
using System.Net.Http.Headers;
using Plume.DemoServer;

namespace Plume.Cli.Tests;

public class UpdateServerTests
{
    [Fact]
    public async Task It_serves_whole_files_heads_and_ranges_of_its_folder_only()
    {
        string folder = Path.Combine(Path.GetTempPath(), "plume-update-server-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The bytes repeat every 251 places, so a range that starts at a wrong offset gives other
        // bytes unless it is off by a multiple of 251. Byte 30,000, for example, is 30,000 % 251 =
        // 131.
        byte[] data = Enumerable.Range(0, 50_000).Select(i => (byte)(i % 251)).ToArray();
        File.WriteAllBytes(Path.Combine(folder, "update-2.pak"), data);
        // A real file stands beside the served folder, so a 404 for it below means the server kept
        // to its folder and not merely that nothing was there.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(folder)!, "outside.txt"), "secret");
        var server = new UpdateServer(0, folder, _ => { });
        server.Start();
        using var stop = new CancellationTokenSource();
        var running = server.RunAsync(stop.Token);
        using var http = new HttpClient();
        string url = server.BaseUrl + "update-2.pak";
        try
        {
            Assert.Equal(data, await http.GetByteArrayAsync(url));

            using var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, url));
            Assert.Equal(HttpStatusCode.OK, head.StatusCode);
            // HEAD has to announce the full 50,000 bytes although it sends no body.
            Assert.Equal(data.Length, head.Content.Headers.ContentLength);

            var ranged = new HttpRequestMessage(HttpMethod.Get, url);
            // An open end means everything from byte 30,000 on: 20,000 bytes, the last at index
            // 49,999.
            ranged.Headers.Range = new RangeHeaderValue(30_000, null);
            using var rest = await http.SendAsync(ranged);
            Assert.Equal(HttpStatusCode.PartialContent, rest.StatusCode);
            Assert.Equal("bytes 30000-49999/50000", rest.Content.Headers.ContentRange!.ToString());
            Assert.Equal(data[30_000..], await rest.Content.ReadAsByteArrayAsync());

            var past = new HttpRequestMessage(HttpMethod.Get, url);
            // The last valid index is 49,999, so a range starting at 50,000 is the first that
            // can't be met. A client asks for it when it already has the whole file.
            past.Headers.Range = new RangeHeaderValue(50_000, null);
            Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, (await http.SendAsync(past)).StatusCode);

            // The client resolves "../" itself before sending, while "..%2F" reaches the server
            // still encoded, so the two are different requests. The empty path asks for the folder
            // itself.
            foreach (var path in new[] { "missing.pak", "..%2Foutside.txt", "../outside.txt", ".hidden", "" })
                Assert.Equal(HttpStatusCode.NotFound, (await http.GetAsync(server.BaseUrl + path)).StatusCode);
            Assert.Equal(HttpStatusCode.MethodNotAllowed, (await http.PostAsync(url, new ByteArrayContent([1]))).StatusCode);

            // A cut transfer ends the body early, as a dropped link does; the next one is whole again.
            server.DropNextTransfer("update-2.pak", 10_000);
            // The body stops short of its announced length, which the client reports as an error
            // instead of returning 10,000 bytes.
            await Assert.ThrowsAnyAsync<HttpRequestException>(() => http.GetByteArrayAsync(url));
            Assert.Equal(data, await http.GetByteArrayAsync(url));
        }
        finally
        {
            stop.Cancel();
            // Awaiting the task also checks that RunAsync ends quietly on cancellation, as an
            // exception from it would fail the test here.
            await running;
        }
    }
}
