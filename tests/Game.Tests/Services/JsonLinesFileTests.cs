using Borvex;

namespace Game.Tests.Services;

public sealed class JsonLinesFileTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "borvex-tests", "lines-" + Guid.NewGuid().ToString("N") + ".jsonl");

    public void Dispose() => File.Delete(_path);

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
        Assert.Equal(1, file.ReadAll()[^1].GetProperty("n").GetInt32());
    }
}
