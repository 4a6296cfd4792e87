/*
 * Feeds argument arrays to CommandLine.TryParse and checks both of its outcomes. An accepted line
 * yields a result whose Options hold the launch settings, while switches such as ShowHelp,
 * DrawTest, UiTest and EmptyWindow, and the StateFile path, sit on the result itself. A refused
 * line yields an error text that names the problem. The tests parse in memory and start no game,
 * so paths and addresses here are only compared as text. The help test reads the Usage and Help
 * texts instead of parsing.
 */
using Crestline.Desktop;
using Crestline.Desktop.Hosting;
using Crestline.Desktop.Launch;

namespace Crestline.EndToEnd.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The frame count depends on the other options: an explicit --frames wins, otherwise
    /// --screenshot or --headless brings its own default, and with neither it stays null. The row
    /// with --seed -3 shows that a leading minus does not stop a token from being taken as a value.
    /// The --help row still expects 3 frames, so asking for help does not end the parsing.
    /// </summary>
    public static TheoryData<string[], string, int?, bool, int?, string, bool, bool> Accepted => new()
    {
        // args, profile dir, seed, headless, frames, screenshot, help, draw test
        { new string[0], null, null, false, null, null, false, false },
        { new[] { "--screenshot", "a.png" }, null, null, false, CommandLine.DefaultScreenshotFrames, "a.png", false, false },
        { new[] { "--screenshot=a.png", "--frames=5" }, null, null, false, 5, "a.png", false, false },
        { new[] { "--headless" }, null, null, true, CommandLine.DefaultHeadlessFrames, null, false, false },
        { new[] { "--headless", "--frames", "7", "--seed", "-3", "--profile-dir", "/tmp/p q" }, "/tmp/p q", -3, true, 7, null, false, false },
        { new[] { "--frames", "12" }, null, null, false, 12, null, false, false },
        { new[] { "--seed", "2147483647" }, null, int.MaxValue, false, null, null, false, false },
        { new[] { "--help", "--frames", "3" }, null, null, false, 3, null, true, false },
        { new[] { "--draw-test" }, null, null, false, null, null, false, true },
        { new[] { "--ui-test", "--screenshot", "u.png" }, null, null, false, CommandLine.DefaultScreenshotFrames, "u.png", false, false },
    };

    [Fact]
    public void The_score_service_and_settings_file_come_from_the_command_line()
    {
        // Mixes the two spellings, a value after a space and a value after an equals sign, in one
        // call. The parser's own error is passed as the assertion message, so a refusal explains
        // itself in the test output.
        Assert.True(CommandLine.TryParse(new[] { "--settings", "/tmp/s.json", "--score-server=https://scores.example/crest/", "--score-key-file", "/tmp/k.txt" }, out var cl, out var error), error);
        Assert.Equal(("/tmp/s.json", "https://scores.example/crest/", "/tmp/k.txt"), (cl.Options.SettingsFile, cl.Options.ScoreServer, cl.Options.ScoreKeyFile));
    }

    /// <summary>
    /// Both spellings must give the same kind of result, a width and height pair in that order.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--window-size", "800x600" }, 800, 600)]
    [InlineData(new[] { "--window-size=2560x1080" }, 2560, 1080)]
    public void The_window_size_option_sets_the_first_size(string[] args, int width, int height)
    {
        Assert.True(CommandLine.TryParse(args, out var cl, out var error), error);
        Assert.Equal((width, height), cl.Options.WindowSize);
    }

    /// <summary>
    /// 50 is the highest level accepted; 0 and 51 are among the refused lines below. Without the
    /// option the level stays null, which keeps "not given" apart from any real level number.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--level", "7" }, 7)]
    [InlineData(new[] { "--level=50", "--autodrive" }, 50)]
    [InlineData(new string[0], null)]
    public void The_level_option_starts_the_campaign_at_that_level(string[] args, int? level)
    {
        Assert.True(CommandLine.TryParse(args, out var cl, out var error), error);
        Assert.Equal(level, cl.Options.Level);
    }

    [Theory]
    [MemberData(nameof(Accepted))]
    public void Good_command_lines_fill_the_launch_options(string[] args, string profileDir, int? seed, bool headless, int? frames, string screenshot, bool help, bool drawTest)
    {
        Assert.True(CommandLine.TryParse(args, out var cl, out var error), error);
        Assert.Null(error);
        var o = cl.Options;
        // Compared as one tuple, so a failure shows the five values side by side.
        Assert.Equal((profileDir, seed, headless, frames, screenshot), (o.ProfileDir, o.Seed, o.Headless, o.Frames, o.Screenshot));
        Assert.Equal((help, drawTest), (cl.ShowHelp, cl.DrawTest));
        // The table has no column for this switch; the expected value comes from the arguments
        // themselves, so a row that adds --ui-test needs no further change.
        Assert.Equal(args.Contains("--ui-test"), cl.UiTest);
    }

    /// <summary>
    /// The expected message comes first because the arguments are a params array, which must be
    /// last. Rows worth keeping when the parser changes: 2147483648 is one above the largest seed
    /// accepted earlier, and 99999999999 overflows an int, yet both must end in a message and not
    /// an exception. "--screenshot --frames 3" must report a missing value, not take "--frames" as
    /// the file name, whereas "-5" is read as a value and refused as a number. A bare "--" counts
    /// as a stray argument, not as an end-of-options mark.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'stray'", "stray")]
    [InlineData("unexpected argument '--'", "--")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number of at least 1, got '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number", "--frames", "-5")]
    [InlineData("--frames needs a whole number", "--frames", "1e3")]
    [InlineData("--frames needs a whole number", "--frames", "99999999999")]
    [InlineData("--seed needs a whole number", "--seed", "x")]
    [InlineData("--seed needs a whole number", "--seed", "2147483648")]
    [InlineData("--screenshot needs a value (FILE)", "--screenshot", "--frames", "3")]
    [InlineData("--screenshot needs a value (FILE)", "--screenshot=")]
    [InlineData("--profile-dir needs a value (DIR)", "--profile-dir", " ")]
    [InlineData("cannot be combined with --headless", "--headless", "--screenshot", "a.png")]
    [InlineData("--frames is given more than once", "--frames", "3", "--frames=4")]
    [InlineData("--help takes no value", "--help=yes")]
    [InlineData("--headless takes no value", "--headless=1")]
    [InlineData("--ui-test takes no value", "--ui-test=1")]
    [InlineData("--draw-test and --ui-test show different scenes", "--draw-test", "--ui-test")]
    [InlineData("--score-server needs a full http or https address, got 'ftp://x'", "--score-server", "ftp://x")]
    [InlineData("--score-server needs a full http or https address, got 'scores.example'", "--score-server=scores.example")]
    [InlineData("--score-key-file needs a value (FILE)", "--score-key-file")]
    [InlineData("--open-screen takes game-over, settings, daily, garage, garage:N, ad, review, level-over, offer, level-lost, skip-offer, game-complete, level-select, pause or pause-button, got 'shop'", "--open-screen", "shop")]
    [InlineData("--open-screen needs a value (NAME)", "--open-screen")]
    [InlineData("got 'garage:10'", "--open-screen=garage:10")]
    [InlineData("--window-size needs a width and a height like 1280x720 (each 320 to 7680), got '800'", "--window-size", "800")]
    [InlineData("got '100x100'", "--window-size=100x100")]
    [InlineData("got '800x-600'", "--window-size=800x-600")]
    [InlineData("--level needs a level number from 1 to 50, got '51'", "--level", "51")]
    [InlineData("--level needs a level number from 1 to 50, got '0'", "--level=0")]
    [InlineData("--test-track and --level lay different ground", "--test-track", "--level", "3")]
    [InlineData("--state-file needs a window", "--headless", "--state-file", "s.json")]
    [InlineData("--state-file needs a value (FILE)", "--state-file")]
    public void Bad_command_lines_say_what_is_wrong(string message, params string[] args)
    {
        Assert.False(CommandLine.TryParse(args, out var cl, out var error));
        // A refused line hands back no partly filled result, so a caller must check the return
        // value before using it.
        Assert.Null(cl);
        // Matches a fragment, so rows may give only the part that matters, such as "got
        // '100x100'". Rewording a message in the parser breaks the rows that quote it.
        Assert.Contains(message, error);
    }

    /// <summary>
    /// The name is passed on as typed, suffix included. garage:9 is accepted while garage:10 is
    /// refused above.
    /// </summary>
    [Theory]
    [InlineData("garage")]
    [InlineData("garage:9")]
    public void A_screen_to_open_at_start_reaches_the_game(string screen)
    {
        Assert.True(CommandLine.TryParse(new[] { "--open-screen", screen }, out var cl, out var error), error);
        Assert.Equal(screen, cl.Options.OpenScreen);
    }

    /// <summary>
    /// A null failure marks a line that must be accepted. In the other rows the cacheDir and
    /// emptyWindow columns are mere fillers, as the test returns before reading them. The two
    /// refused --empty-window rows break the same rule from different sides: one lacks
    /// --frame-times, the other has it but adds --headless, which leaves no window.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--cache-dir", "/tmp/c" }, "/tmp/c", false, null)]
    [InlineData(new[] { "--empty-window", "--frame-times", "/tmp/f.txt" }, null, true, null)]
    [InlineData(new[] { "--empty-window" }, null, false, "--empty-window needs --frame-times and a window")]
    [InlineData(new[] { "--empty-window", "--frame-times", "/tmp/f.txt", "--headless" }, null, false, "--empty-window needs --frame-times and a window")]
    [InlineData(new[] { "--cache-dir" }, null, false, "--cache-dir needs a value")]
    public void The_picture_cache_and_the_bare_window_come_from_the_command_line(string[] args, string cacheDir, bool emptyWindow, string failure)
    {
        bool ok = CommandLine.TryParse(args, out var cl, out var error);
        if (failure != null)
        {
            Assert.False(ok);
            // The message must begin with this text, a stricter check than the fragment match used
            // for the other refused lines.
            Assert.StartsWith(failure, error);
            return;
        }
        Assert.True(ok, error);
        Assert.Equal((cacheDir, emptyWindow), (cl.Options.CacheDir, cl.EmptyWindow));
    }

    [Fact]
    public void Help_text_names_every_option_of_the_usage_line()
    {
        foreach (var option in new[] { "--profile-dir DIR", "--cache-dir DIR", "--screenshot FILE", "--frames N", "--headless", "--seed N", "--help" })
        {
            Assert.Contains(option, CommandLine.Usage);
            // The two leading spaces tie the match to the indented option list, so a mention of
            // the option after a single space in running text does not count.
            Assert.Contains("  " + option, CommandLine.Help);
        }
        Assert.DoesNotContain("--draw-test", CommandLine.Help); // tools of the host's developers, not of players
        Assert.DoesNotContain("--ui-test", CommandLine.Help);
        Assert.DoesNotContain("--open-screen", CommandLine.Help);
        Assert.DoesNotContain("--empty-window", CommandLine.Help);
        Assert.DoesNotContain("--state-file", CommandLine.Help);
    }

    [Fact]
    public void The_hidden_state_file_option_is_kept_for_the_host()
    {
        Assert.True(CommandLine.TryParse(new[] { "--state-file", "view.json" }, out var cl, out var error), error);
        Assert.Equal("view.json", cl.StateFile);
        // An empty command line is valid too and must leave the path null, so the host can tell
        // that no state file was asked for.
        Assert.True(CommandLine.TryParse(new string[0], out cl, out _));
        Assert.Null(cl.StateFile);
    }

    [Theory]
    [InlineData("daily")]
    [InlineData("garage:3")]
    [InlineData("level-over")]
    [InlineData("level-select")]
    [InlineData("pause")]
    public void The_hidden_open_screen_option_names_the_screen_to_open(string screen)
    {
        // Combined with --screenshot to show that the two options are accepted together.
        Assert.True(CommandLine.TryParse(new[] { "--open-screen", screen, "--screenshot", "s.png" }, out var cl, out var error), error);
        Assert.Equal(screen, cl.Options.OpenScreen);
        // Parses again into the same variable, so the null below belongs to the empty line and not
        // to the screen named before.
        Assert.True(CommandLine.TryParse(new string[0], out cl, out _));
        Assert.Null(cl.Options.OpenScreen);
    }
}
