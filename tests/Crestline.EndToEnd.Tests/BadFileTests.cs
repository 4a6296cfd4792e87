using Crestline.Engine.Services;


namespace Crestline.EndToEnd.Tests;

/// <summary>
/// The real executable, headless with the scripted driver, started on a damaged file: it says so in one clear
/// log line, plays on a safe default, and loses nothing. A damaged profile: the last good save where there is
/// one, else a fresh profile; the damaged file is kept aside byte for byte and the settings file is left alone.
/// A malformed level file: that level builds nothing, the others and the player's progress are untouched.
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

    [Fact]
    public void A_malformed_level_file_costs_one_log_line_and_loses_neither_the_other_levels_nor_the_progress()
    {
        using var tmp = new TempDir();
        string game = CrestlineExe.CopyGameTo(Path.Combine(tmp.Path, "game"));
        string levels = Path.Combine(Path.GetDirectoryName(game), "levels");
        // Level 3 cut off in the middle of its ground line: a number with nothing after its comma.
        string level3 = Path.Combine(levels, "level03.txt");
        string text = File.ReadAllText(level3);
        File.WriteAllText(level3, text[..text.IndexOf("23.73,", StringComparison.Ordinal)] + "23.73,\n");
        string profileDir = Path.Combine(tmp.Path, "profile");
        using (var profile = PreferenceStore.Open(Path.Combine(profileDir, EngineServices.ProfileFileName), new DebugLog { WriteToConsole = false }))
        {
            profile.SetInt("acceptedPrivacy", 1);
            profile.SetInt("levelReached", 5);
            profile.SetInt("coins", 777);
        }

        var runs = new[] { 3, 4 }.Select(level => CrestlineExe.RunFrom(game, null, "--headless", "--autodrive", "--level", level.ToString(),
            "--frames", "300", "--seed", "3", "--profile-dir", profileDir)).ToList();

        foreach (var run in runs) Assert.True(run.ExitCode == 0, run.ToString());
        string[] log = File.ReadAllLines(Path.Combine(profileDir, "crestline.log"));
        var faults = log.Where(l => l.Contains("level03.txt")).ToList();
        Assert.Equal(2, faults.Count); // one line in each run, naming the file
        Assert.All(faults, l => Assert.Contains("level 3 builds nothing", l));
        Assert.DoesNotContain(log, l => l.Contains("level") && l.Contains(".txt") && !l.Contains("level03.txt"));
        Assert.Contains("LevelController: level 3 has no template; nothing built", log);
        Assert.DoesNotContain(log, l => l.Contains("ERROR"));

        using var saved = PreferenceStore.Open(Path.Combine(profileDir, EngineServices.ProfileFileName), new DebugLog { WriteToConsole = false });
        saved.AutoFlushOnDispose = false;
        Assert.True(saved.GetInt("levelReached") >= 5, $"progress lost: levelReached {saved.GetInt("levelReached")}");
        Assert.True(saved.GetInt("coins") >= 777, $"coins lost: {saved.GetInt("coins")}");
    }
}
