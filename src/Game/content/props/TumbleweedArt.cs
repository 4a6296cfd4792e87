using System.Numerics;
using Crestline.Engine;
using Crestline.Engine.Drawing;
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
        for (int i = 0; i < 22; i++)
        {
            // Arcs of circles through the ball, each a stem bending round it.
            float a = Hash(i, 1) * MathF.PI * 2;
            float d = R * (0.15f + Hash(i, 2) * 0.55f);
            float r = R * (0.35f + Hash(i, 3) * 0.5f);
            var centre = V(C + MathF.Cos(a) * d, C + MathF.Sin(a) * d);
            float start = Hash(i, 4) * MathF.PI * 2;
            float sweep = 1.6f + Hash(i, 5) * 2.2f;
            var target = i % 3 == 0 ? back : front;
            target.AddArc(centre.X, centre.Y, r, r * (0.7f + Hash(i, 6) * 0.3f), start, sweep);
        }
        var rim = new PathBuilder().AddArc(C, C, R, R * 0.96f, 0.3f, 2.4f).AddArc(C, C, R * 0.98f, R, 3.2f, 2.6f).Build();
        var backPath = back.Build();
        var frontPath = front.Build();
        // Stems that run outside the ball are trimmed by a clip of the ball itself.
        var ball = VectorPath.Circle(C, C, R + 5);
        p.Part(ball, () =>
        {
            p.Draw(VectorPath.Circle(C, C, R * 0.9f), Palette.Straw.Shade.WithAlpha(0.22f));
            p.Outline(2.2f, PropShape.Tube(backPath, 3f), PropShape.Tube(frontPath, 3.4f), PropShape.Tube(rim, 3.6f));
            p.Draw(PropShape.Tube(backPath, 3f), Palette.Straw.Shade);
            p.Draw(PropShape.Tube(rim, 3.6f), Palette.Straw.Base);
            p.Draw(PropShape.Tube(frontPath, 3.4f), Palette.Straw.Base);
            p.Draw(PropShape.Tube(frontPath.Transformed(Matrix3x2.CreateTranslation(-0.8f, -0.9f)), 1.3f), Palette.Straw.Light);
        });
        return p.ToSprite("tumbleweed", C, C);
    }
}
