using System.Runtime.CompilerServices;
using Crestline.Desktop.Rendering;
using Crestline.Desktop.UI.TestScene;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Services;
using Crestline.Engine.UI;

namespace Crestline.Desktop.UI.Text;

/// <summary>
/// Each label's <see cref="TextLayout"/>, kept until something it depends on changes: the label's
/// <see cref="Label.Version"/> (text, size, alignment, weight, wrap), its font size in pixels (the
/// canvas scale), its rectangle's size, or which sprites its sprite runs resolve to (a sheet
/// registered after the label). Colour and position changes reuse the layout. Entries go with their
/// labels (weakly held).
/// </summary>
public sealed class LabelLayoutCache
{
    private sealed class Entry
    {
        public readonly TextLayout Layout = new();
        public int Version = -1;
        public int LineSize;
        public float Width, Height;
        public int SpriteStamp;
    }

    private readonly UiFont _font;
    private readonly ConditionalWeakTable<Label, Entry> _entries = new();

    public LabelLayoutCache(UiFont font) => _font = font ?? throw new ArgumentNullException(nameof(font));

    /// <summary>Layouts built so far: a steady label builds none.</summary>
    public int BuildCount { get; private set; }

    /// <summary>The label's layout and the face it was measured with; null when its font size is not positive.</summary>
    public TextLayout LayoutOf(Label label, out UiFontFace face)
    {
        ArgumentNullException.ThrowIfNull(label);
        face = null;
        int lineSize = _font.LineSizeFor(label.ScreenFontSize);
        if (lineSize < 1) return null;
        face = _font.Face(lineSize);
        var rect = label.ScreenRect;
        var runs = label.Runs;
        int stamp = SpriteStamp(runs);
        if (!_entries.TryGetValue(label, out var e))
        {
            e = new Entry();
            _entries.Add(label, e);
        }
        if (e.Version != label.Version || e.LineSize != lineSize || e.Width != rect.Width || e.Height != rect.Height || e.SpriteStamp != stamp)
        {
            e.Layout.Build(runs, label.Bold, face, label.Alignment, label.WordWrap, rect.Width, rect.Height, label.Ellipsis);
            e.Version = label.Version;
            e.LineSize = lineSize;
            e.Width = rect.Width;
            e.Height = rect.Height;
            e.SpriteStamp = stamp;
            BuildCount++;
        }
        return e.Layout;
    }

    // Changes when a sprite run's sheet entry appears, goes or is replaced.
    private static int SpriteStamp(IReadOnlyList<TextRun> runs)
    {
        int stamp = 17;
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            if (run.Kind == TextRunKind.Sprite) stamp = unchecked(stamp * 31 + (run.Sprite == null ? 0 : RuntimeHelpers.GetHashCode(run.Sprite)));
        }
        return stamp;
    }
}
