/*
 * Checks where TextLayout.Build puts the pieces of a label: anchors, line breaks, weights, inline
 * sprites, the caret and the ellipsis. The fake font Mono has whole-pixel widths, so each expected
 * number can be worked out by hand. The Lay helpers build a fresh layout in a box of 100 by 60
 * unless told otherwise, and Lines joins the pieces back into one string a line. Positions count
 * from the box's top left corner, with y going down.
 */
using Crestline.Desktop;
using Crestline.Desktop.Rendering;
using Crestline.Desktop.UI.Text;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Services;
using Crestline.Engine.UI;

namespace Crestline.EndToEnd.Tests;

public class TextLayoutTests
{
    /// <summary>A fixed-width font: 10 px a character (12 bold), 5 px a space (6 bold), 20 px lines, baseline at 16, capitals 12 tall, 16 px em.</summary>
    private sealed class Mono : ITextMeasurer
    {
        public float LineHeight => 20;
        public float Baseline => 16;
        public float CapHeight => 12;
        public float EmSize => 16;

        /// <summary>
        /// Widths simply add up with no kerning, so a word measures the same whole or in parts.
        /// Bold "a b" is 12 + 6 + 12 = 30.
        /// </summary>
        public float Advance(string text, int start, int length, bool bold)
        {
            float w = 0;
            for (int i = start; i < start + length; i++) w += text[i] == ' ' ? (bold ? 6 : 5) : (bold ? 12 : 10);
            return w;
        }
    }

    private static readonly Mono Font = new();

    /// <summary>
    /// The default box holds ten regular characters across and three lines down.
    /// </summary>
    private static TextLayout Lay(IReadOnlyList<TextRun> runs, TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = true, float width = 100, float height = 60, bool bold = false)
    {
        var layout = new TextLayout();
        layout.Build(runs, bold, Font, anchor, wrap, width, height);
        return layout;
    }

    /// <summary>
    /// Makes the text a single run without bold or colour, so the pieces depend only on line
    /// breaking and the anchor.
    /// </summary>
    private static TextLayout Lay(string text, TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = true, float width = 100, float height = 60)
        => Lay(new[] { TextRun.ForText(text) }, anchor, wrap, width, height);

    /// <summary>The text of each line, pieces joined, sprites as [s].</summary>
    private static string[] Lines(TextLayout layout)
    {
        // Sized by LineCount and filled with empty strings, so a line that has no pieces shows as
        // "" and not as null or as a missing line.
        var lines = new string[layout.LineCount];
        for (int i = 0; i < lines.Length; i++) lines[i] = "";
        foreach (var p in layout.Pieces) lines[p.Line] += p.Kind == TextRunKind.Sprite ? "[s]" : p.Text;
        return lines;
    }

    /// <summary>
    /// "ab" is 20 by 20, so in 100 by 60 the centre is at (100 - 20) / 2 = 40 and the middle at (60
    /// - 20) / 2 = 20. In 101 by 61 these are 40.5 and 20.5 and both go up, to 41 and 21, where
    /// rounding to even would give 40 and 20. A box of 10 gives (10 - 20) / 2 = -5, which is not
    /// clamped to zero.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 100, 60, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 100, 60, 40, 0)]
    [InlineData(TextAnchor.UpperRight, 100, 60, 80, 0)]
    [InlineData(TextAnchor.MiddleLeft, 100, 60, 0, 20)]
    [InlineData(TextAnchor.MiddleCenter, 100, 60, 40, 20)]
    [InlineData(TextAnchor.MiddleRight, 100, 60, 80, 20)]
    [InlineData(TextAnchor.LowerLeft, 100, 60, 0, 40)]
    [InlineData(TextAnchor.LowerCenter, 100, 60, 40, 40)]
    [InlineData(TextAnchor.LowerRight, 100, 60, 80, 40)]
    [InlineData(TextAnchor.MiddleCenter, 101, 61, 41, 21)] // half pixels round to whole ones
    [InlineData(TextAnchor.MiddleCenter, 10, 10, -5, -5)]  // too big for its box: overflows evenly
    public void Each_anchor_places_the_line_in_the_rectangle(TextAnchor anchor, float width, float height, float x, float y)
    {
        var piece = Assert.Single(Lay("ab", anchor, wrap: false, width: width, height: height).Pieces.ToArray());
        Assert.Equal((x, y, 20f, 20f), (piece.X, piece.Y, piece.Width, piece.Height));
    }

    [Fact]
    public void Lines_of_a_block_are_aligned_one_by_one_and_the_block_as_a_whole()
    {
        // The lines are 40 and 20 wide, so their right edges meet at 100 from x 60 and x 80. The
        // block is 40 tall and starts at 100 - 40 = 60. ContentWidth is that of the widest line.
        var layout = Lay("aaaa\nbb", TextAnchor.LowerRight, width: 100, height: 100);
        var p = layout.Pieces.ToArray();
        Assert.Equal(new[] { (60f, 60f), (80f, 80f) }, p.Select(q => (q.X, q.Y)));
        Assert.Equal((40f, 40f), (layout.ContentWidth, layout.ContentHeight));
    }

    /// <summary>
    /// The columns are the case, the text, the width, whether to wrap, and the lines expected. "aa
    /// bb" takes 20 + 5 + 20 = 45, so it fits in 45 and breaks at 44. At 35 three letters fit and a
    /// fourth would need 40. At a width of 5 no letter fits, yet each line still takes one, or the
    /// break would never get ahead.
    /// </summary>
    public static TheoryData<string, string, float, bool, string[]> Wrapping => new()
    {
        { "breaks at the last space that fits", "aa bb cc", 55, true, new[] { "aa bb", "cc" } },
        { "an exact fit stays on the line", "aa bb", 45, true, new[] { "aa bb" } },
        { "one pixel short breaks", "aa bb", 44, true, new[] { "aa", "bb" } },
        { "spaces where the line breaks are dropped", "aa   bb", 30, true, new[] { "aa", "bb" } },
        { "newlines always break", "aa\nbb", 100, true, new[] { "aa", "bb" } },
        { "an empty line keeps its place", "aa\n\nbb", 100, true, new[] { "aa", "", "bb" } },
        { "\\r\\n is one break", "aa\r\nbb", 100, true, new[] { "aa", "bb" } },
        { "without wrap lines run on", "aa bb cc", 10, false, new[] { "aa bb cc" } },
        { "no width, no wrap", "aa bb", 0, true, new[] { "aa bb" } },
        { "a word longer than the line breaks between characters", "abcdefgh", 35, true, new[] { "abc", "def", "gh" } },
        { "...starting on a line of its own", "ab abcdefgh", 35, true, new[] { "ab", "abc", "def", "gh" } },
        { "a line narrower than a character still shows one a line", "abc", 5, true, new[] { "a", "b", "c" } },
        { "leading spaces are kept", "  aa", 100, true, new[] { "  aa" } },
    };

    [Theory]
    [MemberData(nameof(Wrapping))]
    public void Word_wrap_breaks_lines_to_fit_the_width(string what, string text, float width, bool wrap, string[] lines)
    {
        var layout = Lay(text, wrap: wrap, width: width);
        Assert.True(lines.SequenceEqual(Lines(layout)), $"{what}: got [{string.Join(" | ", Lines(layout))}]");
        // A space left over from a break would push the next line's first piece off 0. Leading
        // spaces the user typed are part of the piece, so it still starts at 0.
        foreach (var line in layout.Pieces.ToArray().GroupBy(p => p.Line))
            Assert.Equal(0f, line.Min(p => p.X)); // every line starts at the left edge
    }

    [Fact]
    public void Runs_keep_their_weight_and_index_and_a_word_split_across_runs_stays_whole()
    {
        // "ab" takes 20 and bold "cd" 24, so the word is 44 and fits in 50. The space and "ef"
        // would bring it to 69, so "ef" wraps and the space at the break is dropped. RunIndex
        // leads from a piece back to its run.
        var runs = new[] { TextRun.ForText("ab"), TextRun.ForText("cd", bold: true), TextRun.ForText(" ef", color: Color.Red) };
        var layout = Lay(runs, width: 50);
        var p = layout.Pieces.ToArray();
        // "abcd" is one word (44 px): its halves stay together on the first line; "ef" wraps.
        Assert.Equal(new[] { ("ab", 0, false, 0, 0f, 20f), ("cd", 1, true, 0, 20f, 24f), ("ef", 2, false, 1, 0f, 20f) },
            p.Select(q => (q.Text, q.RunIndex, q.Bold, q.Line, q.X, q.Width)));
    }

    /// <summary>
    /// The run itself is not bold; the label's flag makes it so. The width is 30, where regular
    /// weight would give 25.
    /// </summary>
    [Fact]
    public void A_bold_label_measures_every_run_bold()
    {
        var p = Assert.Single(Lay(new[] { TextRun.ForText("a b") }, bold: true).Pieces.ToArray());
        Assert.Equal((true, 30f), (p.Bold, p.Width));
    }

    [Fact]
    public void Inline_sprites_are_an_em_tall_keep_their_aspect_and_sit_centred_on_the_capitals()
    {
        // The sprite is a 20 by 10 part of a 40 by 10 sheet, so its aspect of 2 must come from its
        // own rectangle and not from the texture, which would give 4.
        var sprite = new Sprite("wide", new Texture("sheet", 40, 10), rect: new RectInt(0, 0, 20, 10));
        var runs = new[] { TextRun.ForText("a "), TextRun.ForSprite("sheet", 0, sprite), TextRun.ForText(" b") };
        var p = Lay(runs, width: 200).Pieces.ToArray();
        float h = 16 * TextLayout.SpriteHeightPerEm;
        Assert.Equal(TextRunKind.Sprite, p[1].Kind);
        Assert.Same(sprite, p[1].Sprite);
        // After "a" and a space: 10 + 5.
        Assert.Equal(15f, p[1].X);
        Assert.Equal(2 * h, p[1].Width, 3);
        Assert.Equal(h, p[1].Height, 3);
        // The baseline is at 16 and the capitals are 12 tall, so their middle is at 16 - 6 = 10;
        // half the sprite's height above that is its top.
        Assert.Equal(16 - 6 - h / 2, p[1].Y, 3); // its middle on the middle of the capitals
        Assert.Equal(15f + 2 * h, p[2].X, 3);
    }

    /// <summary>
    /// The run has no sprite, so it leaves no piece and no gap: "b" starts at 10, right after "a".
    /// </summary>
    [Fact]
    public void A_sprite_whose_sheet_is_missing_takes_no_room()
    {
        var runs = new[] { TextRun.ForText("a"), TextRun.ForSprite("nowhere", 3), TextRun.ForText("b") };
        var p = Lay(runs).Pieces.ToArray();
        Assert.Equal(new[] { ("a", 0f), ("b", 10f) }, p.Select(q => (q.Text, q.X)));
    }

    /// <summary>
    /// Eight letters and the space take 85 of the 90 px, and the sprite is wider than the 5 left.
    /// It moves down whole, and the space before it is dropped as it would be before a word.
    /// </summary>
    [Fact]
    public void Sprites_wrap_like_words()
    {
        var sprite = new Sprite("square", new Texture("sq", 8, 8));
        var runs = new[] { TextRun.ForText("aaaaaaaa "), TextRun.ForSprite("sq", 0, sprite) };
        Assert.Equal(new[] { "aaaaaaaa", "[s]" }, Lines(Lay(runs, width: 90)));
    }

    [Theory]
    [InlineData("", TextAnchor.MiddleCenter, 50, 20)]
    [InlineData("ab", TextAnchor.UpperLeft, 20, 0)]
    [InlineData("ab ", TextAnchor.UpperLeft, 25, 0)]   // after a typed space
    [InlineData("ab\n", TextAnchor.UpperLeft, 0, 20)]  // on the new line
    [InlineData("ab", TextAnchor.UpperRight, 100, 0)]
    [InlineData("", TextAnchor.LowerLeft, 0, 40)]
    public void The_caret_goes_after_the_last_character(string text, TextAnchor anchor, float x, float y)
    {
        var layout = Lay(text, anchor);
        Assert.Equal((x, y, 20f), (layout.CaretPosition.X, layout.CaretPosition.Y, layout.CaretHeight));
    }

    /// <summary>
    /// Build may be called again on the same object and must start clean. The first text fills four
    /// lines at a width of 30, so anything left over would show up as extra lines.
    /// </summary>
    [Fact]
    public void A_rebuilt_layout_forgets_the_old_text()
    {
        var layout = Lay("aa bb cc dd", width: 30);
        layout.Build(new[] { TextRun.ForText("x") }, false, Font, TextAnchor.UpperLeft, true, 30, 60);
        Assert.Equal(new[] { "x" }, Lines(layout));
    }

    // A name in a fixed column: cut to what fits before a "…" (10 px in the fake font), never
    // ending in a space; a line that fits, or a label without the flag, is left alone.
    [Theory]
    [InlineData("Bartholomew", 60f, true, TextAnchor.MiddleLeft, "Barth…", 60f, 0f)]
    [InlineData("Bartholomew", 60f, true, TextAnchor.MiddleRight, "Barth…", 60f, 0f)]
    [InlineData("ab cdef", 40f, true, TextAnchor.MiddleLeft, "ab…", 30f, 0f)]
    [InlineData("abc", 60f, true, TextAnchor.MiddleRight, "abc", 30f, 30f)]
    [InlineData("abcdef", 60f, true, TextAnchor.MiddleLeft, "abcdef", 60f, 0f)]
    [InlineData("abcdefg", 60f, false, TextAnchor.MiddleLeft, "abcdefg", 70f, 0f)]
    [InlineData("abcdefg", 5f, true, TextAnchor.MiddleLeft, "…", 10f, 0f)]
    public void A_line_too_wide_ends_in_an_ellipsis_when_asked(string text, float width, bool ellipsis, TextAnchor anchor, string shown, float contentWidth, float firstX)
    {
        var layout = new TextLayout();
        // Wrapping is off. The dots take 10 px of the width first: 60 leaves 50, so "Barth" fits
        // and the line is 60 again. At 40 there is room for 30; "ab " is 25 and "ab c" 35, so the
        // cut comes after the space, which is then dropped, giving 20 + 10 = 30. At 5 only the
        // dots remain, and they overflow.
        layout.Build(new[] { TextRun.ForText(text) }, false, Font, anchor, false, width, 20, ellipsis);
        Assert.Equal(new[] { shown }, Lines(layout));
        Assert.Equal(contentWidth, layout.ContentWidth);
        // Where a line overflows its box, its position is left unchecked.
        if (contentWidth <= width) Assert.Equal(firstX, layout.Pieces[0].X);
    }

    [Fact]
    public void A_cut_line_drops_what_follows_the_cut_and_each_line_is_cut_on_its_own()
    {
        var layout = new TextLayout();
        // "abcdefgh" spans both runs and takes 80 px. With 50 left beside the dots the cut falls
        // after "e", inside the second run. The cut ends at the newline, so "xy" from that same
        // run still shows.
        var runs = new[] { TextRun.ForText("abcd"), TextRun.ForText("efgh\nxy") };
        layout.Build(runs, false, Font, TextAnchor.UpperLeft, false, 60, 40, ellipsis: true);
        Assert.Equal(new[] { "abcde…", "xy" }, Lines(layout));
        // The dots take the colour of the run they cut.
        var dots = layout.Pieces.ToArray().Single(p => p.Text == TextLayout.EllipsisText);
        Assert.Equal(1, dots.RunIndex);
    }
}
