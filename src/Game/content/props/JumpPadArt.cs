using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using static Crestline.Game.Content.Props.PropGeometry;

namespace Crestline.Game.Content.Props;

/// <summary>
/// The jump pad: a low steel frame with hazard stripes set into the ground, a red launch plate
/// on top, and the coil spring that shows under the plate when it shoots up (drawn one unit
/// tall, stretched by the game).
/// </summary>
internal static class JumpPadArt
{
    /// <summary>Height of the frame's top edge above the ground, in world units.</summary>
    public const float FrameTop = 0.06f;

    public static Sprite Frame()
    {
        const int W = 344, H = 36;
        var p = new PropPainter(W, H);
        var frame = VectorPath.RoundedRect(8, 8, 328, 22, 5);
        p.Outline(frame);
        p.Toned(frame, Palette.Housing, light: 2f, shade: 4f, details: () =>
        {
            var stripes = new PathBuilder();
            for (float x = 14; x < 330; x += 22) stripes.AddPolygon(new[] { V(x, 12), V(x + 11, 12), V(x + 1, 26), V(x - 10, 26) });
            var band = VectorPath.RoundedRect(16, 12, 312, 14, 2);
            p.Part(band, () =>
            {
                p.Draw(band, Palette.Ink);
                p.Draw(stripes.Build(), Palette.Hazard);
            });
            var bolts = Dots(new[] { (V(12.5f, 19), 2f), (V(331.5f, 19), 2f) });
            p.Draw(bolts, Palette.Steel.Light);
        });
        // The frame's top edge sits FrameTop above the ground.
        return p.ToSprite("jump pad frame", W / 2f, 8 + FrameTop * PropPainter.PixelsPerUnit);
    }

    public static Sprite Plate()
    {
        const int W = 312, H = 40;
        var p = new PropPainter(W, H);
        var plate = VectorPath.RoundedRect(8, 8, 296, 22, 8);
        p.Outline(plate);
        p.Toned(plate, Palette.Plate, light: 3f, shade: 6f, details: () =>
        {
            var grip = new PathBuilder();
            for (float x = 36; x <= 276; x += 20) grip.MoveTo(x, 15).LineTo(x + 8, 15);
            p.Draw(PropShape.Tube(grip.Build(), 2.6f), Palette.Plate.Shade);
            var arrow = new PathBuilder().MoveTo(144, 25).LineTo(156, 16).LineTo(168, 25).Build();
            p.Draw(PropShape.Tube(arrow, 3.4f), Palette.Paint);
        });
        return p.ToSprite("jump pad plate", W / 2f, 30);
    }

    /// <summary>A coil spring exactly one world unit tall from its foot (the pivot) to its top.</summary>
    public static Sprite Spring()
    {
        const int W = 110, Foot = 172, H = 180;
        const float Top = Foot - PropPainter.PixelsPerUnit;
        var p = new PropPainter(W, H);
        const int Turns = 6;
        float pitch = (Foot - Top) / Turns;
        var back = new PathBuilder();
        var front = new PathBuilder();
        for (int i = 0; i < Turns; i++)
        {
            float y = Foot - i * pitch;
            back.MoveTo(18, y).QuadTo(55, y - pitch * 0.5f - 8, 92, y - pitch * 0.5f);
            front.MoveTo(92, y - pitch * 0.5f).QuadTo(55, y - pitch * 0.5f + 8, 18, y - pitch);
        }
        var backShape = PropShape.Tube(back.Build(), 7f);
        var frontShape = PropShape.Tube(front.Build(), 8f);
        p.Outline(2.2f, backShape, frontShape);
        p.Draw(backShape, Palette.Spring.Shade);
        p.Toned(frontShape, Palette.Spring, light: 2f, shade: 3f);
        return p.ToSprite("jump pad spring", W / 2f, Foot);
    }
}
