using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Levels;

/// <summary>The finish flag: a white pole with a gold knob and a rippling black-and-white chequered banner. Drawn once per process.</summary>
public static class FinishFlagArt
{
    /// <summary>Pixels per world unit of the sprite.</summary>
    public const float PixelsPerUnit = 100f;

    private static readonly Lazy<Sprite> Flag = new(() => PictureCache.Shared.GetSprite("level/finish-flag", Draw));

    /// <summary>The flag, its pivot at the foot of the pole.</summary>
    public static Sprite Sprite => Flag.Value;

    private static Sprite Draw()
    {
        const int w = 170, h = 440, poleX = 14, poleW = 9;
        var c = new PixelCanvas(w, h);
        c.Clear();
        var ink = Color.FromHex("#1b2330");

        // The banner: 6 x 4 squares on a gentle wave, hung from the top of the pole.
        const int cols = 6, rows = 4, cell = 22, top = 28;
        float Wave(float x) => 6f * MathF.Sin(x / 60f * MathF.PI);
        for (int i = 0; i < cols; i++)
        for (int j = 0; j < rows; j++)
        {
            float x0 = poleX + poleW + i * cell, x1 = x0 + cell;
            float y0 = top + j * cell, y1 = y0 + cell;
            var quad = VectorPath.Polygon(new(x0, y0 + Wave(x0 - poleX)), new(x1, y0 + Wave(x1 - poleX)), new(x1, y1 + Wave(x1 - poleX)), new(x0, y1 + Wave(x0 - poleX)));
            c.Fill(quad, (i + j) % 2 == 0 ? Color.FromHex("#f7f7f2") : ink);
        }
        float right = poleX + poleW + cols * cell;
        var edge = VectorPath.Polyline(new(poleX + poleW, top), new(right, top + Wave(right - poleX)), new(right, top + rows * cell + Wave(right - poleX)), new(poleX + poleW, top + rows * cell));
        c.Stroke(edge, ink, 3f);

        // Pole and knob.
        c.Fill(VectorPath.RoundedRect(poleX, 18, poleW, h - 24, 3), Color.FromHex("#eef1f5"));
        c.Fill(VectorPath.Rect(poleX + poleW - 3, 18, 3, h - 24), Color.FromHex("#b9c1cc"));
        c.Fill(VectorPath.Circle(poleX + poleW / 2f, 14, 11), Color.FromHex("#f2b632"));
        c.Fill(VectorPath.Circle(poleX + poleW / 2f - 3, 11, 4), Color.FromHex("#ffe08a"));
        // A small footing so it stands in the ground.
        c.Fill(VectorPath.RoundedRect(poleX - 8, h - 14, poleW + 16, 14, 4), Color.FromHex("#59616d"));

        var tex = c.ToTexture("finish-flag");
        return new Sprite("Finish Flag", tex, PixelsPerUnit, new System.Numerics.Vector2((poleX + poleW / 2f) / w, 6f / h));
    }
}
