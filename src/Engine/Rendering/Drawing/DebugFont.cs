using System.Numerics;

namespace Crestline.Engine.Rendering.Drawing;

/// <summary>
/// A tiny stroked font for labels on contact sheets and debug pictures: digits, A-Z (lower case
/// drawn as upper case) and common symbols on a 4 x 6 grid, y down, drawn as round-capped lines.
/// Each glyph is polylines separated by '|', points as two digits "xy"; a lone point is a dot.
/// </summary>
internal static class DebugFont
{
    public const float CapHeight = 6f;
    public const float Advance = 6f;

    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "10 30 41 45 36 16 05 01 10|05 41",
        ['1'] = "11 20 26|16 36",
        ['2'] = "01 10 30 41 42 06 46",
        ['3'] = "01 10 30 41 42 33 13|33 44 45 36 16 05",
        ['4'] = "30 04 44|30 36",
        ['5'] = "40 00 03 33 44 45 36 16 05",
        ['6'] = "40 10 01 05 16 36 45 44 33 03",
        ['7'] = "00 40 41 16",
        ['8'] = "13 02 01 10 30 41 42 33 13 04 05 16 36 45 44 33",
        ['9'] = "43 13 02 01 10 30 41 45 36 16 05",
        ['A'] = "06 01 10 30 41 46|03 43",
        ['B'] = "00 30 41 42 33 03|33 44 45 36 06 00",
        ['C'] = "41 30 10 01 05 16 36 45",
        ['D'] = "00 30 41 45 36 06 00",
        ['E'] = "40 00 06 46|03 33",
        ['F'] = "40 00 06|03 33",
        ['G'] = "41 30 10 01 05 16 36 45 43 23",
        ['H'] = "00 06|40 46|03 43",
        ['I'] = "10 30|20 26|16 36",
        ['J'] = "20 40 45 36 16 05",
        ['K'] = "00 06|40 03 46",
        ['L'] = "00 06 46",
        ['M'] = "06 00 23 40 46",
        ['N'] = "06 00 46 40",
        ['O'] = "10 30 41 45 36 16 05 01 10",
        ['P'] = "06 00 30 41 42 33 03",
        ['Q'] = "10 30 41 45 36 16 05 01 10|24 46",
        ['R'] = "06 00 30 41 42 33 03|23 46",
        ['S'] = "41 30 10 01 02 13 33 44 45 36 16 05",
        ['T'] = "00 40|20 26",
        ['U'] = "00 05 16 36 45 40",
        ['V'] = "00 26 40",
        ['W'] = "00 16 23 36 40",
        ['X'] = "00 46|40 06",
        ['Y'] = "00 23 40|23 26",
        ['Z'] = "00 40 06 46",
        ['.'] = "26",
        [','] = "26 17",
        [':'] = "22|25",
        [';'] = "22|25 16",
        ['-'] = "13 33",
        ['+'] = "03 43|21 25",
        ['='] = "02 42|04 44",
        ['/'] = "06 40",
        ['%'] = "06 40|01|45",
        ['('] = "30 11 15 36",
        [')'] = "10 31 35 16",
        ['['] = "30 10 16 36",
        [']'] = "10 30 36 16",
        ['!'] = "20 24|26",
        ['?'] = "01 10 30 41 42 23 24|26",
        ['\''] = "20 21",
        ['"'] = "10 11|30 31",
        ['_'] = "06 46",
        ['#'] = "10 16|30 36|02 42|04 44",
        ['<'] = "31 03 35",
        ['>'] = "11 43 15",
        ['*'] = "21 25|03 43|12 34|32 14",
    };

    private const string Unknown = "00 40 46 06 00";

    private static readonly Dictionary<char, Vector2[][]> Parsed = Glyphs.ToDictionary(kv => kv.Key, kv => Parse(kv.Value));
    private static readonly Vector2[][] UnknownGlyph = Parse(Unknown);

    /// <summary>The polylines of <paramref name="c"/> in grid units, or null for a space.</summary>
    public static Vector2[][]? Get(char c)
    {
        if (c == ' ') return null;
        c = char.ToUpperInvariant(c);
        return Parsed.TryGetValue(c, out var g) ? g : UnknownGlyph;
    }

    private static Vector2[][] Parse(string glyph)
    {
        return glyph.Split('|').Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(p => new Vector2(p[0] - '0', p[1] - '0')).ToArray()).ToArray();
    }
}
