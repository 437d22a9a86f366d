/*
 * Runs GameCommandLine.Parse on argument arrays and checks the result it returns: either options
 * to run with and exit code 0, or a message and no run. Help is the case in between, a message
 * with exit code 0. The theories keep a whole command line in one string and split it at spaces,
 * so their rows can't hold an argument that contains a space. Nothing is shared between the tests,
 * and they can run in any order.
 */
using CafeCarry.Desktop.CommandLine;
using CafeCarry.Engine;

namespace CafeCarry.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void NoArgumentsGiveTheDefaults()
    {
        var r = GameCommandLine.Parse();
        Assert.True(r.ShouldRun);
        // Compares by value: options parsed from nothing must equal a freshly built GameOptions,
        // so parser and type can't drift apart in their defaults.
        Assert.Equal(new GameOptions(), r.Options);
        // The literals pin the size itself, since the comparison above would still pass if the
        // default changed in GameOptions.
        Assert.Equal(540, r.Options!.WindowWidth);
        Assert.Equal(960, r.Options.WindowHeight);
    }

    [Fact]
    public void EveryOptionIsRead()
    {
        // The temp folder is used because a screenshot path is accepted only when its folder
        // exists.
        string shot = Path.Combine(Path.GetTempPath(), "shot.png");
        // The capital X in 800X600 must work as a separator too. The safe area is checked against
        // the window of the same command line: 800 wide fits here but would not fit the default
        // 540.
        var r = GameCommandLine.Parse("--data-dir", "saves", "--reset-progress", "--level", "3", "--seed", "-42",
            "--frames", "120", "--screenshot", shot, "--window", "800X600", "--safe-area", "0,40,800,520", "--coins", "500");
        Assert.Null(r.Message);
        var o = r.Options!;
        Assert.Equal(Path.GetFullPath("saves"), o.DataDir);
        Assert.True(o.ResetProgress);
        Assert.Equal(3, o.Level);
        Assert.Equal(-42, o.Seed);
        Assert.False(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal(shot, o.ScreenshotPath);
        Assert.Equal((800, 600), (o.WindowWidth, o.WindowHeight));
        Assert.Equal(new Rect(0, 40, 800, 520), o.SafeArea);
        Assert.Equal(500, o.Coins);
    }

    /// <summary>
    /// The rows sit on the edges of what is accepted: level 0 is the lowest, and 200x7680 joins the
    /// smallest width with the largest height. 199 and 7681 are refused in the theory below.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 600", true, 600)]
    [InlineData("--level 0", false, null)]
    [InlineData("--window 200x7680", false, null)]
    public void ValidSetsRun(string line, bool headless, int? frames)
    {
        var r = GameCommandLine.Parse(line.Split(' '));
        Assert.True(r.ShouldRun, r.Message);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal(headless, r.Options!.Headless);
        Assert.Equal(frames, r.Options.Frames);
    }

    [Theory]
    [InlineData("--level -1", "--level must be 0 or more")]
    [InlineData("--level three", "--level needs a whole number")]
    [InlineData("--level", "--level")]
    [InlineData("--seed 99999999999", "--seed needs a whole number")]
    [InlineData("--frames 0", "--frames must be 1 or more")]
    [InlineData("--coins -5", "--coins must be 0 or more")]
    [InlineData("--window 199x960", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 540x7681", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window 540", "--window needs WIDTHxHEIGHT")]
    [InlineData("--window -540x960", "--window needs WIDTHxHEIGHT")]
    [InlineData("--safe-area 0,0,540", "--safe-area needs four whole numbers")]
    [InlineData("--safe-area 0,0,0,960", "--safe-area needs four whole numbers")]
    [InlineData("--safe-area 0,100,540,961", "does not fit inside the 540x960 window")]
    [InlineData("--window 300x300 --safe-area 0,0,540,960", "does not fit inside the 300x300 window")]
    [InlineData("--screenshot shot.jpg", "ending in .png")]
    [InlineData("--screenshot /no/such/folder/shot.png", "does not exist")]
    [InlineData("--headless --screenshot shot.png", "cannot be used with --headless")]
    [InlineData("--headless", "--headless needs --frames N")]
    [InlineData("--headless --seed 3", "--headless needs --frames N")]
    [InlineData("--fullscreen", "Unrecognized command or argument '--fullscreen'")]
    [InlineData("play", "Unrecognized command or argument 'play'")]
    [InlineData("@args.txt", "Unrecognized command or argument '@args.txt'")]
    public void InvalidSetsGiveAClearMessageAndExitCode2(string line, string expected)
    {
        var r = GameCommandLine.Parse(line.Split(' '));
        Assert.False(r.ShouldRun);
        Assert.Equal(GameCommandLine.UsageErrorExitCode, r.ExitCode);
        Assert.Contains(expected, r.Message);
        Assert.DoesNotContain("   at ", r.Message); // no stack trace
        Assert.EndsWith("Try 'cafecarry --help' for the options.", r.Message);
    }

    [Fact]
    public void AnEmptyDataDirIsRejected()
    {
        // Passed as separate arguments because splitting a line at spaces could not produce a
        // value that is a single space.
        var r = GameCommandLine.Parse("--data-dir", " ");
        // The literal 2 pins the number a calling shell sees; the theory above compares with the
        // constant and would follow any change to it.
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--data-dir needs a path", r.Message);
    }

    [Fact]
    public void HelpListsEveryOptionAndExitsWith0()
    {
        var r = GameCommandLine.Parse("--help");
        Assert.False(r.ShouldRun);
        Assert.Equal(0, r.ExitCode);
        foreach (string option in new[] { "--data-dir", "--reset-progress", "--level", "--seed", "--headless", "--frames",
                     "--screenshot", "--window", "--safe-area", "--coins" })
            Assert.Contains(option, r.Message);
        Assert.Contains("cafecarry [options]", r.Message);

        // Two writers show which stream is chosen: requested help goes to standard output, where
        // it can be piped, and leaves the error stream empty.
        var output = new StringWriter();
        var error = new StringWriter();
        r.WriteMessage(output, error);
        Assert.Contains("--coins", output.ToString());
        Assert.Empty(error.ToString());
    }
}
