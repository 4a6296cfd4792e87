using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Services;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Content.Testing;
using Crestline.Game.Run;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Tests.Scenes;

/// <summary>
/// The crash as a player sees it in the endless mode: the wheels come off in slow motion, time
/// comes back to normal by itself, and once the end card is up the wreck is on the screen beside
/// it, not behind it, at every window shape.
/// </summary>
public class WreckMomentSceneTests
{
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1280, 720)]
    [InlineData(2560, 1080)]
    [InlineData(1024, 768)]
    [InlineData(720, 1280)]
    public void A_wreck_slows_time_then_stays_in_view_beside_the_end_card(int width, int height)
    {
        var services = EngineServices.CreateDefault(11);
        services.Log.WriteToConsole = false;
        services.Preferences.SetInt(Crestline.Game.Profile.ProfileKeys.ModeIsEndless, 1);
        services.Preferences.SetInt(Crestline.Game.Profile.ProfileKeys.AcceptedPrivacy, 1);
        var scene = CrestlineGame.CreateScene(services, GameSetup.Default);
        scene.Input.SetScreenSize(width, height);
        var driver = new ScriptedDriver(scene) { WreckAt = 12f };
        var controller = scene.Find("Controller");
        var run = controller.GetComponent<RunSession>();
        var roster = controller.GetComponent<VehicleController>();

        float slowest = 1f;
        int wreckFrame = -1, normalAgain = -1, frame = 0;
        for (; frame < 60 * 40 && !(run.IsOver && wreckFrame >= 0 && frame > wreckFrame + 120); frame++)
        {
            driver.Step();
            scene.Tick(1f / 60f);
            var damage = roster.vehicleBody?.GetComponent<Damage>();
            if (wreckFrame < 0 && damage != null && damage.IsWrecked) wreckFrame = frame;
            if (wreckFrame >= 0)
            {
                slowest = MathF.Min(slowest, scene.Time.TimeScale);
                if (normalAgain < 0 && slowest < 1f && scene.Time.TimeScale == 1f) normalAgain = frame;
            }
        }
        Assert.True(wreckFrame >= 0, "the car never wrecked");
        Assert.True(run.IsOver, "the run did not end after the wreck");
        Assert.InRange(slowest, WreckMoment.SlowScale - 0.01f, 0.5f);
        // Back to normal time within the moment's real seconds (and a frame or two), not left slowed.
        Assert.InRange(normalAgain - wreckFrame, (int)(WreckMoment.SlowSeconds * 60f) - 2, (int)(WreckMoment.SlowSeconds * 60f) + 3);

        // The card fades in; the camera slides the wreck beside it.
        for (int i = 0; i < 120; i++) { driver.Step(); scene.Tick(1f / 60f); }
        var card = controller.GetComponent<Crestline.Game.Flow.GameOver>().gameOverScreen.GetComponentInChildren<CardFit>()
            .GameObject.GetComponent<Crestline.Engine.UI.RectTransform>().GetScreenRect();
        var cam = scene.Rendering.MainCamera;
        var body = roster.vehicleBody.Transform.Position;
        var at = cam.WorldToScreenPoint(body);
        var where = $"wreck at ({at.X:0}, {at.Y:0}) on {width} × {height}, card {card}";
        Assert.InRange(at.X, width * 0.05f, width * 0.95f);
        Assert.InRange(at.Y, height * 0.05f, height * 0.95f);
        Assert.False(card.Contains(new Vector2(at.X, at.Y)), where);
        // The whole card is on the screen, not cut at an edge.
        Assert.True(card.X >= 0 && card.XMax <= width && card.Y >= 0 && card.YMax <= height, $"card {card} off a {width} × {height} screen");
        // Nor is the wreck under a piece of the in-run display (top row, leaderboard, damage box).
        var hud = scene.Find("In Game UI").Transform;
        for (int i = 0; i < hud.ChildCount; i++)
        {
            var piece = hud.GetChild(i).GameObject;
            var rt = piece.GetComponent<Crestline.Engine.UI.RectTransform>();
            if (!piece.ActiveInHierarchy || rt == null || !CardFit.DrawsSomething(piece)) continue;
            var r = rt.GetScreenRect();
            if (r.Width >= width * 0.9f) continue;
            // With room to spare: the wreck is bigger than its middle point.
            float m = 0.08f * MathF.Min(width, height);
            var near = new Rect(r.X - m, r.Y - m, r.Width + 2 * m, r.Height + 2 * m);
            Assert.False(near.Contains(new Vector2(at.X, at.Y)), $"{where}: under or at \"{piece.Name}\" {r}");
        }
    }

    // Where the wreck goes beside a card: the wider free side, or above/below a card that fills the width.
    [Theory]
    [InlineData(100, 200, 900, 600, 1920, 1080, true)]
    [InlineData(900, 200, 900, 600, 1920, 1080, false)]
    public void The_free_spot_is_beside_the_card_on_its_wider_side(float x, float y, float w, float h, float sw, float sh, bool right)
    {
        var card = new Rect(x, y, w, h);
        var spot = WreckMoment.FreeSpot(card, new Vector2(sw, sh));
        Assert.False(card.Contains(spot));
        Assert.Equal(right, spot.X > x + w);
    }

    // A tall window with a card that leaves a narrow strip at its side: the wreck goes under the card.
    [Fact]
    public void On_a_tall_window_the_wreck_goes_below_a_card_that_leaves_a_narrow_side()
    {
        var card = new Rect(-40, 450, 580, 580);
        var spot = WreckMoment.FreeSpot(card, new Vector2(720, 1280));
        Assert.True(spot.Y < 450, $"{spot}");
    }

    [Fact]
    public void A_card_as_wide_as_the_screen_puts_the_wreck_above_or_below_it()
    {
        var card = new Rect(20, 100, 680, 700);
        var spot = WreckMoment.FreeSpot(card, new Vector2(720, 1280));
        Assert.False(card.Contains(spot));
        Assert.True(spot.Y > 800, $"{spot}");
    }
}
