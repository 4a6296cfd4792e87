using Crestline.Engine;

namespace Crestline.EndToEnd.Tests;

/// <summary>
/// The real executable, headless with the scripted driver, started on a profile folder holding a damaged
/// profile: it says so in one clear log line, plays on a safe profile (the last good save where there is one,
/// else a fresh one), and loses nothing: the damaged file is kept aside byte for byte and the settings file is
/// left alone.
/// </summary>
public class BadFileTests
{
    public static TheoryData<string, byte[], bool> DamagedProfiles => new()
    {
        { "cut off mid-save, backup kept", "{\"ints\":{\"coins\":98"u8.ToArray(), true },
        { "not a profile at all, backup kept", [0x89, 0x50, 0x4E, 0x47, 0x00, 0xFF, 0x13, 0x37], true },
        { "cut off mid-save, no backup", "{\"ints\":{\"coins\":98"u8.ToArray(), false },
    };

    [Theory]
    [MemberData(nameof(DamagedProfiles))]
    public void A_damaged_profile_costs_one_log_line_and_the_game_plays_on_a_safe_profile(string @case, byte[] damaged, bool withBackup)
    {
        using var tmp = new TempDir();
        string profile = tmp.File(EngineServices.ProfileFileName), settings = tmp.File("settings.json");
        const string SettingsText = "{ \"scoreServer\": \"http://127.0.0.1:9/\" }\n";
        File.WriteAllText(settings, SettingsText);
        if (withBackup)
        {
            // The last good save: a player with coins and a name.
            using (var good = PreferenceStore.Open(profile, new DebugLog { WriteToConsole = false }))
            {
                good.SetInt("coins", 1234);
                good.SetString("username", "Dune Rider");
                good.SetInt("acceptedPrivacy", 1);
            }
            File.Move(profile, profile + ".bak");
        }
        File.WriteAllBytes(profile, damaged);

        var run = CrestlineExe.Run("--headless", "--autodrive", "--frames", "600", "--seed", "3", "--profile-dir", tmp.Path, "--settings", settings);

        Assert.True(run.ExitCode == 0, $"{@case}: {run}");
        string[] log = File.ReadAllLines(tmp.File("crestline.log"));
        var about = log.Where(l => l.Contains($"Profile file '{profile}'")).ToList();
        Assert.True(about.Count == 1, $"{@case}: expected one line about the profile, got: {string.Join(" | ", about)}");
        Assert.Contains(withBackup ? "loaded the backup" : "starting an empty profile", about[0]);
        Assert.DoesNotContain(log, l => l.Contains("ERROR"));

        // Nothing lost: the damaged file is kept aside as it was, the settings are untouched.
        var aside = Directory.GetFiles(tmp.Path, EngineServices.ProfileFileName + ".corrupt-*");
        Assert.Single(aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
        Assert.Equal(SettingsText, File.ReadAllText(settings));

        // The profile the game saved on the way out opens cleanly and kept the last good save's values.
        var reopenLog = new DebugLog { WriteToConsole = false };
        using var saved = PreferenceStore.Open(profile, reopenLog);
        saved.AutoFlushOnDispose = false;
        Assert.DoesNotContain(reopenLog.Lines, l => l.Contains("corrupt") || l.Contains("backup"));
        if (withBackup)
        {
            Assert.True(saved.GetInt("coins") >= 1234, $"{@case}: coins {saved.GetInt("coins")}");
            Assert.Equal("Dune Rider", saved.GetString("username"));
        }
        else Assert.Equal(1, saved.GetInt("acceptedPrivacy")); // the scripted driver answered the new profile's consent form
    }
}
