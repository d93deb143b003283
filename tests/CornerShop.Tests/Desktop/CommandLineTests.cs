/*
 * Checks how CommandLine.Parse turns an argument array into either options or an error with an
 * exit code. Accepted lines are compared as whole DesktopOptions values, so an option set by
 * mistake fails the test just as a missing one does. Rejected lines must give null options, exit
 * code 2 and an error containing a given fragment. Scenario names are checked against the
 * Scenarios registry, which the last test changes for a moment.
 */
using CornerShop.Desktop;
using CornerShop.World;

namespace CornerShop.Tests.Desktop;

public sealed class CommandLineTests
{
    [Fact]
    public void Valid_command_lines_give_the_options_asked_for()
    {
        var none = CommandLine.Parse(Array.Empty<string>());
        Assert.Null(none.error);
        Assert.Equal(new DesktopOptions(), none.options);

        // The "-5" after --seed has to be read as a negative value, not as another flag.
        var full = CommandLine.Parse(new[] { "--fullscreen", "--resolution", "1600x900", "--data-dir", "/tmp/d", "--seed", "-5" });
        Assert.Equal(new DesktopOptions { fullscreen = true, resolution = (1600, 900), dataDir = "/tmp/d", seed = -5 }, full.options);

        var shot = CommandLine.Parse(new[] { "--windowed", "--screenshot", "out.png", "--frames", "90" });
        Assert.Equal(new DesktopOptions { windowed = true, screenshot = "out.png", frames = 90 }, shot.options);

        var dump = CommandLine.Parse(new[] { "--dump-sounds", "/tmp/s", "--measure-startup" });
        Assert.Equal(new DesktopOptions { dumpSounds = "/tmp/s", measureStartup = true }, dump.options);

        var headless = CommandLine.Parse(new[] { "--headless", "--frames", "12", "--seed", "7" });
        Assert.Equal(new DesktopOptions { headless = true, frames = 12, seed = 7 }, headless.options);
        // A start that needs no usage text does not make it.
        Assert.False(headless.usageText.IsValueCreated);

        // Asking for help counts as success, so the exit code is 0, unlike the 2 given for bad
        // lines.
        var help = CommandLine.Parse(new[] { "--help" });
        Assert.True(help.helpShown);
        Assert.Equal(0, help.exitCode);
        foreach (var flag in new[] { "--windowed", "--fullscreen", "--resolution", "--data-dir", "--seed", "--headless", "--frames", "--screenshot", "--scenario", "--dump-sounds" })
            Assert.Contains(flag, help.usage);
    }

    /// <summary>
    /// The first string is the command line, the second a fragment the error must contain. Some
    /// rows fail on a single value, such as 0 frames, where 1 is the lowest accepted; others pair
    /// flags that are valid alone but conflict together.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "--bogus")]
    [InlineData("--resolution 1280", "is not a size like 1280x720")]
    [InlineData("--resolution 10x10", "is not a size like 1280x720")]
    [InlineData("--resolution 1280x720x3", "is not a size like 1280x720")]
    [InlineData("--resolution", "--resolution")]
    [InlineData("--seed abc", "abc")]
    [InlineData("--frames 0", "--frames must be at least 1")]
    [InlineData("--frames -3", "--frames must be at least 1")]
    [InlineData("--windowed --fullscreen", "cannot be used together")]
    [InlineData("--headless --screenshot a.png", "cannot be used with --screenshot")]
    [InlineData("--headless --fullscreen", "cannot be used with --fullscreen")]
    [InlineData("--scenario nowhere", "unknown scenario 'nowhere'")]
    [InlineData("stray", "stray")]
    public void Bad_command_lines_are_errors_with_exit_code_2(string line, string expected)
    {
        // Splitting on spaces means a row can't hold an argument that itself contains a space. The
        // bare "--resolution" row becomes a one-element array, which tests a missing value.
        var r = CommandLine.Parse(line.Split(' '));
        Assert.Null(r.options);
        Assert.NotNull(r.error);
        Assert.Contains(expected, r.error);
        Assert.Equal(2, r.exitCode);
    }

    [Fact]
    public void A_registered_scenario_is_accepted_and_kept()
    {
        // Registration is static state that outlives this test, so the finally block removes the
        // name even when an assertion fails.
        Scenarios.Register("test-empty", "nothing");
        try
        {
            var r = CommandLine.Parse(new[] { "--scenario", "test-empty" });
            Assert.Equal("test-empty", r.options!.scenario);
            // The error must name the rejected scenario and also list the registered one, so this
            // parse has to run before Unregister.
            var unknown = CommandLine.Parse(new[] { "--scenario", "other" });
            Assert.Contains("unknown scenario 'other'", unknown.error);
            Assert.Contains("test-empty", unknown.error);
        }
        finally
        {
            Scenarios.Unregister("test-empty");
        }
    }
}
