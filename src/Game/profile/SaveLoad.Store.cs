#nullable enable
using System.Globalization;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;

namespace Crestline.Game.Profile;

// Typed access to the preference store, tolerant of a profile edited by hand (StoredValues).
public sealed partial class SaveLoad
{
    private PreferenceStore Prefs => Scene.Services.Preferences
        ?? throw new InvalidOperationException("SaveLoad needs the scene's services to hold a preference store.");

    /// <summary>Real seconds between tries of a save that failed (a full disk): the changes wait in memory and reach the disk soon after writing works again.</summary>
    public const float SaveRetrySeconds = 10f;

    private float _nextSaveRetry;

    /// <summary>Retries a failed save now and then; the store logs at most one line a minute while it keeps failing.</summary>
    protected override void Update()
    {
        var prefs = Prefs;
        if (prefs == null || !prefs.LastSaveFailed) return;
        float now = Time.RealtimeSinceStartup;
        if (now < _nextSaveRetry) return;
        _nextSaveRetry = now + SaveRetrySeconds;
        prefs.Flush();
    }

    private bool TryReadInt(string key, out int value) => Prefs.TryReadInt(Log, key, out value);

    private bool TryReadBool(string key, out bool value) => Prefs.TryReadBool(Log, key, out value);

    private bool TryReadString(string key, out string value) => Prefs.TryReadString(key, out value);

    private void WriteBool(string key, bool value) => Prefs.WriteBool(key, value);

    private static string TrueFalse(bool value) => value ? "True" : "False";

    /// <summary>
    /// Reads the first three characters of a version text as a decimal number ("1.4.2" gives 1.4).
    /// False for text that is shorter or does not start with a number there.
    /// </summary>
    internal static bool TryReadMajorMinor(string version, out decimal number)
    {
        number = 0;
        if (version == null || version.Length < 3) return false;
        return decimal.TryParse(version.AsSpan(0, 3), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out number);
    }
}
