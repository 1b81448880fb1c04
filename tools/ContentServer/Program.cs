using System.Net;
using System.Text.RegularExpressions;

// Serves the built resource files (the app's "static-content" folder, or --root DIR) over HTTP on
// 127.0.0.1 for the download road: GET (or HEAD) /<id>, where the id is the whole path; a single byte range is
// answered as a static file server does. Bind with
// --urls http://127.0.0.1:PORT; an address other than loopback is refused unless --allow-remote is given.
// Anything that is not a single flat id, or not a regular file inside the folder, is refused before it is read.
var rootArg = Array.IndexOf(args, "--root") is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
// Run from the repository root, the default is what `dotnet build` wrote for the app.
var root = Path.GetFullPath(rootArg ?? Path.Combine("src", "App", "bin", "Debug", "net10.0", "static-content"));
if (!Directory.Exists(root))
{
    Console.Error.WriteLine($"No content folder at {root}; build the app first or pass --root DIR");
    return 2;
}

var builder = WebApplication.CreateBuilder(args.Where(a => a != "--allow-remote").ToArray());
var urls = builder.Configuration["urls"] ?? "http://127.0.0.1:8085";
if (!args.Contains("--allow-remote") && urls.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault(u => !IsLoopback(u)) is { } remote)
{
    Console.Error.WriteLine($"Refusing to listen on {remote}: not a loopback address; pass --allow-remote if that is meant");
    return 2;
}
builder.WebHost.UseUrls(urls);
var app = builder.Build();
var ids = new Regex(@"\A/[A-Za-z0-9_-]+\z");
app.Run(async context =>
{
    var path = context.Request.Path.Value ?? "";
    var method = context.Request.Method;
    bool readable = HttpMethods.IsGet(method) || HttpMethods.IsHead(method);
    var file = readable && ids.IsMatch(path) ? RegularFileInside(root, path[1..]) : null;
    if (file == null)
    {
        context.Response.StatusCode = StatusCodes.Status404NotFound;
        return;
    }
    // Resources carry no extension: every file goes out as bytes. The file result answers HEAD without a body
    // and a Range header with 206 (or 416 for a range outside the file).
    await Results.File(file.FullName, "application/octet-stream", enableRangeProcessing: true).ExecuteAsync(context);
});
app.Logger.LogInformation("Serving {Root}", root);
app.Run();
return 0;

// A symbolic link (even to a file inside) is not served: only what the folder itself holds.
static FileInfo? RegularFileInside(string root, string name)
{
    var info = new FileInfo(Path.Combine(root, name));
    if (!info.Exists || info.LinkTarget != null || info.Attributes.HasFlag(FileAttributes.ReparsePoint)) return null;
    return Path.GetDirectoryName(info.FullName) == root ? info : null;
}

static bool IsLoopback(string url)
{
    if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
    if (uri.Host == "localhost") return true;
    return IPAddress.TryParse(uri.Host.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address);
}
