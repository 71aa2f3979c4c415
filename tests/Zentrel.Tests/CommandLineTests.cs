/*
 * Checks how CommandLine.Parse turns arguments into settings and how it refuses bad ones. Good
 * arguments are compared property by property; bad ones must throw a CommandLineException whose
 * message matches exactly, so rewording a message means changing its row here.
 */
using Zentrel;

namespace Zentrel.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void EveryOption_IsRead()
    {
        var c = CommandLine.Parse(new[] { "--data-dir", "/tmp/z", "--frames", "30", "--screenshot", "a.png", "--level", "3", "--platform", "device" });
        Assert.Equal("/tmp/z", c.DataDir);
        Assert.Equal(30, c.Frames);
        Assert.Equal("a.png", c.Screenshot);
        Assert.Equal(3, c.Level);
        Assert.Equal("device", c.Platform);
        Assert.False(c.Headless);
        Assert.False(c.Verbose);
        Assert.True(CommandLine.Parse(new[] { "--verbose" }).Verbose);

        // "all" is stored as 0, which cannot clash with a number given by the user, because
        // --solve accepts only whole numbers from 1.
        var s = CommandLine.Parse(new[] { "--headless", "--solve", "all" });
        Assert.True(s.Headless);
        Assert.Equal(0, s.Solve);
        Assert.Equal(7, CommandLine.Parse(new[] { "--solve", "7" }).Solve);
        Assert.Equal(8, CommandLine.Parse(new[] { "--solve", "all", "--jobs", "8" }).Jobs);
    }

    /// <summary>
    /// Each row is split at single spaces, so no option value here may contain one. Some rows break
    /// one option's own rule, such as --level 0; others concern how options combine, such as --jobs
    /// 4 without --solve.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option '--bogus'")]
    [InlineData("--frames", "option --frames needs a value")]
    [InlineData("--frames x", "option --frames needs a whole number of at least 1, not 'x'")]
    [InlineData("--level 0", "option --level needs a whole number of at least 1, not '0'")]
    [InlineData("--platform phone", "option --platform takes desktop or device, not 'phone'")]
    [InlineData("--solve some", "option --solve needs a whole number of at least 1, not 'some'")]
    [InlineData("--solve all --jobs 0", "option --jobs needs a whole number of at least 1, not '0'")]
    [InlineData("--jobs 4", "option --jobs goes with --solve")]
    [InlineData("--play-code AQ --level 3", "option --play-code plays its own level: leave out --level and --solve")]
    [InlineData("--editor --solve all", "option --editor opens the level editor: leave out --solve and --play-code")]
    [InlineData("--headless --screenshot a.png", "option --screenshot needs the window (leave out --headless)")]
    public void BadOptions_StopWithOneLine(string args, string message)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Equal(message, e.Message);
    }
}
