/*
 * Turns a label's marked-up string into a flat list of text and sprite runs in one left-to-right
 * pass. Parse gathers characters in a buffer and offers each '<' to TryTag, which leaves sprite
 * and colour values to their own readers. A recognised tag first flushes the buffer in the style
 * open so far, then changes that style or adds a sprite. A rejected tag is no error: its '<'
 * becomes ordinary text and scanning resumes at the next character.
 */
using System.Globalization;
using System.Text;
using Crestline.Engine.Rendering;

namespace Crestline.Engine.UI;

/// <summary>
/// Reads the markup of label text into runs. Known tags (names in any case):
/// <c>&lt;b&gt;…&lt;/b&gt;</c>, <c>&lt;color=#rrggbb&gt;…&lt;/color&gt;</c> (also #rrggbbaa, quotes
/// allowed; nests), and <c>&lt;sprite="sheet" index=N&gt;</c> (quotes optional; index 0 when
/// left out). Anything else, including a closing tag with nothing open and a tag that never
/// closes, stays in the text as written.
/// </summary>
internal static class TextMarkup
{
    /// <summary>
    /// Created on first use in Parse, because an initialiser on a thread-static field runs for one
    /// thread only. Parse clears both before use, so nothing carries over between calls.
    /// </summary>
    [ThreadStatic] private static StringBuilder? t_buffer;
    [ThreadStatic] private static List<Color>? t_colors;

    public static void Parse(string text, List<TextRun> into)
    {
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        var buffer = t_buffer ??= new StringBuilder();
        var colors = t_colors ??= new List<Color>();
        buffer.Clear();
        colors.Clear();
        // A depth, not a flag: with two nested bold tags, the first close leaves the text bold.
        int bold = 0;

        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<' && TryTag(text, i, out int end, out var tag))
            {
                bool handled = true;
                switch (tag.Kind)
                {
                    case TagKind.BoldOpen: Flush(); bold++; break;
                    case TagKind.BoldClose:
                        if (bold > 0) { Flush(); bold--; } else handled = false;
                        break;
                    case TagKind.ColorOpen: Flush(); colors.Add(tag.Color); break;
                    case TagKind.ColorClose:
                        if (colors.Count > 0) { Flush(); colors.RemoveAt(colors.Count - 1); } else handled = false;
                        break;
                    case TagKind.Sprite:
                        Flush();
                        into.Add(TextRun.ForSprite(tag.Sheet, tag.Index));
                        break;
                }
                if (handled) { i = end + 1; continue; }
            }
            buffer.Append(c);
            i++;
        }
        // Emits the text after the last tag; a bold or colour still open styles everything up to
        // here.
        Flush();

        // Joins the text to the previous run when the styles match, so an empty bold pair between
        // a and c gives one run, ac. An empty buffer adds no run.
        void Flush()
        {
            if (buffer.Length == 0) return;
            bool hasColor = colors.Count > 0;
            var color = hasColor ? colors[^1] : Color.White;
            bool isBold = bold > 0;
            if (into.Count > 0 && into[^1].SameStyle(isBold, hasColor, color))
                into[^1] = into[^1].WithText(into[^1].Text + buffer.ToString());
            else
                into.Add(TextRun.ForText(buffer.ToString(), isBold, hasColor ? color : null));
            buffer.Clear();
        }
    }

    private enum TagKind { BoldOpen, BoldClose, ColorOpen, ColorClose, Sprite }

    private struct Tag
    {
        public TagKind Kind;
        public Color Color;
        public string Sheet;
        public int Index;
    }

    /// <summary>Reads a known tag starting at <paramref name="start"/> ('&lt;'); false leaves it as text.</summary>
    private static bool TryTag(string text, int start, out int end, out Tag tag)
    {
        tag = default;
        end = text.IndexOf('>', start + 1);
        if (end < 0) return false;
        var body = text.AsSpan(start + 1, end - start - 1);
        // With a stray '<' before a real tag, the nearest '>' is the real tag's own. Refusing a
        // body that holds another '<' keeps the stray one as text and lets the scan reach the real
        // tag.
        if (body.IndexOf('<') >= 0) return false;

        if (body.Equals("b", StringComparison.OrdinalIgnoreCase)) { tag.Kind = TagKind.BoldOpen; return true; }
        if (body.Equals("/b", StringComparison.OrdinalIgnoreCase)) { tag.Kind = TagKind.BoldClose; return true; }
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) { tag.Kind = TagKind.ColorClose; return true; }
        if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var value = Unquote(body["color=".Length..].Trim());
            if (!TryHex(value, out var color)) return false;
            tag.Kind = TagKind.ColorOpen;
            tag.Color = color;
            return true;
        }
        if (body.StartsWith("sprite=", StringComparison.OrdinalIgnoreCase))
            return TrySprite(body["sprite=".Length..], ref tag);
        return false;
    }

    // After "sprite=": a name (quoted, or up to the first space), then optionally "index=N".
    private static bool TrySprite(ReadOnlySpan<char> rest, ref Tag tag)
    {
        ReadOnlySpan<char> name;
        if (rest.Length > 0 && rest[0] == '"')
        {
            int close = rest[1..].IndexOf('"');
            if (close < 0) return false;
            name = rest.Slice(1, close);
            // close counts from after the opening quote, hence the 2: for "ui" index=3 it is 2,
            // and the rest starts at 4, past the closing quote.
            rest = rest[(close + 2)..];
        }
        else
        {
            int space = rest.IndexOf(' ');
            name = space < 0 ? rest : rest[..space];
            rest = space < 0 ? ReadOnlySpan<char>.Empty : rest[space..];
        }
        if (name.IsEmpty || name.IndexOf('"') >= 0) return false;

        int index = 0;
        rest = rest.Trim();
        if (!rest.IsEmpty)
        {
            if (!rest.StartsWith("index=", StringComparison.OrdinalIgnoreCase)) return false;
            var number = Unquote(rest["index=".Length..].Trim());
            // NumberStyles.None takes digits only, so a sign or a number too large for an int
            // leaves the whole tag as text.
            if (!int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out index)) return false;
        }
        tag.Kind = TagKind.Sprite;
        tag.Sheet = name.ToString();
        tag.Index = index;
        return true;
    }

    /// <summary>
    /// Strips one pair; the length check keeps a lone quote from counting as both ends.
    /// </summary>
    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> s)
        => s.Length >= 2 && s[0] == '"' && s[^1] == '"' ? s[1..^1] : s;

    private static bool TryHex(ReadOnlySpan<char> s, out Color color)
    {
        color = default;
        if (s.Length == 0 || s[0] != '#') return false;
        s = s[1..];
        if (s.Length is not (6 or 8)) return false;
        if (!uint.TryParse(s, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        // Six digits get an opaque alpha so both forms unpack alike: #ff8000 becomes 0xFF8000FF,
        // giving 1, about 0.5, 0 and 1.
        if (s.Length == 6) v = (v << 8) | 0xFF;
        color = new Color(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }
}
