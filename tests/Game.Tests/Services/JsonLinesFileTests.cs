/*
 * Checks how JsonLinesFile appends records to a file with one JSON object per line, using a real
 * file in the temp folder. One test starts from different contents and compares the exact bytes of
 * text after an append; the other puts something at the path that must not be appended to and
 * checks that it is refused.
 */
using Borvex;
using Engine;

namespace Game.Tests.Services;

public sealed class JsonLinesFileTests : IDisposable
{
    /// <summary>
    /// Unique for each test instance, so tests running side by side don't share a file.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), "borvex-lines-" + Guid.NewGuid().ToString("N") + ".jsonl");

    public void Dispose() => File.Delete(_path);

    /// <summary>
    /// A file that doesn't end in a newline gets one before the new record. The torn line stays as
    /// it is, but the record after it remains readable.
    /// </summary>
    [Theory]
    [InlineData(null, "{\"n\":1}\n")]
    [InlineData("", "{\"n\":1}\n")]
    [InlineData("{\"n\":0}\n", "{\"n\":0}\n{\"n\":1}\n")]
    [InlineData("{\"n\":0}\n{\"torn\":", "{\"n\":0}\n{\"torn\":\n{\"n\":1}\n")] // cut mid-line by a crash
    public void AnAppend_StartsOnAFreshLine(string? before, string after)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        if (before != null) File.WriteAllText(_path, before);
        var file = new JsonLinesFile(_path);
        file.Append(w => w.WriteNumber("n", 1));
        Assert.Equal(after, File.ReadAllText(_path));
        // Reading must cope with the torn line and still return the new record last.
        Assert.Equal(1, file.ReadAll()[^1].GetProperty("n").GetInt32());
    }

    [Theory]
    [InlineData("link")]
    [InlineData("folder")]
    public void AFileThatCannotBeAppendedTo_IsRefusedWithOneWarning_AndNothingIsWrittenThroughIt(string planted)
    {
        using var h = new GameHarness();
        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        string target = _path + ".target";
        File.WriteAllText(target, "root:x:0:0\n");
        if (planted == "link") File.CreateSymbolicLink(_path, target);
        else Directory.CreateDirectory(_path);
        try
        {
            var file = new JsonLinesFile(_path);
            // Three attempts against one expected warning: the refusal is reported once, not on
            // each append.
            for (int i = 0; i < 3; i++) file.Append(w => w.WriteNumber("n", i));

            Assert.Equal("root:x:0:0\n", File.ReadAllText(target));
            Assert.Single(h.LogLines(LogLevel.Warning), l => l.Contains(_path) && l.Contains("cannot be written"));
            Assert.Empty(h.LogLines(LogLevel.Error));
        }
        finally
        {
            // Dispose uses File.Delete, which can't remove a folder, so that case is cleared here.
            // For the link, Dispose removes the link itself.
            if (planted == "folder") Directory.Delete(_path);
            File.Delete(target);
        }
    }
}
