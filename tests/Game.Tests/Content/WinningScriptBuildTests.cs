/*
 * Writes a tiny content tree to a temporary folder and runs the builder's winning script check
 * over it. The packs list levels by key, and a level passes when its key has a win.json under
 * Solutions.
 */
extern alias builder;

using WinningScriptCheck = builder::ContentBuilder.WinningScriptCheck;

namespace Game.Tests.Content;

/// <summary>The content build refuses a catalogued level that no winning script plays to its end.</summary>
public sealed class WinningScriptBuildTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps concurrent runs out of each other's folder. The folder
    /// itself appears with the first Write, and Dispose needs it to exist.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "borvex-script-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private void Write(string relative, string text)
    {
        var file = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    [Fact]
    public void ALevelWithoutWinJson_IsOneErrorNamingThePackAndTheRecord_AndOtherScriptsDoNotCount()
    {
        Write("Static/level_pack_normal", """{"levels":[{"ShowId":1,"Id":"2","levelKey":"won"},{"ShowId":2,"Id":"3","levelKey":"unwon"}]}""");
        Write("Static/level_pack_halloween", """{"levels":[]}""");
        Write("Solutions/won/win.json", "{}");
        Write("Solutions/unwon/lose-1.json", "{}");
        var errors = new List<string>();

        WinningScriptCheck.Run(_root, errors);

        var error = Assert.Single(errors);
        // The message gives the zero-based position, so the level with ShowId 2 is levels[1].
        Assert.StartsWith(Path.Combine(_root, "Static", "level_pack_normal") + ": levels[1] (level key 'unwon') has no winning script ", error);
        Assert.EndsWith(Path.Combine("Solutions", "unwon", "win.json"), error);
    }
}
