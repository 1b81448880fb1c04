/*
 * Runs the content build on a temporary content folder and checks which messages come back and
 * which file they name. xUnit makes a new instance for each test case, so a case starts from just
 * the files ContentFolder writes, adds its own through Write, and only then calls Build. The last
 * test builds the repository's content instead and uses the temporary folder for output only.
 */
using ContentBuilder;

namespace App.Tests;

/// <summary>The content build's messages, on small content folders written for each case.</summary>
public sealed class ContentBuilderTests : IDisposable
{
    private readonly ContentFolder _c = new();

    private string Source => _c.Source;

    public void Dispose() => _c.Dispose();

    private void Write(string relative, string text) => _c.Write(relative, text);

    private BuildResult Build() => _c.Build();

    /// <summary>
    /// Ends with a comma so that it can stand before Text in a JSON array; placed last it would
    /// leave a trailing comma.
    /// </summary>
    private const string Camera = """{ "name": "Cam", "components": [ { "type": "Camera" } ] },""";
    private const string Text = """{ "name": "Title", "components": [ { "type": "WorldText", "fields": { "Text": "hi" } } ] }""";
    private const string Tween = """{ "name": "Spin", "components": [ { "type": "TweenPlayer", "fields": { "Kind": "Rotate", "To": [0, 0, 15] } } ] }""";

    [Fact]
    public void Errors_NameTheAuthorsFile_NotTheStagedCopy()
    {
        Write("Scenes/Broken.json", """{ "roots": [ { "name": "Title", "components": [ { "type": "WorldText", "fields": { "FontSize": "big" } } ] } ] }""");
        Write("UI/Card.json", """{ "name": "Card", "components": [ { "type": "NoSuchThing" } ] }""");
        var errors = Build().Errors;
        // The exact count shows two things: one broken file does not stop the build from reporting
        // the other, and the base folder adds no errors of its own.
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.StartsWith(Path.Combine(Source, "Scenes", "Broken.json"), StringComparison.Ordinal));
        Assert.Contains(errors, e => e.StartsWith(Path.Combine(Source, "UI", "Card.json"), StringComparison.Ordinal));
        Assert.DoesNotContain(errors, e => e.Contains(Builder.StagingFolder));
    }

    [Fact]
    public void AGeneratedSkeletonsPath_LeadsBackToItsCharacterDescription()
    {
        Write("Characters/kid.character.json", "{}");
        // No build runs here: the paths are only mapped as text, first alone and then at the head
        // of a longer message, whose tail must survive.
        var staging = _c.Staged;
        var paths = new StagedPaths(Source, staging);
        Assert.Equal(Path.Combine(Source, "Characters", "kid.character.json"),
            paths.InMessage(Path.Combine(staging, "Skeletons", "kid.json")));
        Assert.Equal($"{Path.Combine(Source, "Characters", "kid.character.json")} at $.slots[0]: bad",
            paths.InMessage($"{Path.Combine(staging, "Skeletons", "kid.json")} at $.slots[0]: bad"));
    }

    [Theory]
    [InlineData("renderers and no camera", $$"""{ "roots": [ { "name": "Root", "children": [ {{Text}} ] } ] }""", true)]
    [InlineData("renderers and a camera", $$"""{ "roots": [ {{Camera}} {{Text}} ] }""", false)]
    [InlineData("nothing to draw", $$"""{ "roots": [ {{Tween}} ] }""", false)]
    public void AScene_ThatWouldDrawNothing_IsANoteNamingIt(string what, string scene, bool noted)
    {
        Write("Scenes/Sample.json", scene);
        var result = Build();
        Assert.Empty(result.Errors);
        if (!noted)
        {
            Assert.True(result.Warnings.Count == 0, what);
            return;
        }
        var note = Assert.Single(result.Warnings);
        Assert.Contains("'Sample'", note);
        Assert.Contains(Path.Combine(Source, "Scenes", "Sample.json"), note);
    }

    [Fact]
    public void TheShippedContent_BuildsWithoutErrorsOrNotes()
    {
        // Five steps up from bin/configuration/framework under tests/App.Tests reach the
        // repository root, so a changed output layout breaks this path.
        var shipped = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../../content"));
        var result = Builder.Run(shipped, _c.Out);
        Assert.Empty(result.Errors);
        Assert.Empty(result.Warnings);
    }
}
