using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using static Crestline.Game.Content.Props.PropGeometry;

namespace Crestline.Game.Content.Props;

/// <summary>A part: a small steel gear with a raised hub. Frame 0 is the gear; frames 1 and 2 are a glint sweeping across it.</summary>
internal static class PartsArt
{
    public const int Size = 96;
    private const float C = Size / 2f;

    public const int Frames = 3;

    /// <summary>Frame 0 is the plain gear; 1 and 2 carry the glint further across.</summary>
    public static Sprite Frame(int index) => Gear(index, index == 0 ? null : index == 1 ? 0.28f : 0.68f);

    private static Sprite Gear(int index, float? glintAt)
    {
        var p = new PropPainter(Size, Size);
        var gear = VectorPath.Gear(C, C, 41f, 31f, 8, holeRadius: 9f, toothFraction: 0.5f, rotation: MathF.PI / 8);
        p.Outline(gear);
        p.Toned(gear, Palette.Steel, light: 3f, shade: 6f, details: () =>
        {
            // A sunk ring round the raised hub.
            var ring = VectorPath.Circle(C, C, 21f);
            p.Draw(PropShape.Tube(ring, 4f), Palette.Steel.Shade);
            p.Draw(PropShape.Tube(ring.Transformed(Matrix3x2.CreateTranslation(1.2f, 1.6f)), 1.6f), Palette.Steel.Light);
            var hub = new PathBuilder().AddCircle(C, C, 16f).AddCircle(C, C, 9f, clockwise: false).Build();
            p.Toned(hub, Palette.Steel, light: 2.5f, shade: 4f);

            // Four bolt heads on the web.
            var bolts = new List<(Vector2, float)>();
            for (int i = 0; i < 4; i++)
            {
                float a = MathF.PI / 4 + i * MathF.PI / 2;
                bolts.Add((V(C + 26f * MathF.Cos(a), C + 26f * MathF.Sin(a)), 2.6f));
            }
            var heads = Dots(bolts);
            p.Draw(heads.Transformed(Matrix3x2.CreateTranslation(0.8f, 1f)), Palette.Ink.WithAlpha(0.55f));
            p.Draw(heads, Palette.Steel.Light);

            if (glintAt is float g)
            {
                float x = Size * (g * 1.6f - 0.3f);
                var band = new PathBuilder()
                    .AddPolygon(new[] { V(x - 6, -4), V(x + 10, -4), V(x - 22, Size + 4), V(x - 38, Size + 4) })
                    .AddPolygon(new[] { V(x + 16, -4), V(x + 21, -4), V(x - 11, Size + 4), V(x - 16, Size + 4) })
                    .Build();
                p.Draw(band, Color.White.WithAlpha(0.75f));
            }
        });
        return p.ToSprite($"parts {index}", C, C);
    }
}
