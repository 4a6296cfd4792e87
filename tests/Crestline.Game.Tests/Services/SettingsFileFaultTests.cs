/*
 * Puts real files, links and folders at a settings path and runs ClientSettings.Load, then
 * SoundSettings.Save, against the same path. One test covers paths that must be refused by both,
 * the other a readable file whose keys must survive the save. Paths carry a fresh GUID so that
 * runs do not collide, and a finally block removes them even when an assertion fails.
 */
using System.IO;
using System.Text;
using Crestline.Engine.Services;

namespace Crestline.Game.Tests.Services;

/// <summary>
/// The settings file as a hostile user leaves it: a device, a file far too large, an editor's byte-order mark.
/// Reading it costs one log line and gives the defaults; saving the sound settings into it never writes over
/// something that is not a settings file, nor loses the keys it holds.
/// </summary>
public class SettingsFileFaultTests
{
    /// <summary>
    /// These labels are also the switch keys in the test; a label without its own case falls to the
    /// default and makes a folder.
    /// </summary>
    public static TheoryData<string> Unreadable => new() { "a link to /dev/zero", "far too large", "a folder" };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_settings_file_that_cannot_be_a_settings_file_gives_the_defaults_and_is_never_written(string @case)
    {
        string dir = Path.Combine(Path.GetTempPath(), "crestline-settings-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string path = Path.Combine(dir, ClientSettings.FileName);
            switch (@case)
            {
                // The device never reaches an end, so a loader that read to the end of the file
                // would hang here.
                case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                // The text is valid JSON with a real scoreServer, padded past MaxFileBytes. A null
                // ScoreServer below therefore shows that size alone caused the refusal.
                case "far too large": File.WriteAllText(path, "{\"scoreServer\":\"http://127.0.0.1:1/\",\"pad\":\"" + new string(' ', ClientSettings.MaxFileBytes) + "\"}"); break;
                default: Directory.CreateDirectory(path); break;
            }
            // Only this case has text to compare: the device has no end and a folder cannot be
            // read as a file.
            string before = @case == "far too large" ? File.ReadAllText(path) : null;
            var log = new DebugLog { WriteToConsole = false };

            var settings = ClientSettings.Load(path, log);
            bool saved = new SoundSettings { MasterVolume = 0.5f }.Save(path, log);

            Assert.Null(settings.ScoreServer);
            Assert.False(saved);
            // One line comes from the load and one from the refused save.
            Assert.Equal(2, log.Lines.Count(l => l.StartsWith($"Settings file {path}") || l.StartsWith($"Sound settings not saved to {path}")));
            // A save that swapped a new file into place would have turned the link into an
            // ordinary file.
            if (@case == "a link to /dev/zero") Assert.Equal("/dev/zero", new FileInfo(path).LinkTarget);
            if (before != null) Assert.Equal(before, File.ReadAllText(path));
            Assert.Equal(0, log.ErrorCount);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_settings_file_with_a_byte_order_mark_reads_and_keeps_its_keys_when_the_sound_is_saved()
    {
        string path = Path.Combine(Path.GetTempPath(), "crestline-settings-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            File.WriteAllText(path, "{ \"scoreServer\": \"http://127.0.0.1:5090/\", \"adFillRate\": 0.25 }", new UTF8Encoding(encoderShouldEmitUTF8Identifier: true));
            var log = new DebugLog { WriteToConsole = false };

            Assert.Equal(("http://127.0.0.1:5090/", 0.25f), (ClientSettings.Load(path, log).ScoreServer, ClientSettings.Load(path, log).AdFillRate));
            Assert.True(new SoundSettings { MasterVolume = 0.5f }.Save(path, log));

            // Loading again after the save shows that the keys SoundSettings does not own were
            // carried over.
            var again = ClientSettings.Load(path, log);
            Assert.Equal(("http://127.0.0.1:5090/", 0.25f), (again.ScoreServer, again.AdFillRate));
            Assert.Contains("\"masterVolume\": 0.5", File.ReadAllText(path));
            Assert.Empty(log.Lines);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
