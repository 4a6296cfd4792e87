using System.Numerics;
using System.Runtime.InteropServices;
using Crestline.Desktop.Rendering;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Services;
using Crestline.Engine.UI;

namespace Crestline.Desktop.UI.Text;

/// <summary>
/// Lays a label's runs out in its rectangle: lines break at '\n' and, with word wrap, at spaces so
/// each line fits the width (a word longer than the whole width is broken between characters);
/// spaces where a line wraps are dropped. Inline sprites are <see cref="SpriteHeightPerEm"/> ems
/// tall, keep their aspect, and sit centred on the capital letters. Lines are placed in the rectangle
/// by the nine <see cref="TextAnchor"/> positions, offsets rounded to whole pixels so glyphs stay
/// crisp; text may run past the rectangle (it is not clipped). Consecutive characters of one run on
/// one line become one <see cref="TextPiece"/>. Reuse one layout per label: after its lists have
/// grown, a rebuild allocates only the pieces' strings.
/// </summary>
public sealed class TextLayout
{
    /// <summary>Height of an inline sprite in ems of the font.</summary>
    public const float SpriteHeightPerEm = 1.05f;

    private struct Proto
    {
        public TextRunKind Kind;
        public int Run, Start, Length, Line;
        public float X, Width;
        public bool Bold;
        public Sprite Sprite;
        // The "…" that ends a cut line, drawn in the colour of the run it cut.
        public bool IsEllipsis;
    }

    /// <summary>What ends a line cut to fit.</summary>
    public const string EllipsisText = "…";

    private struct Fragment
    {
        public int Run, Start, Length;
        public bool Bold;
        public float Width;
    }

    private readonly List<TextPiece> _pieces = new();
    private readonly List<Proto> _protos = new();
    private readonly List<Fragment> _word = new();
    private readonly List<Fragment> _spaces = new();
    private readonly List<float> _lineWidths = new();

    private IReadOnlyList<TextRun> _runs;
    private ITextMeasurer _font;
    private bool _wrap;
    private float _width;
    private int _line;
    private float _x;
    private bool _lineHasContent;

    /// <summary>The placed pieces, in reading order.</summary>
    public ReadOnlySpan<TextPiece> Pieces => CollectionsMarshal.AsSpan(_pieces);

    /// <summary>Lines laid out (an empty text still has one, for the caret).</summary>
    public int LineCount => _lineWidths.Count;

    /// <summary>Width of the widest line in pixels.</summary>
    public float ContentWidth { get; private set; }

    /// <summary>Height of all lines in pixels.</summary>
    public float ContentHeight { get; private set; }

    /// <summary>Where a caret after the last character goes: the top of its line box, from the rectangle's top-left.</summary>
    public Vector2 CaretPosition { get; private set; }

    /// <summary>Height of the caret: one line.</summary>
    public float CaretHeight { get; private set; }

    /// <summary>
    /// Lays out <paramref name="runs"/> (all bold when <paramref name="bold"/>) measured by
    /// <paramref name="font"/> in a <paramref name="width"/> × <paramref name="height"/> rectangle.
    /// A width of zero or less never wraps. With <paramref name="ellipsis"/>, a line wider than
    /// <paramref name="width"/> is cut and ends in <see cref="EllipsisText"/>.
    /// </summary>
    public void Build(IReadOnlyList<TextRun> runs, bool bold, ITextMeasurer font, TextAnchor alignment, bool wordWrap, float width, float height, bool ellipsis = false)
    {
        ArgumentNullException.ThrowIfNull(runs);
        ArgumentNullException.ThrowIfNull(font);
        if (!float.IsFinite(width) || !float.IsFinite(height)) throw new ArgumentException($"A text rectangle must be finite, got {width} x {height}.");
        if ((uint)alignment > (uint)TextAnchor.LowerRight) throw new ArgumentOutOfRangeException(nameof(alignment), alignment, "Not a text anchor.");
        _runs = runs;
        _font = font;
        _wrap = wordWrap && width > 0;
        _width = width;
        _protos.Clear();
        _word.Clear();
        _spaces.Clear();
        _lineWidths.Clear();
        _line = 0;
        _x = 0;
        _lineHasContent = false;

        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.Kind == TextRunKind.Sprite)
            {
                PlaceWord();
                PlaceSprite(r, run.Sprite);
                continue;
            }
            string text = run.Text ?? "";
            bool isBold = bold || run.Bold;
            int i = 0;
            while (i < text.Length)
            {
                char c = text[i];
                if (c == '\n')
                {
                    PlaceWord();
                    BreakLine();
                    i++;
                }
                else if (c == '\r') i++;
                else if (c is ' ' or '\t')
                {
                    PlaceWord();
                    int start = i;
                    while (i < text.Length && text[i] is ' ' or '\t') i++;
                    _spaces.Add(Measure(r, start, i - start, isBold));
                }
                else
                {
                    int start = i;
                    while (i < text.Length && text[i] is not (' ' or '\t' or '\n' or '\r')) i++;
                    // A word may go on in the next run ("<b>12</b>.5"): it is kept whole across runs.
                    _word.Add(Measure(r, start, i - start, isBold));
                }
            }
        }
        PlaceWord();
        float pending = SpacesWidth();
        _lineWidths.Add(_x);
        float caretX = _x + pending;
        if (ellipsis && width > 0)
        {
            for (int l = 0; l < _lineWidths.Count; l++)
                if (_lineWidths[l] > width) CutLine(l, width);
            caretX = MathF.Min(caretX, _lineWidths[^1]);
        }

        // Place the lines in the rectangle.
        float lineHeight = font.LineHeight;
        int column = (int)alignment % 3, row = (int)alignment / 3;
        float h = column * 0.5f, v = row * 0.5f;
        ContentHeight = _lineWidths.Count * lineHeight;
        float top = Snap((height - ContentHeight) * v);
        float widest = 0;
        for (int l = 0; l < _lineWidths.Count; l++) widest = MathF.Max(widest, _lineWidths[l]);
        ContentWidth = widest;

        float spriteHeight = font.EmSize * SpriteHeightPerEm;
        float spriteTop = font.Baseline - font.CapHeight / 2f - spriteHeight / 2f;
        _pieces.Clear();
        for (int p = 0; p < _protos.Count; p++)
        {
            var q = _protos[p];
            float left = Snap((width - _lineWidths[q.Line]) * h);
            float lineTop = top + q.Line * lineHeight;
            if (q.Kind == TextRunKind.Sprite)
            {
                _pieces.Add(new TextPiece(TextRunKind.Sprite, q.Run, null, q.Sprite, false, q.Line, left + q.X, lineTop + spriteTop, q.Width, spriteHeight));
                continue;
            }
            string all = runs[q.Run].Text;
            string text = q.IsEllipsis ? EllipsisText : q.Start == 0 && q.Length == all.Length ? all : all.Substring(q.Start, q.Length);
            _pieces.Add(new TextPiece(TextRunKind.Text, q.Run, text, null, q.Bold, q.Line, left + q.X, lineTop, q.Width, lineHeight));
        }
        int last = _lineWidths.Count - 1;
        CaretPosition = new Vector2(Snap((width - _lineWidths[last]) * h) + caretX, top + last * lineHeight);
        CaretHeight = lineHeight;
        _runs = null;
        _font = null;
    }

    private static float Snap(float v) => MathF.Floor(v + 0.5f);

    // Keeps what fits of line l before a "…" within width: whole pieces, then as many characters
    // of the piece that crosses as fit (never half a surrogate pair, no trailing spaces).
    private void CutLine(int l, float width)
    {
        int first = -1, end = _protos.Count;
        for (int p = 0; p < _protos.Count; p++)
        {
            if (_protos[p].Line != l) { if (first >= 0) { end = p; break; } continue; }
            if (first < 0) first = p;
        }
        if (first < 0) return;
        var lastText = _protos[first];
        for (int p = first; p < end; p++) if (_protos[p].Kind == TextRunKind.Text) lastText = _protos[p];
        float dots = _font.Advance(EllipsisText, 0, EllipsisText.Length, lastText.Bold);
        float room = width - dots;
        int keep = first;
        float x = 0;
        Proto cut = default;
        bool hasCut = false;
        for (; keep < end; keep++)
        {
            var q = _protos[keep];
            if (q.X + q.Width <= room) { x = q.X + q.Width; continue; }
            if (q.Kind == TextRunKind.Text)
            {
                string text = _runs[q.Run].Text;
                int fit = 0;
                float fitWidth = 0;
                for (int n = 1; n < q.Length; n++)
                {
                    if (char.IsHighSurrogate(text[q.Start + n - 1])) continue;
                    float w = _font.Advance(text, q.Start, n, q.Bold);
                    if (q.X + w > room) break;
                    fit = n;
                    fitWidth = w;
                }
                while (fit > 0 && text[q.Start + fit - 1] is ' ' or '\t')
                {
                    fit--;
                    fitWidth = fit > 0 ? _font.Advance(text, q.Start, fit, q.Bold) : 0;
                }
                if (fit > 0)
                {
                    cut = q;
                    cut.Length = fit;
                    cut.Width = fitWidth;
                    hasCut = true;
                    x = q.X + fitWidth;
                }
            }
            break;
        }
        _protos.RemoveRange(keep, end - keep);
        int at = keep;
        if (hasCut) _protos.Insert(at++, cut);
        _protos.Insert(at, new Proto { Kind = TextRunKind.Text, Run = lastText.Run, Line = l, X = x, Width = dots, Bold = lastText.Bold, IsEllipsis = true });
        _lineWidths[l] = x + dots;
    }

    private Fragment Measure(int run, int start, int length, bool bold)
        => new() { Run = run, Start = start, Length = length, Bold = bold, Width = _font.Advance(_runs[run].Text, start, length, bold) };

    private float SpacesWidth()
    {
        float w = 0;
        for (int i = 0; i < _spaces.Count; i++) w += _spaces[i].Width;
        return w;
    }

    private void BreakLine()
    {
        _spaces.Clear(); // spaces before a break take no room
        _lineWidths.Add(_x);
        _line++;
        _x = 0;
        _lineHasContent = false;
    }

    /// <summary>Moves to a new line first when something <paramref name="width"/> wide does not fit after the pending spaces; then places the spaces.</summary>
    private void MakeRoom(float width)
    {
        if (_wrap && _lineHasContent && _x + SpacesWidth() + width > _width) BreakLine();
        for (int i = 0; i < _spaces.Count; i++) AddText(_spaces[i]);
        _spaces.Clear();
    }

    private void PlaceSprite(int run, Sprite sprite)
    {
        if (sprite == null || sprite.Rect.Height <= 0) return; // a missing sheet entry draws nothing (the label logs it)
        float h = _font.EmSize * SpriteHeightPerEm;
        float w = h * sprite.Rect.Width / sprite.Rect.Height;
        MakeRoom(w);
        _protos.Add(new Proto { Kind = TextRunKind.Sprite, Run = run, Line = _line, X = _x, Width = w, Sprite = sprite });
        _x += w;
        _lineHasContent = true;
    }

    private void PlaceWord()
    {
        if (_word.Count == 0) return;
        float total = 0;
        for (int i = 0; i < _word.Count; i++) total += _word[i].Width;
        MakeRoom(total);
        if (!_wrap || _x + total <= _width)
        {
            for (int i = 0; i < _word.Count; i++) AddText(_word[i]);
        }
        else
        {
            // Longer than a whole line: break between characters, at least one a line.
            for (int i = 0; i < _word.Count; i++) BreakFragment(_word[i]);
        }
        _word.Clear();
    }

    private void BreakFragment(Fragment f)
    {
        string text = _runs[f.Run].Text;
        while (f.Length > 0)
        {
            if (_x + f.Width <= _width) { AddText(f); return; }
            int fit = 0;
            float fitWidth = 0;
            for (int n = 1; n <= f.Length; n++)
            {
                // Never split a surrogate pair.
                if (n < f.Length && char.IsHighSurrogate(text[f.Start + n - 1])) continue;
                float w = _font.Advance(text, f.Start, n, f.Bold);
                if (_x + w > _width) break;
                fit = n;
                fitWidth = w;
            }
            if (fit == 0)
            {
                if (_lineHasContent) { BreakLine(); continue; }
                fit = char.IsHighSurrogate(text[f.Start]) && f.Length > 1 ? 2 : 1;
                fitWidth = _font.Advance(text, f.Start, fit, f.Bold);
            }
            AddText(new Fragment { Run = f.Run, Start = f.Start, Length = fit, Bold = f.Bold, Width = fitWidth });
            f.Start += fit;
            f.Length -= fit;
            f.Width = f.Length > 0 ? _font.Advance(text, f.Start, f.Length, f.Bold) : 0;
            if (f.Length > 0) BreakLine();
        }
    }

    private void AddText(Fragment f)
    {
        if (f.Length == 0) return;
        int last = _protos.Count - 1;
        if (last >= 0)
        {
            var p = _protos[last];
            if (p.Kind == TextRunKind.Text && p.Run == f.Run && p.Line == _line && p.Start + p.Length == f.Start)
            {
                p.Length += f.Length;
                p.Width += f.Width;
                _protos[last] = p;
                _x += f.Width;
                _lineHasContent = true;
                return;
            }
        }
        _protos.Add(new Proto { Kind = TextRunKind.Text, Run = f.Run, Start = f.Start, Length = f.Length, Line = _line, X = _x, Width = f.Width, Bold = f.Bold });
        _x += f.Width;
        _lineHasContent = true;
    }
}
