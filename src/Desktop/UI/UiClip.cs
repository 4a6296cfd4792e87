using Crestline.Desktop.Rendering;
using Crestline.Engine.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Crestline.Desktop.UI;

/// <summary>
/// The scissor rectangle of the UI batch. Changing it draws what the batch holds first (the scissor
/// applies to a whole draw call), so graphics in a row with the same clip stay in one call.
/// </summary>
public sealed class UiClip
{
    private readonly GraphicsDevice _device;
    private readonly PrimitiveBatch _batch;
    private Rectangle _current;
    private int _width, _height;

    public UiClip(GraphicsDevice device, PrimitiveBatch batch)
    {
        _device = device ?? throw new ArgumentNullException(nameof(device));
        _batch = batch ?? throw new ArgumentNullException(nameof(batch));
    }

    /// <summary>The scissor in target pixels (origin top left).</summary>
    public Rectangle Current => _current;

    /// <summary>Starts a frame on a <paramref name="width"/> × <paramref name="height"/> target: the scissor covers all of it.</summary>
    public void Begin(int width, int height)
    {
        _width = width;
        _height = height;
        _current = new Rectangle(0, 0, width, height);
        _device.ScissorRectangle = _current;
    }

    /// <summary>Clips to a rectangle in engine screen pixels (origin bottom left), rounded to whole pixels and kept on the target.</summary>
    public void Set(Rect screen) => Set(ToTarget(screen, _width, _height));

    /// <summary>Clips to a rectangle in target pixels.</summary>
    public void Set(Rectangle target)
    {
        target = Rectangle.Intersect(target, new Rectangle(0, 0, _width, _height));
        if (target == _current) return;
        _batch.Flush();
        _current = target;
        _device.ScissorRectangle = target;
    }

    /// <summary>An engine screen rectangle (y up) as pixels of this frame's target (y down).</summary>
    public Rectangle ToTarget(Rect screen) => ToTarget(screen, _width, _height);

    /// <summary>An engine screen rectangle (y up) as target pixels (y down), edges rounded to the nearest pixel.</summary>
    public static Rectangle ToTarget(Rect screen, int width, int height)
    {
        int x0 = (int)MathF.Round(screen.X), x1 = (int)MathF.Round(screen.XMax);
        int y0 = height - (int)MathF.Round(screen.YMax), y1 = height - (int)MathF.Round(screen.Y);
        x0 = Math.Clamp(x0, 0, width); x1 = Math.Clamp(x1, 0, width);
        y0 = Math.Clamp(y0, 0, height); y1 = Math.Clamp(y1, 0, height);
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
