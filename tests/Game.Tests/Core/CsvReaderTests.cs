/*
 * Covers the path from CSV text to game data: two parsers with different rules, the
 * reflection-like filling of record fields by column name, and the download of a sheet into a
 * loader component. Network access is replaced by a message handler that answers from a delegate,
 * so the tests control the reply, its status and whether it ever comes. Tables are compared as
 * text, with cells joined by semicolons and rows by bars.
 */
using System.Globalization;
using System.Net;
using Engine;

namespace Game.Tests.Core;

public class CsvReaderTests : IDisposable
{
    private readonly GameHarness _h = new();

    public void Dispose() => _h.Dispose();

    private static string Rows(List<Dictionary<string, string>> table) =>
        string.Join(" | ", table.Select(r => string.Join(";", r.Select(p => $"{p.Key}={p.Value}"))));

    /// <summary>
    /// ReadNew understands quotes, even around a line break. An empty line, including the one after
    /// a final line break, becomes a row with only the first column. Cells beyond the header are
    /// dropped, and the first of two equal column names keeps its value.
    /// </summary>
    [Theory]
    [InlineData("a,b\n1,\"x,y\"", "a=1;b=x,y")]
    [InlineData("a,b", "")]
    [InlineData("", "")]
    [InlineData("a,b\n1,2\n", "a=1;b=2 | a=")]
    [InlineData("a,b\n1,2\n\n3,4", "a=1;b=2 | a= | a=3;b=4")]
    [InlineData("a,b\n1,2,3", "a=1;b=2")]
    [InlineData("a,b\r\n1,2\r\n3,4", "a=1;b=2 | a=3;b=4")]
    [InlineData("a,b\n\"line\nbreak\",2", "a=line\nbreak;b=2")]
    [InlineData("a,a\n1,2", "a=1")]
    public void ReadNew_QuotesLinesAndColumns(string csv, string expected) => Assert.Equal(expected, Rows(CSVOnlineReader.ReadNew(csv)));

    /// <summary>
    /// Read does not honour quotes: "x,y" is split at its comma, so b gets only the part before it.
    /// A row whose first cell is empty is skipped.
    /// </summary>
    [Theory]
    [InlineData("a,b\r\n1,2\r\n3,4", "a=1;b=2 | a=3;b=4")]
    [InlineData("a,b\n,2\n3,4", "a=3;b=4")]
    [InlineData("a,b\n1,\"x,y\"", "a=1;b=\"x")]
    [InlineData("only", "")]
    public void Read_TheSimpleParser(string csv, string expected) => Assert.Equal(expected, Rows(CSVOnlineReader.Read(csv)));

    [Fact]
    public void Read_OfNothing_LogsAndGivesAnEmptyTable()
    {
        Assert.Empty(CSVOnlineReader.Read((string?)null));
        Assert.Empty(CSVOnlineReader.Read(GameEngine.Current.Resources.Load<TextAsset>("Tables/Missing")));
        // The null text and the missing asset must each log this line, hence two.
        Assert.Equal(2, _h.LogLines(LogLevel.Error).Count(l => l == "[ReadData] Read data null"));
    }

    public class Record
    {
        public int n;
        public float f;
        public string s = "";
        /// <summary>
        /// A column carries this field's name in the test below, which proves that statics are left
        /// alone.
        /// </summary>
        public static int Shared = 5;
    }

    [Fact]
    public void Populate_ParsesInvariantly_LeavesBadCellsAlone_AndNeverWritesStatics()
    {
        var before = CultureInfo.CurrentCulture;
        // In German the dot groups digits and the comma marks decimals, so parsing "1.5" by the
        // current culture would not give 1.5.
        CultureInfo.CurrentCulture = new CultureInfo("de-DE");
        try
        {
            var record = CSVOnlineReader.Create<Record>(new() { ["n"] = "12", ["f"] = "1.5", ["s"] = "hi", ["Shared"] = "9" });
            Assert.Equal((12, 1.5f, "hi"), (record.n, record.f, record.s));
            Assert.Equal(5, Record.Shared);

            CSVOnlineReader.Populate(record, new() { ["n"] = "x" });
            // A cell that cannot be parsed logs a warning and keeps the earlier value.
            Assert.Equal(12, record.n);
            Assert.Contains(_h.LogLines(LogLevel.Warning), l => l.Contains("Record.n"));
            Assert.Equal("de-DE", CultureInfo.CurrentCulture.Name);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void ScanLevel_StopsAtTheFirstMissingColumn()
    {
        // The sleep column is missing, so reading ends there and Egg stays 0 although its column
        // holds 5.
        var scan = new ScanLevel(new() { ["Boom"] = "3", ["CageLevel"] = "4", ["Egg Level"] = "5" });
        Assert.Equal((3, 4, 0, 0, 0), (scan.boomLevel, scan.CageLevel, scan.Sleep, scan.Egg, scan.LockStandLevel));
    }

    private sealed class FakeSheet(Func<HttpRequestMessage, Task<HttpResponseMessage>> answer) : HttpMessageHandler
    {
        public List<Uri> Requests { get; } = new();

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            Requests.Add(request.RequestUri!);
            // WaitAsync ends the wait when the caller cancels, even if the answer's task never
            // completes.
            return answer(request).WaitAsync(cancellationToken);
        }
    }

    [Fact]
    public void ReadGSheet_EscapesTheDocumentId_AndLoadsAccumulate()
    {
        // The delegate runs for each request, so both loads get a fresh response.
        var sheet = new FakeSheet(_ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK)
        {
            Content = new StringContent("Boom,CageLevel,Sleep Level,Egg Level,LockStandLevel\n1,2,3,4,5\n6,7,8,9,10"),
        }));
        CSVOnlineReader.HttpHandler = sheet;
        CSVOnlineReader.SheetHost = "sheets.test";
        _h.LoadScene("Main");
        var loader = _h.Spawn("loader").AddComponent<GetTypeLevel>();
        loader.sheetID = 42;

        loader.LoadData("doc/../x?y");
        loader.LoadData("doc/../x?y");

        Assert.Equal("https://sheets.test/spreadsheets/d/doc%2F..%2Fx%3Fy/export?format=csv&id=doc%2F..%2Fx%3Fy&gid=42",
            sheet.Requests[0].AbsoluteUri);
        // The scanned rows still number two after two loads, while the level lists below grow to
        // four entries.
        Assert.Equal(2, loader.lsScanLevels.Count);
        Assert.Equal([1, 6, 1, 6], loader.lsLevelType.boomLevel);
        Assert.Equal([5, 10, 5, 10], loader.lsLevelType.lockStandLevel);
    }

    [Fact]
    public void ReadGSheet_ThatNeverAnswers_TimesOutToAnEmptyTable()
    {
        // This task never completes, so only the 50 millisecond timeout can end the download.
        CSVOnlineReader.HttpHandler = new FakeSheet(_ => new TaskCompletionSource<HttpResponseMessage>().Task);
        CSVOnlineReader.DownloadTimeout = TimeSpan.FromMilliseconds(50);
        Assert.Empty(CSVOnlineReader.ReadGSheet("doc", 0));
        Assert.Contains(_h.LogLines(LogLevel.Warning), l => l.StartsWith("Sheet download failed"));

        CSVOnlineReader.HttpHandler = new FakeSheet(_ => Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound)));
        Assert.Empty(CSVOnlineReader.ReadGSheet("doc", 0));
    }
}
