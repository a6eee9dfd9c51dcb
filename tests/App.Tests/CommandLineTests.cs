/*
 * Pins down what CommandLine.Parse accepts, the defaults it fills in and the reason it gives for
 * each refusal. The tests pass argument arrays and a fixed list of game ids straight to the
 * parser, so no window or game is started.
 */
namespace App.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The ids Parse accepts after --game; "chess" is refused below because it is not among them.
    /// </summary>
    private static readonly string[] Games = ["solitaire", "bingo", "solitairepyramid"];

    [Fact]
    public void Parse_NoArguments_OpensTheWindowWithDefaults()
    {
        var r = CommandLine.Parse([], Games);
        Assert.True(r.Ok);
        var o = r.Options!;
        Assert.False(o.Headless);
        Assert.Null(o.Game);
        Assert.Equal(1f, o.Speed);
        Assert.Null(o.MaxSeconds);
        Assert.Null(o.Screenshot);
    }

    [Fact]
    public void Parse_EveryFlag_IsRead()
    {
        // Covers both ways to give a value, "--speed 2.5" style and "--speed=2.5". The seed -42
        // shows that a leading single dash still counts as a value, while "--game --headless"
        // below is a missing one.
        var r = CommandLine.Parse(["--game", "bingo", "--free-version", "--data-dir", "/tmp/x", "--seed", "-42", "--autoplay",
            "--speed=2.5", "--max-seconds", "30", "--screenshot", "shot.png", "--frames", "12", "--host-stdio"], Games);
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal("bingo", o.Game);
        Assert.True(o.FreeVersion);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal(-42, o.Seed);
        Assert.True(o.Autoplay);
        Assert.Equal(2.5f, o.Speed);
        Assert.Equal(30f, o.MaxSeconds);
        Assert.Equal("shot.png", o.Screenshot);
        Assert.Equal(12, o.Frames);
        Assert.True(o.HostStdio);
    }

    /// <summary>
    /// Each line has something that can end a run without a window: a time limit, a host on stdin,
    /// or a game that plays itself.
    /// </summary>
    [Theory]
    [InlineData("--headless --max-seconds 2")]
    [InlineData("--headless --host-stdio")]
    [InlineData("--headless --game solitaire --autoplay --seed 7")]
    public void Parse_HeadlessRunsThatEnd_AreAccepted(string line)
    {
        var r = CommandLine.Parse(line.Split(' '), Games);
        Assert.True(r.Ok, r.Error);
    }

    /// <summary>
    /// Some refusals are less plain. 99999999999 is a whole number but larger than a 32-bit integer
    /// holds, and NaN is text that .NET can parse as a float, yet it must not pass as a speed.
    /// "--headless --game solitaire" is refused because nobody would play the game to its end
    /// without --autoplay.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown flag --bogus")]
    [InlineData("solitaire", "unexpected argument \"solitaire\"")]
    [InlineData("--game", "--game needs a value")]
    [InlineData("--game --headless", "--game needs a value")]
    [InlineData("--game chess", "unknown game id \"chess\"")]
    [InlineData("--seed abc", "--seed needs a whole number")]
    [InlineData("--seed 1.5", "--seed needs a whole number")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--speed fast", "--speed needs a number")]
    [InlineData("--speed 0", "--speed must be above 0")]
    [InlineData("--speed NaN", "--speed needs a number")]
    [InlineData("--max-seconds -1", "--max-seconds must be above 0")]
    [InlineData("--max-seconds", "--max-seconds needs a value")]
    [InlineData("--frames 0 --screenshot a.png", "--frames needs a whole number of at least 1")]
    [InlineData("--frames 5", "--frames only goes with --screenshot")]
    [InlineData("--seed 1 --seed 2", "--seed is given twice")]
    [InlineData("--autoplay=yes", "--autoplay takes no value")]
    [InlineData("--data-dir=", "--data-dir needs a value")]
    [InlineData("--headless --screenshot a.png", "--screenshot needs a window")]
    [InlineData("--headless", "--headless would never end")]
    [InlineData("--headless --game solitaire", "--headless would never end")]
    [InlineData("--headless --max-seconds 1 --speed 2", "--speed is for the window")]
    public void Parse_BadArguments_AreRefusedWithAReason(string line, string reason)
    {
        // Splitting on spaces means no argument here can contain one; "--data-dir=" stays a single
        // argument with an empty value.
        var r = CommandLine.Parse(line.Split(' '), Games);
        Assert.False(r.Ok);
        // Only part of the message is compared, so its other wording may change freely.
        Assert.Contains(reason, r.Error);
    }

    [Fact]
    public void Parse_Help_WinsOverOtherValidFlags()
    {
        var r = CommandLine.Parse(["--seed", "3", "--help"], Games);
        Assert.True(r.Ok);
        Assert.True(r.Options!.Help);
    }
}
