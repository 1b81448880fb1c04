/*
 * Checks the level catalogue at two depths. The theory calls CatalogueCheck directly with the text
 * of a pack and fixed sets of bundle and preview names, so each fault is tried without a build.
 * The other test runs the real ContentBuilder as a separate process over a private copy of the
 * repository's content and reads its exit code and output. That process needs the builder to be
 * compiled already, in the same configuration as the tests.
 */
extern alias builder;

using System.Diagnostics;
using CatalogueCheck = builder::ContentBuilder.CatalogueCheck;

namespace Game.Tests.Content;

/// <summary>The content build checks the level catalogue and fails naming the file and the record.</summary>
public class CatalogueBuildTests : IDisposable
{
    private readonly string _work = Path.Combine(Path.GetTempPath(), "borvex-catalogue-build-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The five steps up leave the framework folder, the configuration, bin, Game.Tests and tests,
    /// in that order.
    /// </summary>
    private static string RepoRoot => Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));

    private static string BuilderDll
    {
        get
        {
            // The base directory ends in a separator, and GetDirectoryName would then strip only
            // that and give the framework folder. Trimmed first, a path ending in
            // bin/Debug/net10.0 gives Debug.
            var config = Path.GetFileName(Path.GetDirectoryName(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar))!);
            return Path.Combine(RepoRoot, "tools/ContentBuilder/bin", config, "net10.0/ContentBuilder.dll");
        }
    }

    private string Content => Path.Combine(_work, "content");

    /// <summary>
    /// Runs for every test case, so each has its own copy and can delete files without touching the
    /// repository.
    /// </summary>
    public CatalogueBuildTests()
    {
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot, "content"), "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(Content, Path.GetRelativePath(Path.Combine(RepoRoot, "content"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public void Dispose() => Directory.Delete(_work, true);

    private (int Code, string Output) Build()
    {
        var start = new ProcessStartInfo("dotnet") { ArgumentList = { BuilderDll, "--content", Content, "--out", Path.Combine(_work, "out") }, RedirectStandardError = true, RedirectStandardOutput = true };
        using var process = Process.Start(start)!;
        // Both streams are read while the process runs. If one were left until after the wait, a
        // full pipe could block the builder and the wait would time out.
        var stderr = process.StandardError.ReadToEndAsync();
        var stdout = process.StandardOutput.ReadToEndAsync();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(120)), "the content build did not end");
        return (process.ExitCode, stderr.Result + stdout.Result);
    }

    /// <summary>
    /// A sound first record, so that a fault in a two-record case lies in the second. It has to be
    /// a constant because attribute arguments are built from it.
    /// </summary>
    private const string Good = """{"ShowId":1,"Id":"1","previewSpriteKey":"preview_sample_level","levelKey":"sample_level"}""";

    [Theory]
    [InlineData("{\"levels\":[]}", null)]
    [InlineData("{\"levels\":[" + Good + "]}", null)]
    [InlineData("""{"levels":[{"ShowId":2,"Id":"1","previewSpriteKey":"preview_sample_level","levelKey":"sample_level"}]}""", "levels[0]: show number 2 where 1 follows")]
    [InlineData("{\"levels\":[" + Good + """,{"ShowId":1,"Id":"2","previewSpriteKey":"preview_sample_level","levelKey":"sample_level"}]}""", "levels[1]: show number 1 where 2 follows")]
    [InlineData("{\"levels\":[" + Good + """,{"ShowId":2,"Id":"1","previewSpriteKey":"preview_sample_level","levelKey":"sample_level"}]}""", "levels[1]: the id '1' is levels[0]'s too")]
    [InlineData("""{"levels":[{"ShowId":1,"Id":"1","previewSpriteKey":"preview_sample_level","levelKey":"no_bundle"}]}""", "levels[0]: level key 'no_bundle' is not a bundle")]
    [InlineData("""{"levels":[{"ShowId":1,"Id":"1","previewSpriteKey":"nowhere","levelKey":"sample_level"}]}""", "levels[0]: preview 'nowhere' is not a resource")]
    [InlineData("""{"levels":[{"ShowId":"1","Id":"1","previewSpriteKey":"preview_sample_level","levelKey":"sample_level"}]}""", "levels[0]: \"ShowId\" must be a whole number")]
    [InlineData("""{"levels":[{"ShowId":1,"previewSpriteKey":"preview_sample_level","levelKey":"sample_level"}]}""", "levels[0]: \"Id\" must be a text")]
    [InlineData("""{"levels":[7]}""", "levels[0]: a level record is an object")]
    [InlineData("{}", "a pack file is an object with a \"levels\" list")]
    [InlineData("null", "a pack file is an object with a \"levels\" list")]
    [InlineData("{\"levels\":", "not JSON")]
    public void APackFile_IsCheckedRecordByRecord(string text, string? error)
    {
        var errors = new List<string>();
        CatalogueCheck.CheckPack("Static/pack", text, new HashSet<string> { "sample_level" }, new HashSet<string> { "preview_sample_level" }, errors);
        // Only the start of the message is compared: it is cut to the length of the expected text,
        // so details that follow, for example after "not JSON", do not matter.
        if (error == null) Assert.Empty(errors);
        else Assert.Equal("Static/pack: " + error, Assert.Single(errors)[..("Static/pack: " + error).Length]);
    }

    [Fact]
    public void TheBuild_FailsOnAPackFileTheDefaultConfigurationNamesButTheContentLacks()
    {
        // The pack file has to be in the copied content beforehand only as something to remove;
        // the default configuration goes on naming it.
        File.Delete(Path.Combine(Content, "Static", "level_pack_mid_autumn"));
        var (code, output) = Build();
        Assert.Equal(1, code);
        Assert.Contains("level_pack_mid_autumn: the MID_AUTUMN pack file named by the default configuration is missing", output);
    }
}
