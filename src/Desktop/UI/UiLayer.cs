using System.Numerics;
using System.Text;
using Crestline.Desktop.Hosting;
using Crestline.Desktop.Rendering;
using Crestline.Desktop.Text;
using Crestline.Desktop.UI.Shapes;
using Crestline.Desktop.UI.Text;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Microsoft.Xna.Framework.Input;

namespace Crestline.Desktop.UI;

/// <summary>
/// The host layer that draws the scene's UI over the world and feeds it the desktop's text, wheel
/// and hover. Each frame, before the scene runs, typed text goes to the scene's
/// <see cref="EventSystem"/> (<see cref="UiTextInput"/>), the mouse wheel to
/// <see cref="EventSystem.Scroll"/> and the mouse position to <see cref="EventSystem.HoverPosition"/>.
/// After the world, every enabled canvas is drawn in <see cref="Canvas.GetDrawOrder"/> order, each
/// one's graphics in <see cref="Canvas.CollectGraphics"/> order, through one pixel-space
/// <see cref="PrimitiveBatch"/>: images (<see cref="ImageRenderer"/>), labels
/// (<see cref="LabelRenderer"/>), and the caret of the focused input field, blinking, after its text.
/// Each graphic is clipped to its <see cref="Graphic.ScreenClipRect"/>. A steady UI allocates nothing
/// a frame. Add it with <c>host.AddLayer(new UiLayer())</c>.
/// </summary>
public sealed class UiLayer : IHostLayer, IDisposable
{
    /// <summary>Mouse wheel units a notch (MonoGame counts 120 a detent).</summary>
    public const float WheelUnitsPerNotch = 120f;

    // Every so many frames, GPU copies of sprite textures the game dropped are freed.
    private const int TextureSweepFrames = 600;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Graphic> _graphics = new();
    private readonly StringBuilder _typed = new();
    private readonly HashSet<Graphic> _reported = new(ReferenceEqualityComparer.Instance);

    private UiFont _font;
    private UiTextureCache _textures;
    private long _frames;
    private UiClip _clip;
    private UiShapes _shapes;
    private ImageRenderer _images;
    private LabelRenderer _labels;
    private bool _wheelKnown;
    private int _wheel, _horizontalWheel;

    /// <summary>The UI typeface (null until loaded).</summary>
    public UiFont Font => _font;

    /// <summary>The label drawer (null until loaded).</summary>
    public LabelRenderer Labels => _labels;

    /// <summary>Graphics drawn in the last frame.</summary>
    public int GraphicsDrawn { get; private set; }

    public void Load(CrestlineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        _font = new UiFont(TextRenderer.LoadFontBytes());
        var batch = host.Primitives;
        _clip = new UiClip(host.GraphicsDevice, batch);
        _shapes = new UiShapes(batch, host.Textures.White);
        _textures = new UiTextureCache(host.GraphicsDevice);
        _images = new ImageRenderer(batch, _shapes, _textures, _clip);
        _labels = new LabelRenderer(_font, new GlyphQuadSink(host.GraphicsDevice, batch), _images, _textures);
    }

    public void BeforeTick(CrestlineHost host)
    {
        var events = EventSystem.Current(host.Scene);
        UiTextInput.Deliver(host.TextInput, events, _typed);
        RouteMouse(host, events);
    }

    private void RouteMouse(CrestlineHost host, EventSystem events)
    {
        if (!host.IsActive)
        {
            // No focus, no hover; the wheel is read afresh on return so a scroll made elsewhere is not replayed.
            if (events != null) events.HoverPosition = null;
            _wheelKnown = false;
            return;
        }
        var mouse = Mouse.GetState();
        if (!_wheelKnown)
        {
            _wheel = mouse.ScrollWheelValue;
            _horizontalWheel = mouse.HorizontalScrollWheelValue;
            _wheelKnown = true;
        }
        float notchesY = (mouse.ScrollWheelValue - _wheel) / WheelUnitsPerNotch;
        float notchesX = (mouse.HorizontalScrollWheelValue - _horizontalWheel) / WheelUnitsPerNotch;
        _wheel = mouse.ScrollWheelValue;
        _horizontalWheel = mouse.HorizontalScrollWheelValue;
        if (events == null) return;

        // Mouse coordinates are window pixels; the back buffer may differ (high-DPI), and the engine counts y up.
        var client = host.ClientSize;
        bool inside = mouse.X >= 0 && mouse.Y >= 0 && mouse.X < client.X && mouse.Y < client.Y;
        float sx = client.X > 0 ? host.Width / (float)client.X : 1f;
        float sy = client.Y > 0 ? host.Height / (float)client.Y : 1f;
        var at = new Vector2(mouse.X * sx, host.Height - mouse.Y * sy);
        events.HoverPosition = inside ? at : null;
        if (inside && (notchesX != 0 || notchesY != 0)) events.Scroll(at, new Vector2(notchesX, notchesY));
    }

    public void Draw(CrestlineHost host)
    {
        if (_labels == null) throw new InvalidOperationException("UiLayer.Draw before Load: add the layer with host.AddLayer.");
        if (++_frames % TextureSweepFrames == 0) _textures.ReleaseUnused();
        var scene = host.Scene;
        Canvas.GetDrawOrder(scene, _canvases);
        GraphicsDrawn = 0;
        int w = host.Width, h = host.Height;
        if (_canvases.Count == 0 || w <= 0 || h <= 0) return; // nothing to draw, or minimised
        var batch = host.Primitives;
        batch.Begin(PrimitiveBatch.PixelProjection(w, h));
        _clip.Begin(w, h);

        var events = EventSystem.Current(scene);
        var focused = events?.FocusedInputField;
        var caretAfter = focused != null && focused.CaretVisible ? CaretAnchor(focused) : null;
        var selected = events?.Selected;
        var selectedCanvas = selected?.RectTransform.Canvas;
        for (int c = 0; c < _canvases.Count; c++)
        {
            _graphics.Clear();
            _canvases[c].CollectGraphics(_graphics);
            for (int i = 0; i < _graphics.Count; i++)
            {
                var g = _graphics[i];
                DrawGraphic(g, h);
                if (ReferenceEquals(g, caretAfter)) DrawCaret(focused, h);
            }
            // The keyboard's focus ring goes over its whole canvas, so nothing on that screen hides it.
            if (ReferenceEquals(_canvases[c], selectedCanvas)) DrawFocusRing(selected, h);
        }
        batch.End();
        _clip.Begin(w, h);
        _graphics.Clear(); // hold no references between frames
    }

    private void DrawGraphic(Graphic g, int screenHeight)
    {
        try
        {
            _clip.Set(g.ScreenClipRect);
            if (g is Image image) _images.Draw(image, screenHeight);
            else if (g is Label label) _labels.Draw(label, screenHeight);
            GraphicsDrawn++;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            // One broken widget must not take the frame down: say so once and leave it out.
            if (_reported.Add(g)) g.Log.Exception(e, $"UI: cannot draw '{g.Name}'; it is left out");
        }
    }

    // A light ring with a dark rim just outside the control: readable on bright panels and dark ones.
    private void DrawFocusRing(Selectable selected, int screenHeight)
    {
        var r = selected.RectTransform.GetScreenRect();
        float k = MathF.Max(0.5f, selected.RectTransform.ScreenScale);
        float gap = 6f * k, width = 5f * k;
        float radius = (selected.TargetGraphic is Image image ? image.ScreenCornerRadius : 0f) + gap;
        float left = r.X - gap, right = r.XMax + gap, top = screenHeight - r.YMax - gap, bottom = screenHeight - r.Y + gap;
        _clip.Set(new Microsoft.Xna.Framework.Rectangle(0, 0, 1 << 20, 1 << 20)); // the whole frame
        _shapes.Outline(left - width, top - width, right + width, bottom + width, radius + width, width + 2f * k, ColorMath.Premultiplied(new Color(0.05f, 0.08f, 0.11f, 0.85f)));
        _shapes.Outline(left - width * 0.6f, top - width * 0.6f, right + width * 0.6f, bottom + width * 0.6f, radius + width * 0.6f, width, ColorMath.Premultiplied(new Color(1f, 0.86f, 0.3f, 1f)));
    }

    /// <summary>The graphic after which the focused field's caret is drawn: its text, else its placeholder, else its own graphic.</summary>
    private static Graphic CaretAnchor(InputField field)
    {
        var text = field.TextComponent;
        if (text == null || text.IsDestroyed) return null;
        if (text.IsVisible) return text;
        var placeholder = field.Placeholder;
        if (placeholder != null && !placeholder.IsDestroyed && placeholder.IsVisible) return placeholder;
        var own = field.TargetGraphic;
        return own != null && own.IsVisible ? own : null;
    }

    private void DrawCaret(InputField field, int screenHeight)
    {
        var text = field.TextComponent;
        if (!_labels.TryGetCaret(text, screenHeight, out float left, out float top, out float width, out float height)) return;
        _clip.Set(text.ScreenClipRect);
        var color = ColorMath.Premultiplied(text.EffectiveColor);
        _shapes.Fill(left, top, left + width, top + height, width / 2f, color);
    }

    public void Dispose()
    {
        _textures?.Dispose();
        _font?.Dispose();
    }
}
