namespace Engine.Tests;

public class LogFileTests
{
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
            using (var sink = new FileLogSink(file))
            {
                log.AddSink(sink);
                log.Warning(message);
            }
            Assert.EndsWith($"WARN {shown}", File.ReadAllText(file).TrimEnd());
        }
        finally { File.Delete(file); }
    }
}
