using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;

namespace Crestline.Game.Content.Scenes;

/// <summary>
/// Glyphs of the game-over and settings screens, in the in-run display's style (white on a
/// dark rim): settings gear, daily-challenge calendar, replay arrow, video play mark, and the
/// ringed play mark of a recorded run watched again.
/// </summary>
internal sealed class EndScreenArt
{
    public Sprite Gear { get; private init; }
    public Sprite Daily { get; private init; }
    public Sprite Replay { get; private init; }
    public Sprite Video { get; private init; }
    public Sprite Watch { get; private init; }

    public static EndScreenArt Create() => new()
    {
        Gear = PictureCache.Shared.GetSprite("ui/EndScreenArt.Gear", () => HudArt.Icon("ui-gear", DrawGear)),
        Daily = PictureCache.Shared.GetSprite("ui/EndScreenArt.Daily", () => HudArt.Icon("ui-daily", DrawDaily)),
        Replay = PictureCache.Shared.GetSprite("ui/EndScreenArt.Replay", () => HudArt.Icon("ui-replay", DrawReplay)),
        Video = PictureCache.Shared.GetSprite("ui/EndScreenArt.Video", () => HudArt.Icon("ui-video", DrawVideo)),
        Watch = PictureCache.Shared.GetSprite("ui/EndScreenArt.Watch", () => HudArt.Icon("ui-watch", DrawWatch)),
    };

    private static void DrawGear(PixelCanvas c, float s, bool rim)
    {
        var gear = new PathBuilder().AddGear(64, 64, 52, 40, 8, 17).Build();
        HudArt.Shape(c, gear, rim, Color.White);
    }

    private static void DrawDaily(PixelCanvas c, float s, bool rim)
    {
        // A calendar page with a star: today's challenges.
        var page = VectorPath.RoundedRect(16, 24, 96, 88, 14);
        HudArt.Shape(c, page, rim, Color.White);
        if (rim) return;
        c.Fill(VectorPath.RoundedRect(16, 24, 96, 24, 12), Color.FromHex("#e8563a"));
        c.Fill(VectorPath.RoundedRect(34, 14, 12, 24, 6), HudArt.Ink);
        c.Fill(VectorPath.RoundedRect(82, 14, 12, 24, 6), HudArt.Ink);
        c.Fill(VectorPath.Star(64, 80, 24, 10, 5, -MathF.PI / 2), HudArt.Gold);
    }

    private static void DrawReplay(PixelCanvas c, float s, bool rim)
    {
        // Three quarters of a circle with an arrow head: drive it again.
        var arc = new PathBuilder().AddArc(64, 66, 38, 38, -MathF.PI * 0.35f, MathF.PI * 1.6f).Build();
        HudArt.Line(c, arc, rim, 14, Color.White);
        var head = VectorPath.Polygon(new(70, 10), new(104, 30), new(72, 52));
        HudArt.Shape(c, head, rim, Color.White);
    }

    private static void DrawVideo(PixelCanvas c, float s, bool rim)
    {
        var screen = VectorPath.RoundedRect(12, 26, 104, 76, 16);
        HudArt.Shape(c, screen, rim, Color.White);
        if (rim) return;
        c.Fill(VectorPath.Polygon(new(52, 44), new(84, 64), new(52, 84)), Color.FromHex("#2fb36b"));
    }

    private static void DrawWatch(PixelCanvas c, float s, bool rim)
    {
        // A ring round a play mark: the run, played back.
        var ring = new PathBuilder().AddArc(64, 64, 48, 48, 0f, MathF.PI * 2f).Build();
        HudArt.Line(c, ring, rim, 12, Color.White);
        HudArt.Shape(c, VectorPath.Polygon(new(50, 38), new(90, 64), new(50, 90)), rim, Color.White);
    }
}
