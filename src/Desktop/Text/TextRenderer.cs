using System.Text;
using Crestline.Desktop.Rendering;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Crestline.Engine.Rendering.Color;

namespace Crestline.Desktop.Text;

/// <summary>
/// Draws text in the game's typeface (Inter, embedded in Myra's assembly) at any pixel size through a
/// FontStashSharp <see cref="FontSystem"/>: glyphs are rasterised on first use into an atlas and drawn
/// with a <see cref="Microsoft.Xna.Framework.Graphics.SpriteBatch"/>. Positions are pixels with the origin
/// at the top left of the back buffer (y down) and name the top-left corner of the first line; engine
/// screen positions (y up) convert with <c>y = height - y</c>. Call <see cref="Begin"/>, any number of
/// <c>DrawString</c>, then <see cref="End"/>. Rich text (inline sprites) can use <see cref="Font"/> with
/// FontStashSharp's <c>RichTextLayout</c> and draw with the same <see cref="SpriteBatch"/>.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    /// <summary>Manifest resource of the typeface inside Myra's assembly.</summary>
    public const string FontResource = "Myra.Resources.Inter-Regular.ttf";

    private bool _begun;

    public TextRenderer(GraphicsDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        // Premultiplied glyphs, so text blends like everything else the host draws.
        Fonts = new FontSystem(new FontSystemSettings { PremultiplyAlpha = true });
        Fonts.AddFont(LoadFontBytes());
        SpriteBatch = new SpriteBatch(device);
    }

    /// <summary>The font system: one typeface, every size.</summary>
    public FontSystem Fonts { get; }

    /// <summary>The batch text is drawn with; open between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public SpriteBatch SpriteBatch { get; }

    /// <summary>True between <see cref="Begin"/> and <see cref="End"/>.</summary>
    public bool IsOpen => _begun;

    /// <summary>The typeface at <paramref name="pixelSize"/> pixels (FontStashSharp keeps one per size).</summary>
    public SpriteFontBase Font(float pixelSize)
    {
        if (!(pixelSize > 0) || !float.IsFinite(pixelSize)) throw new ArgumentOutOfRangeException(nameof(pixelSize), pixelSize, "Text needs a positive, finite size.");
        return Fonts.GetFont(pixelSize);
    }

    /// <summary>The bytes of the embedded typeface.</summary>
    public static byte[] LoadFontBytes()
    {
        var assembly = typeof(Myra.MyraEnvironment).Assembly;
        using var stream = assembly.GetManifestResourceStream(FontResource)
            ?? throw new InvalidOperationException($"The typeface '{FontResource}' is missing from {assembly.GetName().Name}; the Myra package is not the expected one.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }

    private static readonly RasterizerState Clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true, Name = "Crestline.TextClipped" };

    /// <summary>
    /// Opens the batch. <paramref name="transform"/> maps the pixel positions (a UI canvas scale, say);
    /// <paramref name="clip"/>, in target pixels (origin top left), hides text outside it (a scroll view).
    /// </summary>
    public void Begin(Matrix? transform = null, Rectangle? clip = null)
    {
        if (_begun) throw new InvalidOperationException("TextRenderer.Begin called twice without End.");
        _begun = true;
        if (clip is Rectangle r) SpriteBatch.GraphicsDevice.ScissorRectangle = r;
        // MonoGame's AlphaBlend is the premultiplied blend, matching the premultiplied glyphs.
        SpriteBatch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, DepthStencilState.None,
            clip.HasValue ? Clipped : RasterizerState.CullNone, null, transform);
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="position"/>; returns the x just past the text.</summary>
    public float DrawString(string text, Vector2 position, float pixelSize, EngineColor color)
    {
        EnsureOpen();
        if (string.IsNullOrEmpty(text)) return position.X;
        return Font(pixelSize).DrawText(SpriteBatch, text, position, ColorMath.Premultiplied(color));
    }

    /// <summary>Draws a string builder's text (a counter rebuilt in place allocates nothing).</summary>
    public float DrawString(StringBuilder text, Vector2 position, float pixelSize, EngineColor color)
    {
        EnsureOpen();
        if (text == null || text.Length == 0) return position.X;
        return Font(pixelSize).DrawText(SpriteBatch, text, position, ColorMath.Premultiplied(color));
    }

    /// <summary>Width and height in pixels that <paramref name="text"/> takes at <paramref name="pixelSize"/>.</summary>
    public Vector2 Measure(string text, float pixelSize) => string.IsNullOrEmpty(text) ? Vector2.Zero : Font(pixelSize).MeasureString(text);

    /// <summary>Distance in pixels between baselines at <paramref name="pixelSize"/>.</summary>
    public int LineHeight(float pixelSize) => Font(pixelSize).LineHeight;

    /// <summary>Draws what was collected and closes the batch.</summary>
    public void End()
    {
        if (!_begun) throw new InvalidOperationException("TextRenderer.End called without Begin.");
        _begun = false;
        SpriteBatch.End();
    }

    private void EnsureOpen()
    {
        if (!_begun) throw new InvalidOperationException("Text is drawn between TextRenderer.Begin and End.");
    }

    public void Dispose()
    {
        SpriteBatch.Dispose();
        Fonts.Dispose();
    }
}
