using System.Globalization;
using Crestline.Engine;

namespace Crestline.Game.Profile;

// Typed access to the preference store. A profile edited by hand can hold a value of the wrong
// type under a key; such a value is read when it can be (a number written as text) and otherwise
// logged with what it held and treated as missing, so the key takes its default.
public sealed partial class SaveLoad
{
    private PreferenceStore Prefs => Scene.Services.Preferences;

    private bool TryReadInt(string key, out int value)
    {
        value = 0;
        if (!Prefs.HasKey(key)) return false;
        string text = Prefs.GetString(key, null);
        if (text == null)
        {
            value = Prefs.GetInt(key);
            return true;
        }
        if (int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out value))
            return true;
        Log.Log($"Profile key '{key}' holds the text \"{text}\" where a number belongs; it takes its default");
        return false;
    }

    private bool TryReadBool(string key, out bool value)
    {
        bool found = TryReadInt(key, out int stored);
        value = stored != 0;
        return found;
    }

    private bool TryReadString(string key, out string value)
    {
        value = null;
        if (!Prefs.HasKey(key)) return false;
        // A number where text belongs still reads as its digits: nothing is lost.
        value = Prefs.GetString(key, null) ?? Prefs.GetInt(key).ToString(CultureInfo.InvariantCulture);
        return true;
    }

    private void WriteBool(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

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
