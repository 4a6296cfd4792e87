/*
 * Checks how client settings are read from a JSON file, overlaid with command-line options and
 * turned into score-service and ad settings. Load reads the file, With lays the launch options
 * over it, and ScoreService or Ads then gives the values to use, so With must come before them.
 * xUnit makes a new instance for each test case, so the temporary folder and the log are not
 * shared between cases. Bad input is expected to leave a line in the log and a usable default, not
 * an exception.
 */
using Crestline.Engine.Services;
using Crestline.Game.Services;

namespace Crestline.Game.Tests.Services;

public sealed class ClientSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("crestline-settings-").FullName;
    private readonly DebugLog _log = new() { WriteToConsole = false };

    /// <summary>
    /// Recursive, because a test may leave a settings file and a key file in the folder, and a
    /// plain delete fails on a folder that is not empty.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Write(string json)
    {
        var path = Path.Combine(_dir, ClientSettings.FileName);
        File.WriteAllText(path, json);
        return path;
    }

    [Fact]
    public void No_file_means_the_service_on_this_machine_with_the_shared_key_file()
    {
        var settings = ClientSettings.Load(Path.Combine(_dir, "missing.json"), _log);
        var service = settings.ScoreService(_dir, _log);
        Assert.Equal(ScoreServiceSettings.DefaultBaseAddress, service.BaseAddress);
        // ScoreService has to run first: the test writes no key file itself, so this read succeeds
        // only if that call left one in the folder.
        Assert.Equal(File.ReadAllText(Path.Combine(_dir, ScoreServiceSettings.KeyFileName)).Trim(), service.SecretKey);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void The_file_names_the_service_and_the_key_file_and_the_command_line_wins()
    {
        var keyFile = Path.Combine(_dir, "elsewhere.txt");
        // The line break at the end must not become part of the key; the expected value below has
        // none.
        File.WriteAllText(keyFile, "qwertyuiopasdfghjklz\n");
        var path = Write($$"""{ "scoreServer": "http://127.0.0.1:5090/a/", "scoreKeyFile": "{{keyFile}}", "adFillRate": 0.5 }""");

        var fromFile = ClientSettings.Load(path, _log).ScoreService(_dir, _log);
        Assert.Equal(("http://127.0.0.1:5090/a/", "qwertyuiopasdfghjklz"), (fromFile.BaseAddress, fromFile.SecretKey));

        var overridden = ClientSettings.Load(path, _log).With(new LaunchOptions { ScoreServer = "http://[::1]:5081" }).ScoreService(_dir, _log);
        // The address was given without a final slash and comes back with one.
        Assert.Equal("http://[::1]:5081/", overridden.BaseAddress);
        Assert.Empty(_log.Lines);
        // The key stays out of the settings' text form.
        Assert.DoesNotContain("qwerty", overridden.ToString());
    }

    [Theory]
    [InlineData("""{ "adFillRate": 0.25, "adUnit": "crest-test" }""", null, 0.25f, "crest-test", null)]
    [InlineData("""{ "adFillRate": 0.25 }""", 1f, 1f, Crestline.Game.Ads.AdSettings.DefaultRewardedAdUnit, null)]
    [InlineData("""{ "adFillRate": 2.5 }""", null, 0.9f, Crestline.Game.Ads.AdSettings.DefaultRewardedAdUnit, "should be a share from 0 to 1")]
    [InlineData("""{ "adFillRate": "half" }""", null, 0.9f, Crestline.Game.Ads.AdSettings.DefaultRewardedAdUnit, "should be a share from 0 to 1")]
    public void The_rewarded_videos_take_their_unit_and_fill_rate_from_the_file_and_the_command_line(string json, float? commandLine, float fill, string unit, string logged)
    {
        var defaults = new Crestline.Game.Ads.AdSettings();
        // A null fill rate means the option was not given, so the file's value stands. In the
        // second row 0.25 from the file gives way to 1 from the command line; 2.5 and "half" are
        // refused, logged and replaced by 0.9.
        var ads = ClientSettings.Load(Write(json), _log).With(new LaunchOptions { AdFillRate = commandLine }).Ads(defaults);
        Assert.Equal((fill, unit), (ads.FillRate, ads.RewardedAdUnit));
        if (logged == null) Assert.Empty(_log.Lines);
        else Assert.Contains(_log.Lines, l => l.Contains(logged));
    }

    [Theory]
    [InlineData("not json at all", "cannot be read")]
    [InlineData("[1, 2]", "is not a JSON object")]
    [InlineData("""{ "scoreServer": 5080 }""", "\"scoreServer\" should be text")]
    [InlineData("""{ "scoreServer": "scores.example" }""", "Score server setting ignored")]
    public void A_bad_file_or_value_is_logged_and_the_local_service_is_used(string json, string logged)
    {
        // The last row is text, so it passes the type check that stops 5080, and is refused as an
        // address with a different message.
        var service = ClientSettings.Load(Write(json), _log).ScoreService(_dir, _log);
        Assert.Equal(ScoreServiceSettings.DefaultBaseAddress, service.BaseAddress);
        Assert.Contains(_log.Lines, l => l.Contains(logged));
    }
}
