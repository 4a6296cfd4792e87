using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Desktop.UI.TestScene;

/// <summary>
/// The UI test scene's icons, painted with the engine's rasteriser: a gold coin turning about its
/// upright axis ("coin-spin", one frame per step of the turn, all in one texture) and a steel gear
/// ("parts"). Both have the dark outline pickups carry.
/// </summary>
public static class UiTestArt
{
    /// <summary>Pixels a side of one coin frame and of the gear: crisp when drawn 60–90 px tall at 1440p.</summary>
    public const int IconSize = 128;

    private static readonly Color Ink = new(0.16f, 0.09f, 0.02f);

    /// <summary>The coin's gold, as a test looks for it (its face's mid tone).</summary>
    public static readonly Color CoinGold = new(0.98f, 0.74f, 0.16f);

    /// <summary><paramref name="frames"/> frames of the coin turning half a revolution and back to face on.</summary>
    public static Sprite[] CoinSpin(int frames = 8)
    {
        if (frames < 1) throw new ArgumentOutOfRangeException(nameof(frames), frames, "A coin spin needs at least one frame.");
        var canvas = new PixelCanvas(IconSize * frames, IconSize);
        for (int f = 0; f < frames; f++) PaintCoin(canvas, f * IconSize + IconSize / 2f, IconSize / 2f, IconSize / 2f - 6f, 2 * MathF.PI * f / frames);
        var texture = canvas.ToTexture("coin-spin");
        var sprites = new Sprite[frames];
        for (int f = 0; f < frames; f++) sprites[f] = new Sprite($"coin-spin {f}", texture, IconSize, rect: new RectInt(f * IconSize, 0, IconSize, IconSize));
        return sprites;
    }

    private static void PaintCoin(PixelCanvas canvas, float cx, float cy, float r, float angle)
    {
        float c = MathF.Cos(angle);
        float sx = MathF.Max(MathF.Abs(c), 0.1f);
        float rx = r * sx;
        // Turned away, the coin shows its milled edge beside the face.
        float edge = r * 0.2f * MathF.Sqrt(MathF.Max(0, 1 - c * c));
        float side = MathF.Sin(angle) >= 0 ? 1 : -1;
        float faceX = cx - side * edge / 2, edgeX = cx + side * edge / 2;
        var pb = new PathBuilder();

        // Outline first, a little larger than everything it surrounds.
        var body = pb.Clear().AddEllipse(faceX, cy, rx, r).AddEllipse(edgeX, cy, rx, r).AddRect(MathF.Min(faceX, edgeX), cy - r, MathF.Abs(edgeX - faceX) + 0.01f, 2 * r).Build();
        canvas.Stroke(body, Ink, 7f);
        canvas.Fill(pb.Clear().AddEllipse(edgeX, cy, rx, r).AddRect(MathF.Min(faceX, edgeX), cy - r, MathF.Abs(edgeX - faceX) + 0.01f, 2 * r).Build(), new Color(0.72f, 0.42f, 0.05f));

        var face = pb.Clear().AddEllipse(faceX, cy, rx, r).Build();
        canvas.Fill(face, Paint.RadialGradient(new Vector2(faceX - rx * 0.35f, cy - r * 0.4f), r * 1.5f, new Color(1f, 0.93f, 0.55f), new Color(0.93f, 0.6f, 0.08f)));
        canvas.Stroke(pb.Clear().AddEllipse(faceX, cy, rx * 0.76f, r * 0.76f).Build(), new Color(0.8f, 0.5f, 0.06f), 4f);

        // An embossed star, squeezed with the face.
        canvas.Save();
        canvas.Translate(faceX, cy);
        canvas.Scale(sx, 1f);
        var star = pb.Clear().AddStar(0, 2, r * 0.44f, r * 0.19f, 5).Build();
        canvas.Fill(star, new Color(0.82f, 0.52f, 0.06f));
        canvas.Translate(-1.5f, -2.5f);
        canvas.Fill(star, new Color(1f, 0.86f, 0.34f));
        canvas.Restore();

        // A glint on the upper left.
        canvas.Save();
        canvas.Translate(faceX, cy);
        canvas.Scale(sx, 1f);
        canvas.Stroke(pb.Clear().AddArc(0, 0, r * 0.88f, r * 0.88f, MathF.PI * 1.1f, MathF.PI * 0.32f).Build(), new Color(1f, 1f, 0.9f, 0.85f), 5f);
        canvas.Restore();
    }

    /// <summary>A steel gear with a hub and a hole: the game's "part".</summary>
    public static Sprite Gear()
    {
        const float s = IconSize;
        var canvas = new PixelCanvas(IconSize, IconSize);
        var pb = new PathBuilder();
        float cx = s / 2, cy = s / 2;
        var gear = pb.Clear().AddGear(cx, cy, s * 0.44f, s * 0.35f, 10, s * 0.12f, 0.5f).Build();
        canvas.Stroke(gear, new Color(0.1f, 0.12f, 0.16f), 7f);
        canvas.Fill(gear, Paint.LinearGradient(new Vector2(cx - s * 0.3f, cy - s * 0.4f), new Vector2(cx + s * 0.3f, cy + s * 0.4f), new Color(0.88f, 0.91f, 0.95f), new Color(0.45f, 0.5f, 0.58f)));
        var hub = pb.Clear().AddCircle(cx, cy, s * 0.22f).AddCircle(cx, cy, s * 0.12f, clockwise: false).Build();
        canvas.Fill(hub, new Color(0.56f, 0.61f, 0.69f));
        canvas.Stroke(pb.Clear().AddCircle(cx, cy, s * 0.22f).Build(), new Color(0.3f, 0.34f, 0.4f), 3f);
        canvas.Stroke(pb.Clear().AddCircle(cx, cy, s * 0.12f).Build(), new Color(0.1f, 0.12f, 0.16f), 5f);
        return new Sprite("parts 0", canvas.ToTexture("parts"), IconSize);
    }
}
