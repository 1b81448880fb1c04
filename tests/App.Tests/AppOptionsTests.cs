/*
 * Pins down what AppOptions.Parse answers for a command line, with three kinds of outcome.
 * Accepted arguments give an options object and a null error, refused ones give null and a
 * non-empty reason, and a call for help gives null and an empty error. Each test passes its own
 * argument array straight to Parse, and the tests share no changing state.
 */
using Borvex;
using Borvex.App;

namespace App.Tests;

public class AppOptionsTests
{
    [Fact]
    public void EveryOption_IsRead()
    {
        var o = AppOptions.Parse(["--data-dir", "d", "--headless", "--seconds", "2.5", "--screenshot", "s.png", "--size", "800x600", "--scene", "UiDemo"], out var error)!;
        // Checked before o is used: for a refused line o is null, and this fails showing the
        // reason rather than with a null reference.
        Assert.Null(error);
        Assert.Equal(("d", true, 2.5f, "s.png", (800, 600), "UiDemo"), (o.DataDir, o.Headless, o.Seconds!.Value, o.Screenshot, o.Size, o.Scene));
    }

    [Fact]
    public void Defaults_AreAWindowOfHalfThePhonesSize()
    {
        var o = AppOptions.Parse([], out _)!;
        Assert.Equal((540, 960), o.Size);
        Assert.False(o.Headless);
        // Null means no time was given, which differs from the 0 that TheLimits_AreAccepted passes
        // explicitly.
        Assert.Null(o.Seconds);
    }

    /// <summary>
    /// The single-option rows cover missing, empty, malformed and out-of-range values: 8193 and
    /// 1000001 are each one past the accepted limit, 99999999999 does not fit an int, and a leading
    /// plus sign is refused. Mode names must match exactly, so "normal" and the number "1" both
    /// fail. The other rows cover combinations: a script or storyboard needs --autoplay, --mode
    /// needs --play, a preview excludes --autoplay, and --play, --level, --scene and --list-levels
    /// exclude one another.
    /// </summary>
    [Theory]
    [InlineData("--seconds", "soon")]
    [InlineData("--seconds", "-1")]
    [InlineData("--size", "800")]
    [InlineData("--size", "0x600")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--seconds", "Infinity")]
    [InlineData("--seconds", "1000001")]
    [InlineData("--size", "8193x100")]
    [InlineData("--size", "+5x100")]
    [InlineData("--scene")]
    [InlineData("--scene", "--headless")]
    [InlineData("--screenshot")]
    [InlineData("--data-dir")]
    [InlineData("--data-dir", "")]
    [InlineData("--nope")]
    [InlineData("--level")]
    [InlineData("--level", "../x", "--autoplay")]
    [InlineData("--level", "a/b", "--autoplay")]
    [InlineData("--level", "test_three_targets", "--autoplay", "--scene", "UiDemo")]
    [InlineData("--autoplay")]
    [InlineData("--script", "win")]
    [InlineData("--level", "test_three_targets", "--autoplay", "--script", "../win")]
    [InlineData("--play")]
    [InlineData("--play", "0")]
    [InlineData("--play", "-1")]
    [InlineData("--play", "+1")]
    [InlineData("--play", "1.5")]
    [InlineData("--play", "first")]
    [InlineData("--play", "99999999999")]
    [InlineData("--play", "1", "--mode")]
    [InlineData("--play", "1", "--mode", "normal")]
    [InlineData("--play", "1", "--mode", "1")]
    [InlineData("--play", "1", "--mode", "EASTER")]
    [InlineData("--mode", "NORMAL")]
    [InlineData("--mode", "HALLOWEEN", "--level", "test_three_targets")]
    [InlineData("--play", "1", "--level", "test_three_targets")]
    [InlineData("--play", "1", "--scene", "UiDemo")]
    [InlineData("--level", "test_three_targets", "--scene", "UiDemo")]
    [InlineData("--play", "1", "--script", "win")]
    [InlineData("--list-levels", "--play", "1")]
    [InlineData("--list-levels", "--scene", "UiDemo")]
    [InlineData("--list-levels", "--level", "test_three_targets", "--autoplay")]
    [InlineData("--preview")]
    [InlineData("--preview", "p.png")]
    [InlineData("--level", "test_three_targets", "--autoplay", "--preview", "p.png")]
    [InlineData("--level", "test_three_targets", "--preview", "p.png", "--screenshot", "s.png")]
    [InlineData("--storyboard")]
    [InlineData("--storyboard", "")]
    [InlineData("--storyboard", "board")]
    [InlineData("--level", "test_three_targets", "--storyboard", "board")]
    [InlineData("--level", "test_three_targets", "--autoplay", "--storyboard", "board", "--screenshot", "s.png")]
    public void BadArguments_AreRefusedWithAReason(params string[] args)
    {
        Assert.Null(AppOptions.Parse(args, out var error));
        // The reason must have text, since an empty error is the answer to --help.
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// Columns are the arguments, then the expected play number, mode, level, autoplay and script.
    /// A mode that was not given stays null instead of becoming a default, and the third row shows
    /// that --mode may come before --play.
    /// </summary>
    public static TheoryData<string[], int?, LevelMode?, string?, bool, string?> LevelChoices => new()
    {
        { ["--play", "3"], 3, null, null, false, null },
        { ["--play", "1", "--mode", "HALLOWEEN", "--autoplay"], 1, LevelMode.HALLOWEEN, null, true, null },
        { ["--mode", "BRAIN_CHALLENGE", "--play", "12", "--headless"], 12, LevelMode.BRAIN_CHALLENGE, null, false, null },
        { ["--play", "2", "--mode", "MID_AUTUMN", "--autoplay", "--script", "lose-1"], 2, LevelMode.MID_AUTUMN, null, true, "lose-1" },
        { ["--level", "test_three_targets"], null, null, "test_three_targets", false, null },
        { ["--level", "test_three_targets", "--autoplay", "--script", "lose-1"], null, null, "test_three_targets", true, "lose-1" },
    };

    [Theory]
    [MemberData(nameof(LevelChoices))]
    public void ALevelToPlay_IsReadWithItsModeAndScript(string[] args, int? play, LevelMode? mode, string? level, bool autoplay, string? script)
    {
        var o = AppOptions.Parse(args, out var error)!;
        Assert.Null(error);
        Assert.Equal((play, mode, level, autoplay, script), (o.Play, o.Mode, o.Level, o.Autoplay, o.Script));
        // Autoplay decides this, not --headless: the row with --headless but no --autoplay expects
        // false.
        Assert.Equal(autoplay, o.RunsWithoutGraphics);
    }

    [Fact]
    public void AStoryboard_IsReadWithItsFolder_AndDraws()
    {
        // The same --level and --autoplay without a storyboard run without graphics. Adding the
        // storyboard turns that off, even with --headless, while the run still counts as scripted.
        var o = AppOptions.Parse(["--level", "test_three_targets", "--autoplay", "--headless", "--storyboard", "board"], out var error)!;
        Assert.Null(error);
        Assert.Equal("board", o.Storyboard);
        Assert.True(o.Scripted);
        Assert.False(o.RunsWithoutGraphics);
    }

    [Fact]
    public void APreview_IsReadWithItsFile_AndDraws()
    {
        // A preview counts as scripted without --autoplay, and needs graphics in spite of
        // --headless. Its path is kept as typed, here with no file extension.
        var o = AppOptions.Parse(["--play", "1", "--headless", "--size", "216x384", "--preview", "content/Static/preview_x"], out var error)!;
        Assert.Null(error);
        Assert.Equal(("content/Static/preview_x", (216, 384)), (o.Preview, o.Size));
        Assert.True(o.Scripted);
        Assert.False(o.RunsWithoutGraphics);
    }

    [Fact]
    public void ListingTheLevels_IsRead()
    {
        var o = AppOptions.Parse(["--list-levels", "--data-dir", "d"], out var error)!;
        Assert.Null(error);
        Assert.True(o.ListLevels && o.RunsWithoutGraphics);
    }

    [Fact]
    public void TheLimits_AreAccepted()
    {
        // Both upper limits are inclusive. --seconds appears twice: 1000000 has to pass the range
        // check, then the later 0 replaces it, so one call tests both ends of the range.
        var o = AppOptions.Parse(["--seconds", "1000000", "--size", "8192x8192", "--seconds", "0"], out var error)!;
        Assert.Null(error);
        Assert.Equal((0f, (8192, 8192)), (o.Seconds!.Value, o.Size));
    }

    [Fact]
    public void Help_IsNotAnError()
    {
        // The result is null as for a refusal, so only the empty error tells a caller that nothing
        // was wrong.
        Assert.Null(AppOptions.Parse(["--help"], out var error));
        Assert.Equal("", error);
    }
}
