using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using static Crestline.Game.Content.Props.PropGeometry;

namespace Crestline.Game.Content.Props;

/// <summary>
/// The gold coin, turning about its upright axis in eight frames, face on at frame 2. Its face carries the game's
/// mark, a twin peak with a road winding over it, struck in relief; its milled edge shows as
/// the coin turns.
/// </summary>
internal static class CoinArt
{
    public const int Frames = 8;
    public const int Size = 96;
    private const float Radius = 40f;
    private const float Thickness = 7f;
    private const float C = Size / 2f;
    private static readonly Color FieldGold = Color.FromHex("#eb9d17");
    private static readonly Color MarkGold = Color.FromHex("#ffcf4a");

    /// <summary>The frame that shows the coin face on; text labels show this one (&lt;sprite="coin-spin" index=2&gt;).</summary>
    public const int FaceOn = 2;

    /// <summary>Frame <paramref name="k"/> of the turn: (k − 2) × 45° about the upright axis, so frame 2 is face on.</summary>
    public static Sprite Frame(int k)
    {
        float angle = (k - FaceOn) * MathF.PI * 2 / Frames;
        float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
        if (MathF.Abs(cos) < 1e-4f) cos = 0;
        float rx = Radius * MathF.Abs(cos);
        float front = C + Thickness / 2 * sin, back = C - Thickness / 2 * sin;
        float near = cos >= 0 ? front : back, far = cos >= 0 ? back : front;

        var p = new PropPainter(Size, Size);
        var band = VectorPath.RoundedRect(MathF.Min(near, far) - (rx < 1 ? 0.5f : 0), C - Radius, MathF.Max(MathF.Abs(near - far), 1f), Radius * 2, MathF.Min(3f, Thickness / 2));
        var farFace = Ellipse(far, C, MathF.Max(rx, 0.01f), Radius);
        var nearFace = Ellipse(near, C, MathF.Max(rx, 0.01f), Radius);
        bool faces = rx >= 1f;

        if (faces) p.Outline(farFace, band, nearFace); else p.Outline(band);

        // The milled edge: the outer half of the far face and the rim between the two faces, as one outline.
        float toNear = near >= far ? 1f : -1f;
        var edge = faces
            ? new PathBuilder().AddArc(far, C, rx, Radius, -MathF.PI / 2, -toNear * MathF.PI).LineTo(near, C + Radius).LineTo(near, C - Radius).Close().Build()
            : band;
        p.Toned(edge, Palette.GoldEdge, light: 2f, shade: 3f, details: () =>
        {
            var ridges = new PathBuilder();
            for (int i = -9; i <= 9; i++)
            {
                float y = C + i * Radius / 10f;
                float half = MathF.Sqrt(MathF.Max(0, 1 - (i / 10f) * (i / 10f)));
                ridges.MoveTo(MathF.Min(near, far) - rx * half - 1, y).LineTo(MathF.Max(near, far) + rx * half + 1, y);
            }
            p.Draw(PropShape.Tube(ridges.Build(), 1.4f, LineCap.Butt), Palette.GoldEdge.Shade.WithAlpha(0.7f));
        });
        if (!faces) return p.ToSprite($"coin-spin {k}", C, C);

        var sx = cos; // the face squashed to its width, mirrored on the back
        p.Toned(nearFace, Palette.Gold, light: 3f * MathF.Abs(sx) + 0.5f, shade: 5f * MathF.Abs(sx) + 1f, details: () =>
        {
            // The sunk field inside a raised rim.
            var field = Ellipse(near, C, rx * 0.76f, Radius * 0.76f);
            p.Draw(field.Transformed(Matrix3x2.CreateTranslation(-0.8f, -1.2f)), Palette.Gold.Shade);
            p.Draw(field.Transformed(Matrix3x2.CreateTranslation(0.8f, 1.2f)), Palette.Gold.Light);
            p.Draw(field, FieldGold);

            // The mark stands proud of the field: lit on its upper left, shadowed on its lower right.
            var face = Matrix3x2.CreateScale(sx * Radius * 0.68f, Radius * 0.68f) * Matrix3x2.CreateTranslation(near, C + 1);
            var mark = Mark().Transformed(face);
            p.Draw(mark.Transformed(Matrix3x2.CreateTranslation(1.8f * MathF.Abs(sx), 2.2f)), Palette.GoldEdge.Base);
            p.Draw(mark.Transformed(Matrix3x2.CreateTranslation(-1.1f * MathF.Abs(sx), -1.3f)), Palette.Gold.Light);
            p.Draw(mark, MarkGold);
            var road = Road().Transformed(face);
            p.Draw(PropShape.Tube(road, 4.6f, LineCap.Butt), FieldGold);
            p.Draw(PropShape.Tube(road.Transformed(Matrix3x2.CreateTranslation(0, -2.6f)), 1.3f, LineCap.Butt), Palette.GoldEdge.Base.WithAlpha(0.8f));

            if (MathF.Abs(sx) > 0.5f)
            {
                // A glint across the upper left of the face.
                var glint = new PathBuilder()
                    .AddPolygon(new[] { V(near - rx * 0.55f, C - 30), V(near - rx * 0.30f, C - 34), V(near - rx * 0.85f, C + 2), V(near - rx * 0.98f, C - 8) })
                    .AddPolygon(new[] { V(near - rx * 0.18f, C - 35), V(near - rx * 0.06f, C - 36), V(near - rx * 0.62f, C + 4), V(near - rx * 0.72f, C + 3) })
                    .Build();
                p.Draw(glint, Color.White.WithAlpha(0.55f));
            }
        });
        return p.ToSprite($"coin-spin {k}", C, C);
    }

    // Twin peaks on a base line, in unit coordinates (y down).
    private static VectorPath Mark() => RoundedPolygon(0.05f,
        V(-0.78f, 0.5f), V(-0.3f, -0.32f), V(-0.1f, -0.05f), V(0.22f, -0.62f), V(0.78f, 0.5f));

    // The road that winds over the crest.
    private static VectorPath Road() => new PathBuilder().MoveTo(-0.9f, 0.3f).CubicTo(-0.3f, 0.05f, 0.1f, 0.45f, 0.9f, 0.08f).Build();
}
