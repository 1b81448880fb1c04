/*
 * Runs the resource cache's downloads against an HttpListener on loopback, so that real sockets
 * carry the bytes. The constructor finds a free port, starts the listener and leaves Serve looping
 * in the background; each test then points the fixture at that address with its fake server off.
 * Serve answers by the last segment of the URL: a known id gets its bytes, "stall" gets part of a
 * body, and another id gets a 404. Closing the listener in Dispose ends the accept that Serve is
 * waiting on.
 */
using System.Net;
using System.Net.Sockets;
using StaticResource;

namespace Game.Tests.Shell;

/// <summary>The cache against a real HTTP server on a free loopback port: one that serves files, and one route that stops sending.</summary>
public sealed class LoopbackServerTests : IDisposable
{
    private readonly StaticCacheFixture _f = new();
    private readonly HttpListener _listener = new();
    private readonly Dictionary<string, byte[]> _files = new() { ["level_3"] = [4, 5, 6] };
    private readonly TaskCompletionSource _stalled = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly string _address;

    public LoopbackServerTests()
    {
        int port;
        // Port 0 makes the system choose a free port. The probe has to let go of it before the
        // listener can bind the same number.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            port = ((IPEndPoint)probe.LocalEndpoint).Port;
        }
        _address = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_address);
        _listener.Start();
        _ = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (!_stop.IsCancellationRequested)
        {
            HttpListenerContext context;
            try { context = await _listener.GetContextAsync(); }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException) { return; }
            var id = context.Request.Url!.Segments[^1];
            if (id == "stall")
            {
                // Ten of the 1000 declared bytes go out, so the client keeps waiting for 990. The
                // signal comes after the flush, so the test goes on only once the partial body is
                // sent.
                context.Response.ContentLength64 = 1000;
                await context.Response.OutputStream.WriteAsync(new byte[10]);
                await context.Response.OutputStream.FlushAsync();
                _stalled.TrySetResult();
                continue; // never finishes the body
            }
            if (_files.TryGetValue(id, out var bytes))
            {
                context.Response.ContentLength64 = bytes.Length;
                await context.Response.OutputStream.WriteAsync(bytes);
            }
            else context.Response.StatusCode = 404;
            context.Response.Close();
        }
    }

    public void Dispose()
    {
        _f.Dispose();
        _stop.Cancel();
        _listener.Close();
    }

    [Fact]
    public void ADownloadOverHttp_LandsInTheCache_AndAMissingIdErrors()
    {
        _f.Start(server: _address.TrimEnd('/'), fakeServer: false);
        var calls = new List<string>();
        _f.C.DownloadResource("level_3", () => calls.Add("ok"), () => calls.Add("error"));
        _f.C.DownloadResource("nothing", () => calls.Add("ok"), () => calls.Add("error"));
        _f.Settle(8);
        // The two downloads may end in either order, so the calls are sorted first; "error" sorts
        // ahead of "ok".
        Assert.Equal(["error", "ok"], calls.Order());
        Assert.Equal([4, 5, 6], File.ReadAllBytes(_f.Local("level_3")));
    }

    [Fact]
    public void AServerThatStopsSending_IsAborted()
    {
        _f.Start(server: _address.TrimEnd('/'), fakeServer: false);
        var calls = new List<string>();
        _f.C.DownloadResource("stall", () => calls.Add("ok"), () => calls.Add("error"), () => calls.Add("completed"));
        _f.Settle(2, held: "stall");
        // Waiting here makes the 6.5 seconds below count against a transfer that has begun, not
        // one still connecting.
        _f.WaitFor(_stalled.Task);
        _f.H.RunFor(6.5f);
        _f.Settle(4);
        Assert.Equal(["completed", "error"], calls);
        Assert.False(File.Exists(_f.Local("stall")));
    }
}
