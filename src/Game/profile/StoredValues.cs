using System.Globalization;
using Crestline.Engine.Services;

namespace Crestline.Game.Profile;

/// <summary>
/// Typed reads of the preference store that survive a profile edited by hand, shared by the profile
/// and the daily challenges. A key can hold a value of the wrong type: such a value is read when it
/// can be (a number written as text) and otherwise logged with what it held and treated as missing,
/// so the caller keeps its default. Booleans are stored as 0 or 1.
/// </summary>
public static class StoredValues
{
    /// <summary>
    /// The int under <paramref name="key"/>: true with it when the key holds a number or text that
    /// reads as one; false when the key is missing or its text is not a number (logged to <paramref name="log"/>).
    /// </summary>
    public static bool TryReadInt(this PreferenceStore prefs, DebugLog log, string key, out int value)
    {
        value = 0;
        if (!prefs.HasKey(key)) return false;
        string text = prefs.GetString(key, null);
        if (text == null)
        {
            value = prefs.GetInt(key);
            return true;
        }
        if (int.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out value))
            return true;
        log.Log($"Profile key '{key}' holds the text \"{text}\" where a number belongs; it takes its default");
        return false;
    }

    /// <summary>
    /// The int under <paramref name="key"/>, read as <see cref="TryReadInt"/> reads, then kept within
    /// <paramref name="min"/> … <paramref name="max"/>: a value outside (a hand-edited or damaged profile) is
    /// clamped with one log line saying what it held and what is used. The stored value is left as it is
    /// until the game next writes that key.
    /// </summary>
    public static bool TryReadInRange(this PreferenceStore prefs, DebugLog log, string key, int min, int max, out int value)
    {
        if (!prefs.TryReadInt(log, key, out int stored))
        {
            value = 0;
            return false;
        }
        value = Math.Clamp(stored, min, max);
        if (value != stored)
        {
            string range = max == int.MaxValue ? $"below {min}" : $"outside {min} to {max}";
            log.Log($"Profile key '{key}' holds {stored}, {range}; using {value}");
        }
        return true;
    }

    /// <summary>The flag under <paramref name="key"/> (any number but 0 is true), read as <see cref="TryReadInt"/> reads.</summary>
    public static bool TryReadBool(this PreferenceStore prefs, DebugLog log, string key, out bool value)
    {
        bool found = prefs.TryReadInt(log, key, out int stored);
        value = stored != 0;
        return found;
    }

    /// <summary>The text under <paramref name="key"/>; a number where text belongs reads as its digits, so nothing is lost. False when the key is missing.</summary>
    public static bool TryReadString(this PreferenceStore prefs, string key, out string value)
    {
        value = null;
        if (!prefs.HasKey(key)) return false;
        value = prefs.GetString(key, null) ?? prefs.GetInt(key).ToString(CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>Stores a flag as 1 or 0.</summary>
    public static void WriteBool(this PreferenceStore prefs, string key, bool value) => prefs.SetInt(key, value ? 1 : 0);
}
