/*
 * Covers the two ways an EngineServices is made: ForProfile, which keeps profile.json and
 * crestline.log in a data folder, and CreateDefault, which has no file behind its preferences. The
 * first is opened twice in turn on one folder, so what the second reads must have come from disk.
 */
using Crestline.Engine.Services;

namespace Crestline.Engine.Tests.Services;

public class EngineServicesTests
{
    [Fact]
    public void ForProfile_keeps_the_profile_and_the_log_in_the_data_folder_across_launches()
    {
        using var dir = new TempFolder();
        string data = Path.Combine(dir.Path, "Crestline");
        using (var first = EngineServices.ForProfile(data, seed: 7, console: false))
        {
            Assert.Equal(7, first.Random.Seed);
            // No Flush follows: disposing the services at the end of the block has to write the
            // name.
            first.Preferences.SetString("name", "Ann");
        }
        using (var second = EngineServices.ForProfile(data, seed: null, console: false))
        {
            Assert.Equal("Ann", second.Preferences.GetString("name"));
            Assert.Equal(Path.Combine(data, "profile.json"), second.Preferences.FilePath);
        }
        // The first launch said it started a new profile; the line went to the log file.
        Assert.Contains("starting a new one", File.ReadAllText(Path.Combine(data, "crestline.log")));
    }

    [Fact]
    public void CreateDefault_keeps_everything_in_memory()
    {
        var services = EngineServices.CreateDefault(seed: 3);
        services.Preferences.SetInt("x", 1);
        Assert.True(services.Preferences.Flush());
        Assert.Null(services.Preferences.FilePath);
        Assert.NotNull(services.Web);
        Assert.Equal(3, services.Random.Seed);
    }
}
