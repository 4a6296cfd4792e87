using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;

namespace Crestline.Engine.UI;

/// <summary>
/// A text label. With <see cref="RichText"/> (the default) the text's markup is read into
/// <see cref="Runs"/> (see the markup rules on <see cref="TextRun"/>: bold, colour and inline
/// sprites such as <c>&lt;sprite="coin-spin" index=2&gt;</c>); the host lays the runs out in the
/// rectangle by <see cref="Alignment"/> and <see cref="WordWrap"/> at <see cref="FontSize"/>
/// canvas units (<see cref="ScreenFontSize"/> pixels). Inline sprites are one line high, keep
/// their aspect and draw untinted, with the label's alpha.
/// Labels are not raycast targets unless <see cref="Graphic.RaycastTarget"/> is set, so a
/// caption does not swallow touches meant for the game.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private float _fontSize = 32f;
    private bool _richText = true;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private bool _bold;
    private bool _wordWrap = true;
    private UiOutline? _outline;
    private UiShadow? _shadow;

    private readonly List<TextRun> _runs = new();
    private string? _parsedText;
    private bool _parsedRich;
    private List<(string? Sheet, int Index)>? _reportedMissing;

    public Label() : base(raycastTarget: false) { }

    /// <summary>The text, with markup when <see cref="RichText"/>; null reads as "".</summary>
    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (string.Equals(_text, value, StringComparison.Ordinal)) return;
            _text = value;
            Version++;
        }
    }

    /// <summary>Height of a line's em box in canvas units.</summary>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!(value >= 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"Font size of '{GameObject?.Name}' must be finite and not negative, got {value}.");
            if (_fontSize == value) return;
            _fontSize = value;
            Version++;
        }
    }

    /// <summary>False shows the text exactly as written (an input field's typed text).</summary>
    public bool RichText { get => _richText; set { if (_richText == value) return; _richText = value; Version++; } }

    public TextAnchor Alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; Version++; } }

    /// <summary>Draws the whole label bold (runs inside &lt;b&gt; are bold either way).</summary>
    public bool Bold { get => _bold; set { if (_bold == value) return; _bold = value; Version++; } }

    /// <summary>Breaks lines at spaces to fit the rectangle's width; false lets lines run past it.</summary>
    public bool WordWrap { get => _wordWrap; set { if (_wordWrap == value) return; _wordWrap = value; Version++; } }

    /// <summary>
    /// A line too wide for the rectangle is cut and ends in "…" (for names and other texts of any
    /// length in a fixed column); false lets it run past. Lines that wrap never need it.
    /// </summary>
    public bool Ellipsis { get => _ellipsis; set { if (_ellipsis == value) return; _ellipsis = value; Version++; } }
    private bool _ellipsis;

    /// <summary>An outline around the glyphs, or null for none.</summary>
    public UiOutline? Outline { get => _outline; set { _outline = value; Version++; } }

    /// <summary>A drop shadow under the glyphs, or null for none.</summary>
    public UiShadow? Shadow { get => _shadow; set { _shadow = value; Version++; } }

    /// <summary>Bumped on every change that alters the layout of the text; the host caches its shaped text by it.</summary>
    public int Version { get; private set; }

    /// <summary>Font size in screen pixels.</summary>
    public float ScreenFontSize => _fontSize * PixelScale.Y;

    /// <summary>
    /// The text as runs, parsed once per change of the text. Sprite runs carry the sheet entry
    /// from <see cref="RenderRegistry.SpriteSheets"/> when it exists (looked up on each read, so a
    /// sheet registered later shows up); a missing sheet or entry is logged once and draws nothing.
    /// Walk it with an index: a foreach over the interface allocates an enumerator each frame.
    /// </summary>
    public IReadOnlyList<TextRun> Runs
    {
        get
        {
            if (!ReferenceEquals(_parsedText, _text) || _parsedRich != _richText)
            {
                if (_richText) TextMarkup.Parse(_text, _runs);
                else { _runs.Clear(); if (_text.Length > 0) _runs.Add(TextRun.ForText(_text)); }
                _parsedText = _text;
                _parsedRich = _richText;
            }
            ResolveSprites();
            return _runs;
        }
    }

    /// <summary>The colour of a run: its own or the label's, with the label's alpha and <see cref="Graphic.AlphaMultiplier"/>.</summary>
    public Color GetRunColor(in TextRun run)
    {
        var effective = EffectiveColor;
        if (run.Kind == TextRunKind.Sprite) return Color.White.WithAlpha(effective.A);
        if (!run.HasColor) return effective;
        return run.Color.WithAlpha(run.Color.A * effective.A);
    }

    protected override bool HasContent => Runs.Count > 0;

    private void ResolveSprites()
    {
        if (!IsAttached) return;
        var sheets = Scene.Rendering.SpriteSheets;
        for (int i = 0; i < _runs.Count; i++)
        {
            var run = _runs[i];
            if (run.Kind != TextRunKind.Sprite) continue;
            Sprite? sprite = null;
            if (sheets.TryGetValue(run.SpriteSheet ?? "", out var sheet) && sheet != null && run.SpriteIndex < sheet.Length)
                sprite = sheet[run.SpriteIndex];
            if (sprite == null) ReportMissing(run, sheet != null);
            if (!ReferenceEquals(sprite, run.Sprite)) _runs[i] = run.WithSprite(sprite);
        }
    }

    private void ReportMissing(in TextRun run, bool sheetExists)
    {
        // Checked without allocating: a missing sprite is looked up again on every read.
        _reportedMissing ??= new List<(string?, int)>();
        for (int i = 0; i < _reportedMissing.Count; i++)
            if (_reportedMissing[i].Index == run.SpriteIndex && _reportedMissing[i].Sheet == run.SpriteSheet) return;
        _reportedMissing.Add((run.SpriteSheet, run.SpriteIndex));
        Log.Log(sheetExists
            ? $"Label '{Name}': sprite sheet '{run.SpriteSheet}' has no entry {run.SpriteIndex}; drawing nothing there."
            : $"Label '{Name}': no sprite sheet '{run.SpriteSheet}'; drawing nothing for entry {run.SpriteIndex}.");
    }
}
