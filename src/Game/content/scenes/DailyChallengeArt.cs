/*
 * Paints the daily challenge sprites with vector paths on pixel canvases. Create asks the shared
 * PictureCache for each sprite by key and passes the painter that makes it; the properties can be
 * set only there, so a built set does not change. Both part pictures take their outline from
 * GearPath and so line up when one replaces the other. The outlined pictures rely on paint order:
 * a wide dark stroke goes down first and the brighter shape covers its middle.
 */
using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// The pictures of the daily challenge panel, painted at start-up: the part earned (a bright steel
/// gear, the same gear as the "parts" sprite sheet) and not yet earned (its dark shape), the gold
/// burst that shines behind an earned part, the close cross and the countdown's clock.
/// </summary>
internal sealed class DailyChallengeArt
{
    public Sprite PartOn { get; private init; }
    public Sprite PartOff { get; private init; }
    public Sprite Shine { get; private init; }
    public Sprite Close { get; private init; }
    public Sprite Clock { get; private init; }

    /// <summary>
    /// The keys carry the class name because the cache is shared: AdArt also has a Close sprite,
    /// and the prefix keeps the two apart.
    /// </summary>
    public static DailyChallengeArt Create() => new()
    {
        PartOn = PictureCache.Shared.GetSprite("ui/DailyChallengeArt.PartOn", () => PaintPart("daily-part-on", earned: true)),
        PartOff = PictureCache.Shared.GetSprite("ui/DailyChallengeArt.PartOff", () => PaintPart("daily-part-off", earned: false)),
        Shine = PictureCache.Shared.GetSprite("ui/DailyChallengeArt.Shine", () => PaintShine()),
        Close = PictureCache.Shared.GetSprite("ui/DailyChallengeArt.Close", () => PaintClose()),
        Clock = PictureCache.Shared.GetSprite("ui/DailyChallengeArt.Clock", () => PaintClock()),
    };

    private const int PartSize = 192;
    private static readonly Color Steel = Color.FromHex("#dfe6ee");
    private static readonly Color SteelDeep = Color.FromHex("#8d9aab");

    /// <summary>
    /// The one c serves as both x and y, so the canvas must be square. With eight teeth the pitch
    /// is 45 degrees, and the rotation of pi/8 turns the gear by half a pitch.
    /// </summary>
    private static VectorPath GearPath(float c, float scale) =>
        VectorPath.Gear(c, c, 41f * scale, 31f * scale, 8, holeRadius: 9f * scale, toothFraction: 0.5f, rotation: MathF.PI / 8);

    private static Sprite PaintPart(string name, bool earned)
    {
        var canvas = new PixelCanvas(PartSize, PartSize);
        const float c = PartSize / 2f;
        // Scales a gear designed in a 96-unit square: 192 / 96 * 0.92 = 1.84. The tooth tips then
        // reach 41 * 1.84 = 75.4 pixels from the centre at 96, which leaves about 20 for the
        // outline.
        const float k = PartSize / 96f * 0.92f;
        var gear = GearPath(c, k);
        if (earned)
        {
            // The stroke is centred on the edge, and the opaque fill after it hides the inner
            // half, so about 4.5 of the 9 pixels remain as a rim.
            canvas.Stroke(gear, HudArt.Ink.WithAlpha(0.9f), new StrokeStyle(9f));
            canvas.Fill(gear, Paint.LinearGradient(new Vector2(0, c - 40 * k), new Vector2(0, c + 40 * k), Color.White, SteelDeep));
            // The raised hub with its sunk ring, lit from the top left.
            var ring = VectorPath.Circle(c, c, 21f * k);
            canvas.Stroke(ring, SteelDeep.Shade(0.8f), new StrokeStyle(4f * k));
            // The inner circle runs the opposite way round to cut a hole in the hub. Its radius of
            // 9 matches the hole in GearPath, so the middle stays see-through; change both
            // together.
            var hub = new PathBuilder().AddCircle(c, c, 16f * k).AddCircle(c, c, 9f * k, clockwise: false).Build();
            canvas.Fill(hub, Paint.LinearGradient(new Vector2(c - 16 * k, c - 16 * k), new Vector2(c + 16 * k, c + 16 * k), Color.White, Steel.Shade(0.75f)));
            for (int i = 0; i < 4; i++)
            {
                // Four dots on the diagonals, at 45, 135, 225 and 315 degrees. In design units
                // they span radii 23.2 to 28.8, between the ring's outer edge at 23 and the tooth
                // roots at 31.
                float a = MathF.PI / 4 + i * MathF.PI / 2;
                canvas.Fill(VectorPath.Circle(c + 26f * k * MathF.Cos(a), c + 26f * k * MathF.Sin(a), 2.8f * k), SteelDeep.Shade(0.7f));
            }
        }
        else
        {
            // Not yet earned: the gear's shape, dark and quiet, so the earned ones stand out.
            canvas.Stroke(gear, Color.White.WithAlpha(0.22f), new StrokeStyle(5f));
            canvas.Fill(gear, Color.FromHex("#0b1118").WithAlpha(0.55f));
        }
        return new Sprite(name, canvas.ToTexture(name), 100f);
    }

    // A soft gold glow with sixteen rays, for behind an earned part.
    private static Sprite PaintShine()
    {
        const int size = 256;
        const float c = size / 2f;
        var canvas = new PixelCanvas(size, size);
        var gold = HudArt.Gold;
        // The glow touches the canvas edge, so it must fade to zero alpha at radius c, or the
        // picture's border would show.
        canvas.Fill(VectorPath.Circle(c, c, c), Paint.RadialGradient(new Vector2(c, c), c,
            stackalloc[] { new GradientStop(0f, gold.WithAlpha(0.95f)), new GradientStop(0.45f, gold.WithAlpha(0.45f)), new GradientStop(1f, gold.WithAlpha(0f)) }));
        var rays = new PathBuilder();
        const int count = 16;
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            // Rays are 22.5 degrees apart; half is 11.25 * 0.42 = 4.7 degrees, so each is about
            // 9.5 wide with 13 of plain glow between.
            float half = MathF.PI / count * 0.42f;
            rays.MoveTo(c, c)
                .LineTo(c + c * MathF.Cos(a - half), c + c * MathF.Sin(a - half))
                .LineTo(c + c * MathF.Cos(a + half), c + c * MathF.Sin(a + half))
                .Close();
        }
        canvas.Fill(rays.Build(), Paint.RadialGradient(new Vector2(c, c), c,
            stackalloc[] { new GradientStop(0.2f, Color.FromHex("#fff3c4").WithAlpha(0.9f)), new GradientStop(1f, gold.WithAlpha(0f)) }));
        return new Sprite("daily-shine", canvas.ToTexture("daily-shine"), 100f);
    }

    private static Sprite PaintClose()
    {
        const int size = 128;
        var canvas = new PixelCanvas(size, size);
        var cross = new PathBuilder().MoveTo(38, 38).LineTo(90, 90).MoveTo(90, 38).LineTo(38, 90).Build();
        // The same path is stroked twice, 30 then 16 wide, which leaves a 7-pixel ink rim on each
        // side.
        canvas.Stroke(cross, HudArt.Ink.WithAlpha(0.85f), new StrokeStyle(30));
        canvas.Stroke(cross, Color.White, new StrokeStyle(16));
        return new Sprite("daily-close", canvas.ToTexture("daily-close"), 100f);
    }

    private static Sprite PaintClock()
    {
        const int size = 128;
        var canvas = new PixelCanvas(size, size);
        var face = VectorPath.Circle(64, 64, 46);
        canvas.Stroke(face, HudArt.Ink.WithAlpha(0.85f), new StrokeStyle(26));
        canvas.Stroke(face, Color.White, new StrokeStyle(12));
        // One line bent at the centre makes both hands: straight up to twelve, and down to the
        // right at roughly four o'clock. The hands come after the face so their ink rim stays on
        // top.
        var hands = new PathBuilder().MoveTo(64, 34).LineTo(64, 64).LineTo(86, 76).Build();
        canvas.Stroke(hands, HudArt.Ink.WithAlpha(0.85f), new StrokeStyle(24));
        canvas.Stroke(hands, HudArt.Gold, new StrokeStyle(11));
        return new Sprite("daily-clock", canvas.ToTexture("daily-clock"), 100f);
    }
}
