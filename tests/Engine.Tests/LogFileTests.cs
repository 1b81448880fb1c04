/*
 * Checks FileLogSink on real files in the temp folder: the text and layout of a written line, and
 * the refusal to open a path that is a symbolic link.
 */
namespace Engine.Tests;

public class LogFileTests
{
    /// <summary>
    /// Colour, size and bold tags vanish, but the unknown tag and the bare less-than sign in the
    /// last case must survive.
    /// </summary>
    [Theory]
    [InlineData("<color=#FF4040>Coins</color> are <b>low</b>", "Coins are low")]
    [InlineData("<color=red><size=40>Big</size></color> news", "Big news")]
    [InlineData("a <tag> and 3 < 4 stay", "a <tag> and 3 < 4 stay")]
    public void LogLines_ShowTheText_NotTheRichTextMarkup(string message, string shown)
    {
        string file = Path.Combine(Path.GetTempPath(), $"log-{Guid.NewGuid():N}.txt");
        try
        {
            var log = new Logger();
            // The sink is disposed before the file is read, so the line is on disk and the file is
            // released.
            using (var sink = new FileLogSink(file))
            {
                log.AddSink(sink);
                log.Warning(message);
            }
            string line = File.ReadAllText(file).TrimEnd();
            Assert.EndsWith($"WARN {shown}", line);
            Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2}\.\d{3} WARN ", line); // the file's lines carry the date
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void ALogFileThatIsASymbolicLink_IsRefused_AndItsTargetIsUntouched()
    {
        string folder = Path.Combine(Path.GetTempPath(), $"log-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            string target = Path.Combine(folder, "passwd"), link = Path.Combine(folder, "log.txt");
            File.WriteAllText(target, "root:x:0:0\n");
            File.CreateSymbolicLink(link, target);

            // The constructor itself must throw; the target is then read back to prove that
            // opening neither emptied nor extended it.
            var e = Assert.Throws<IOException>(() => new FileLogSink(link));
            Assert.Contains("symbolic link", e.Message);
            Assert.Equal("root:x:0:0\n", File.ReadAllText(target));
        }
        finally { Directory.Delete(folder, recursive: true); }
    }
}
