using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using static Crestline.Game.Content.Props.PropGeometry;

namespace Crestline.Game.Content.Props;

/// <summary>A tumbleweed: a loose ball of dry, tangled stems you can see through. Centred on its pivot so it can spin.</summary>
internal static class TumbleweedArt
{
    public const int Size = 136;
    private const float C = Size / 2f, R = 56f;

    public static Sprite Ball()
    {
        var p = new PropPainter(Size, Size);
        var back = new PathBuilder();
        var front = new PathBuilder();
        var twigs = new PathBuilder();
        for (int i = 0; i < 15; i++)
        {
            // Arcs of circles through the ball, each a stem bending round it; a third lie behind.
            float a = Hash(i, 1) * MathF.PI * 2;
            float d = R * (0.1f + Hash(i, 2) * 0.45f);
            float r = R * (0.45f + Hash(i, 3) * 0.45f);
            var centre = V(C + MathF.Cos(a) * d, C + MathF.Sin(a) * d);
            float start = Hash(i, 4) * MathF.PI * 2;
            float sweep = 1.2f + Hash(i, 5) * 1.8f;
            var target = i % 3 == 0 ? back : front;
            target.AddArc(centre.X, centre.Y, r, r * (0.7f + Hash(i, 6) * 0.3f), start, sweep);
        }
        for (int i = 0; i < 9; i++)
        {
            // Short broken twigs sticking out of the ball.
            float a = i * MathF.PI * 2 / 9 + Hash(i, 7) * 0.5f;
            float r0 = R * 0.78f, r1 = R * (0.98f + Hash(i, 8) * 0.1f);
            twigs.MoveTo(C + MathF.Cos(a) * r0, C + MathF.Sin(a) * r0).LineTo(C + MathF.Cos(a + 0.12f) * r1, C + MathF.Sin(a + 0.12f) * r1);
        }
        var rim = new PathBuilder().AddArc(C, C, R * 0.86f, R * 0.82f, 0.3f, 2.3f).AddArc(C, C, R * 0.84f, R * 0.86f, 3.3f, 2.4f).Build();
        var backPath = back.Build();
        var frontPath = front.Build();
        var twigPath = twigs.Build();
        // Stems that run outside the ball are trimmed by a clip of the ball itself.
        var ball = VectorPath.Circle(C, C, R + 5);
        p.Part(ball, () =>
        {
            p.Draw(VectorPath.Circle(C, C, R * 0.82f), Palette.Straw.Shade.WithAlpha(0.18f));
            p.Outline(2.2f, PropShape.Tube(backPath, 2.4f), PropShape.Tube(frontPath, 3f), PropShape.Tube(rim, 3.4f), PropShape.Tube(twigPath, 2.6f));
            p.Draw(PropShape.Tube(backPath, 2.4f), Palette.Straw.Shade);
            p.Draw(PropShape.Tube(rim, 3.4f), Palette.Straw.Base);
            p.Draw(PropShape.Tube(twigPath, 2.6f), Palette.Straw.Base);
            p.Draw(PropShape.Tube(frontPath, 3f), Palette.Straw.Base);
            p.Draw(PropShape.Tube(frontPath.Transformed(Matrix3x2.CreateTranslation(-0.7f, -0.8f)), 1.2f), Palette.Straw.Light);
        });
        return p.ToSprite("tumbleweed", C, C);
    }
}
