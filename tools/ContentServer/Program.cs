using System.Text.RegularExpressions;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Extensions.FileProviders;

// Serves the built resource files (the app's "static-content" folder, or --root DIR) over HTTP on
// 127.0.0.1 for the download road: GET /<id>, where the id is the whole path. Bind with
// --urls http://127.0.0.1:PORT. Anything that is not a single flat id is refused before the disk.
var rootArg = Array.IndexOf(args, "--root") is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
// Run from the repository root, the default is what `dotnet build` wrote for the app.
var root = Path.GetFullPath(rootArg ?? Path.Combine("src", "App", "bin", "Debug", "net10.0", "static-content"));
if (!Directory.Exists(root))
{
    Console.Error.WriteLine($"No content folder at {root}; build the app first or pass --root DIR");
    return 2;
}

var builder = WebApplication.CreateBuilder(args);
if (!args.Contains("--urls")) builder.WebHost.UseUrls("http://127.0.0.1:8085");
var app = builder.Build();
var ids = new Regex("^/[A-Za-z0-9_-]+$");
app.Use(async (context, next) =>
{
    if (!ids.IsMatch(context.Request.Path.Value ?? ""))
    {
        context.Response.StatusCode = StatusCodes.Status404NotFound;
        return;
    }
    await next();
});
app.UseStaticFiles(new StaticFileOptions
{
    FileProvider = new PhysicalFileProvider(root),
    // Resources carry no extension: every file goes out as bytes.
    ServeUnknownFileTypes = true,
    DefaultContentType = "application/octet-stream",
    ContentTypeProvider = new FileExtensionContentTypeProvider(),
});
app.Logger.LogInformation("Serving {Root}", root);
app.Run();
return 0;
