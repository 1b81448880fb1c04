/*
 * Runs the content server as a child dotnet process over a temporary folder and judges it by its
 * HTTP answers. Constructing ContentServerProcess only launches the process, so WaitReady has to
 * come before the first request, and disposal kills it. ContentServerTests lays out plain files,
 * links and a neighbour outside the root for these requests. The address test uses the static
 * Start alone, because there the exit code is the result. The last test writes the server's
 * address into the game's settings and downloads through the game itself.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Borvex;
using Engine;
using StaticResource;

namespace Game.Tests.Shell;

/// <summary>The tools' content server, run as its own process over a folder of the test's own.</summary>
internal sealed class ContentServerProcess : IDisposable
{
    private readonly Process _process;

    public ContentServerProcess(string root, params string[] extra)
    {
        // Port has to be set first: Address is built from it, and would name port 0 if the process
        // were started before.
        Port = FreePort();
        _process = Start(root, ["--urls", Address, .. extra]);
    }

    public int Port { get; }

    public string Address => $"http://127.0.0.1:{Port}";

    public static int FreePort()
    {
        // Binding to port 0 makes the system choose a free port; the probe lets go of it on
        // return, so that the server can bind it.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public static Process Start(string root, string[] args)
    {
        // Redirecting needs UseShellExecute to be false. The error text is what WaitReady and the
        // refusal test quote from.
        var info = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(ServerDll());
        info.ArgumentList.Add("--root");
        info.ArgumentList.Add(root);
        foreach (var a in args) info.ArgumentList.Add(a);
        return Process.Start(info)!;
    }

    /// <summary>The server's build beside this test build (same configuration).</summary>
    private static string ServerDll()
    {
        // For a base directory ending in bin/Debug/net10.0/ the parent gives "Debug". The loop
        // then climbs to the folder that holds the solution file, and the server's path is built
        // down from there.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        var configuration = dir.Parent!.Name; // …/bin/<configuration>/net10.0/
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Borvex.sln"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "tools", "ContentServer", "bin", configuration, "net10.0", "ContentServer.dll");
    }

    /// <summary>Waits (bounded) until the server answers at all.</summary>
    public void WaitReady()
    {
        using var http = new HttpClient();
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        while (DateTime.UtcNow < until)
        {
            // A server that ended early is reported at once with its own error text, instead of
            // after the full 30 seconds.
            if (_process.HasExited) Assert.Fail("the content server ended: " + _process.StandardError.ReadToEnd());
            try
            {
                // GetAsync does not throw on a status such as 404, so any answer counts as ready;
                // a refused connection throws HttpRequestException and is tried again after 100
                // ms.
                http.GetAsync(Address + "/").GetAwaiter().GetResult();
                return;
            }
            catch (HttpRequestException) { Thread.Sleep(100); }
        }
        Assert.Fail("the content server never answered");
    }

    public void Dispose()
    {
        // The exception from Kill is swallowed so that the wait and the release below still run.
        try { _process.Kill(); }
        catch (InvalidOperationException) { }
        _process.WaitForExit(10_000);
        _process.Dispose();
    }
}

public sealed class ContentServerTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "borvex-served-" + Guid.NewGuid().ToString("N"));
    private readonly string _root;

    public ContentServerTests()
    {
        // The root lies one level below the test's folder, which makes secret.txt a neighbour just
        // outside what is served.
        _root = Path.Combine(_folder, "root");
        Directory.CreateDirectory(_root);
        File.WriteAllBytes(Path.Combine(_root, "abc"), [1, 2, 3]);
        // This file really exists, so a 404 for "/abc%0A" comes from the check of the id and not
        // from a missing file.
        File.WriteAllBytes(Path.Combine(_root, "abc\n"), [6, 6]);
        File.WriteAllText(Path.Combine(_folder, "secret.txt"), "outside");
        File.CreateSymbolicLink(Path.Combine(_root, "lnk"), Path.Combine(_folder, "secret.txt"));
        File.CreateSymbolicLink(Path.Combine(_root, "inner"), Path.Combine(_root, "abc"));
    }

    public void Dispose()
    {
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }

    [Fact]
    public async Task ServesOnlyRegularFilesNamedByAWholeFlatId()
    {
        using var server = new ContentServerProcess(_root);
        server.WaitReady();
        using var http = new HttpClient();
        // The slash in "/..%2Fsecret.txt" travels encoded, so the client does not resolve the two
        // dots itself and the server has to turn the path down.
        var cases = new (string Path, HttpStatusCode Status)[]
        {
            ("/abc", HttpStatusCode.OK),
            ("/abc%0A", HttpStatusCode.NotFound), // a trailing newline is not part of an id
            ("/lnk", HttpStatusCode.NotFound),    // a link out of the folder
            ("/inner", HttpStatusCode.NotFound),  // a link, even to a file inside
            ("/..%2Fsecret.txt", HttpStatusCode.NotFound),
            ("/missing", HttpStatusCode.NotFound),
        };
        foreach (var (path, status) in cases)
        {
            using var response = await http.GetAsync(server.Address + path);
            Assert.True(status == response.StatusCode, $"{path}: {response.StatusCode}");
        }
        // The status alone does not tell which file answered; the three bytes rule out the
        // two-byte file whose name ends in a newline.
        Assert.Equal([1, 2, 3], await http.GetByteArrayAsync(server.Address + "/abc"));
    }

    [Fact]
    public async Task AnswersHeadAndASingleRange_AsAStaticFileServerDoes()
    {
        using var server = new ContentServerProcess(_root);
        server.WaitReady();
        using var http = new HttpClient();

        using (var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, server.Address + "/abc")))
        {
            Assert.Equal(HttpStatusCode.OK, head.StatusCode);
            Assert.Equal(3, head.Content.Headers.ContentLength);
            Assert.Empty(await head.Content.ReadAsByteArrayAsync());
        }
        using (var head = await http.SendAsync(new HttpRequestMessage(HttpMethod.Head, server.Address + "/lnk")))
            Assert.Equal(HttpStatusCode.NotFound, head.StatusCode);

        var ranged = new HttpRequestMessage(HttpMethod.Get, server.Address + "/abc");
        // Both ends count from 0 and are inclusive, so 1 to 2 of the bytes 1, 2, 3 gives 2, 3, and
        // the answer's "bytes 1-2/3" ends with the full size.
        ranged.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(1, 2);
        using (var part = await http.SendAsync(ranged))
        {
            Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
            Assert.Equal([2, 3], await part.Content.ReadAsByteArrayAsync());
            Assert.Equal("bytes 1-2/3", part.Content.Headers.ContentRange?.ToString());
        }
        var outside = new HttpRequestMessage(HttpMethod.Get, server.Address + "/abc");
        // The file has three bytes, so a range that starts at 10 has nothing to return and must
        // give 416 instead of an empty part.
        outside.Headers.Range = new System.Net.Http.Headers.RangeHeaderValue(10, 20);
        using (var none = await http.SendAsync(outside))
            Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, none.StatusCode);
    }

    [Theory]
    [InlineData("http://0.0.0.0:{0}", false, true)]
    [InlineData("http://192.0.2.1:{0}", false, true)]
    [InlineData("http://0.0.0.0:{0}", true, false)]
    [InlineData("http://localhost:{0}", false, false)]
    public async Task AnAddressOtherThanLoopback_IsRefused_UnlessAllowed(string url, bool allow, bool refused)
    {
        string[] args = ["--urls", string.Format(url, ContentServerProcess.FreePort()), .. (allow ? new[] { "--allow-remote" } : [])];
        using var process = ContentServerProcess.Start(_root, args);
        var exited = process.WaitForExitAsync();
        // WhenAny returns the task that finished first, so this is true only if the process ended
        // by itself in time. A refusal gets up to 30 seconds to show; where none is expected,
        // staying up for 3 seconds is enough.
        var ended = await Task.WhenAny(exited, Task.Delay(TimeSpan.FromSeconds(refused ? 30 : 3))) == exited;
        if (!ended) process.Kill();
        await process.WaitForExitAsync();
        // Code 2 is required, so ending with another code does not pass for a refusal.
        Assert.Equal(refused, ended && process.ExitCode == 2);
        if (refused) Assert.Contains("--allow-remote", await process.StandardError.ReadToEndAsync());
    }

    [Fact]
    public void TheGame_DownloadsFromTheServerThatItsSettingsName()
    {
        File.WriteAllBytes(Path.Combine(_root, "level_9"), [9, 8, 7]);
        using var server = new ContentServerProcess(_root);
        server.WaitReady();
        using var f = new StaticCacheFixture();
        // Written before the harness is built over this folder, so that the start finds the
        // address with the port chosen for this run.
        File.WriteAllText(Path.Combine(f.AppFolder, ServiceSettings.FileName), $$"""{ "contentServerUrl": "{{server.Address}}/" }""");
        GameStatics.ResetAll();
        using var h = new GameHarness(appDataPath: f.AppFolder);
        h.LoadScene("Main");
        SubThreadController.Init(h.Engine);
        StaticController.InitInstant(h.Engine);
        Assert.Equal(server.Address + "/", StaticController.ServerBaseAddress);
        bool done = false, ok = false;
        StaticController.Instance!.DownloadResource("level_9", () => ok = true, onCompleted: () => done = true);
        var until = DateTime.UtcNow + TimeSpan.FromSeconds(30);
        // Steps frames until the completion callback fires or 30 seconds pass; the short sleep
        // leaves real time for the other process to answer. Completion alone proves nothing, which
        // is why success is recorded separately.
        while (!done && DateTime.UtcNow < until)
        {
            h.Step();
            Thread.Sleep(5);
        }
        Assert.True(ok);
        Assert.Equal([9, 8, 7], File.ReadAllBytes(StaticController.GetLocalPath("level_9")!));
    }
}
