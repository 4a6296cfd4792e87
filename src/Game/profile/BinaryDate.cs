using System.Globalization;

namespace Crestline.Game.Profile;

/// <summary>
/// The profile's text form of a date and time: the decimal text of the signed 64-bit binary form
/// (<see cref="DateTime.ToBinary"/>): ticks in the low 62 bits and the kind in the top two, a local
/// time kept as its UTC instant with the top bit set and turned back into local time on reading.
/// </summary>
public static class BinaryDate
{
    /// <summary>The text stored for <paramref name="value"/>.</summary>
    public static string ToText(DateTime value) => value.ToBinary().ToString(CultureInfo.InvariantCulture);

    /// <summary>Reads stored text back; false (and <see cref="DateTime.MinValue"/>) for text that is not a 64-bit integer or not a valid date.</summary>
    public static bool TryParse(string text, out DateTime value)
    {
        value = DateTime.MinValue;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long binary)) return false;
        try
        {
            value = DateTime.FromBinary(binary);
            return true;
        }
        catch (ArgumentException)
        {
            // Ticks out of range: the number is well formed but names no date.
            return false;
        }
    }

    /// <summary>The calendar date of <paramref name="value"/> in local time (a UTC time is converted; an unspecified one is taken as local).</summary>
    public static DateTime LocalDate(DateTime value) => (value.Kind == DateTimeKind.Utc ? value.ToLocalTime() : value).Date;
}
