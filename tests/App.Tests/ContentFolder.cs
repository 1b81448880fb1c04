using ContentBuilder;

namespace App.Tests;

/// <summary>
/// A small content folder in a temporary place, with the least every build needs: the level catalogue (four empty
/// packs) and the templates of the popups the game makes from a resource path, each its bare component.
/// </summary>
public sealed class ContentFolder : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "borvex-content-" + Guid.NewGuid().ToString("N"));

    public ContentFolder()
    {
        string[] keys = ["level_pack_normal", "level_pack_mid_autumn", "level_pack_brain_challenge", "level_pack_halloween"];
        Write("Data/DefaultAssetPack.json", $$"""
            { "type": "RuntimeDefaultAssetPack", "fields": { "config": {
              "normalKey": "{{keys[0]}}", "midAutumnKey": "{{keys[1]}}", "brainChallengeKey": "{{keys[2]}}", "halloweenKey": "{{keys[3]}}" } } }
            """);
        foreach (var key in keys) Write($"Static/{key}", """{"levels":[]}""");
        foreach (var type in typeof(Borvex.BaseBox).Assembly.GetTypes())
            if (type.GetCustomAttributes(typeof(Borvex.PopupTemplateAttribute), false) is [Borvex.PopupTemplateAttribute popup])
                Write(popup.ResourcePath + ".json", $$"""{ "name": "{{type.Name}}", "components": [ { "type": "{{type.Name}}" } ] }""");
    }

    public string Source => Path.Combine(_root, "content");

    public string Out => Path.Combine(_root, "out");

    /// <summary>The staged copy the build reads and packs.</summary>
    public string Staged => Path.Combine(Out, "obj", Builder.StagingFolder);

    public string Path_(string relative) => Path.Combine(Source, relative);

    public void Write(string relative, string text)
    {
        var file = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    public void Write(string relative, byte[] bytes)
    {
        var file = Path.Combine(Source, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    public BuildResult Build() => Builder.Run(Source, Out);

    public void Dispose()
    {
        try { Directory.Delete(_root, true); }
        catch (IOException) { }
    }
}
