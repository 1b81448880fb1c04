using ContentBuilder;
using Engine;
using Engine.Content;

// Validates everything under the content folder, packs the level bundles and writes the default content
// pack, the loose files for the local content server and the content folder the app reads resources from.
// "character DESCRIPTION.character.json FOLDER" generates one placeholder skeleton into FOLDER;
// "contact-sheet --content DIR --out FOLDER" draws the shared art library, one picture per kind of art, and
// "contact-sheet --content DIR --out FILE.png --kit" the character kit on one picture;
// "sound-report --content DIR [--out DIR]" measures the generated sounds and draws their spectrograms.
if (args.Length == 3 && args[0] == "character")
{
    var problems = new List<string>();
    if (ContentStaging.Generate(args[1], args[2], problems)) return 0;
    foreach (var problem in problems) Console.Error.WriteLine($"error CONTENT: {problem}");
    return 1;
}

if (args.Length >= 1 && args[0] == "contact-sheet")
{
    string? content = null, output = null, fontFile = null;
    bool kit = false;
    for (int i = 1; i < args.Length; i++)
    {
        if (args[i] == "--kit") kit = true;
        else if (i + 1 < args.Length && args[i] == "--content") content = args[++i];
        else if (i + 1 < args.Length && args[i] == "--out") output = args[++i];
        else if (i + 1 < args.Length && args[i] == "--font") fontFile = args[++i];
    }
    if (content == null || output == null)
    {
        Console.Error.WriteLine("Usage: ContentBuilder contact-sheet --content DIR --out FOLDER [--font FONT.ttf], or --out FILE.png --kit");
        return 2;
    }
    if (!kit && output.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
    {
        Console.Error.WriteLine($"contact-sheet: --out names a folder for the sheets {ContactSheet.SheetName("<kind>")}, not the file {output}");
        return 2;
    }
    var sheetErrors = new List<string>();
    bool written = kit ? ContactSheet.WriteKit(Path.GetFullPath(content), output, fontFile, sheetErrors) : ContactSheet.Write(Path.GetFullPath(content), output, fontFile, sheetErrors);
    foreach (var problem in sheetErrors) Console.Error.WriteLine($"error CONTENT: {problem}");
    Console.WriteLine(kit ? $"Character kit sheet written to {Path.GetFullPath(output)}" : $"Contact sheets ({ContactSheet.SheetName("<kind>")}) written to {Path.GetFullPath(output)}");
    return written ? 0 : 1;
}

if (args.Length >= 1 && args[0] == "sound-report")
{
    string? content = null, pictures = null;
    for (int i = 1; i + 1 < args.Length; i += 2)
    {
        if (args[i] == "--content") content = args[i + 1];
        else if (args[i] == "--out") pictures = args[i + 1];
    }
    if (content == null)
    {
        Console.Error.WriteLine("Usage: ContentBuilder sound-report --content DIR [--out DIR]");
        return 2;
    }
    var soundErrors = new List<string>();
    bool measured = SoundReport.Write(Path.GetFullPath(content), pictures, Console.Out, soundErrors);
    foreach (var problem in soundErrors) Console.Error.WriteLine($"error CONTENT: {problem}");
    return measured ? 0 : 1;
}

string? contentDir = null, outDir = null;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--content") contentDir = args[i + 1];
    else if (args[i] == "--out") outDir = args[i + 1];
}
if (contentDir == null || outDir == null)
{
    Console.Error.WriteLine("Usage: ContentBuilder --content DIR --out DIR | ContentBuilder character DESCRIPTION FOLDER");
    return 2;
}

var result = Builder.Run(Path.GetFullPath(contentDir), Path.GetFullPath(outDir));
// Errors take MSBuild's error form and stop the build; notes must not look like its warnings, which
// -warnaserror would turn into errors.
foreach (var warning in result.Warnings) Console.WriteLine($"Content note: {warning}");
foreach (var error in result.Errors) Console.Error.WriteLine($"{contentDir}: error CONTENT: {error}");
if (result.Errors.Count > 0) return 1;
Console.WriteLine($"Content: {result.Resources.Count} resources packed into {Path.Combine(outDir, DefaultPack.PackFileName)}");
return 0;
