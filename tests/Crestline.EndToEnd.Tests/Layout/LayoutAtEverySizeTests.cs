using System.Text;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;

namespace Crestline.EndToEnd.Tests.Layout;

/// <summary>
/// Every screen at the window sizes players use, laid out as the UI layer lays it out: each text
/// drawn inside its box and on the screen, and the boxes a player sees as separate things apart.
/// </summary>
public class LayoutAtEverySizeTests
{
    public static readonly TheoryData<int, int> Sizes = new()
    {
        { 800, 600 }, { 1280, 720 }, { 1920, 1080 }, { 2560, 1440 }, { 2560, 1080 },
    };

    // The screens, each opened as the game opens it: (--open-screen name or null for the run, endless).
    private static readonly (string screen, bool endless)[] Screens =
    {
        (null, true), ("game-over", true), ("settings", true), ("daily", true), ("garage", true), ("ad", true), ("review", true),
        (null, false), ("level-over", false), ("offer", false), ("level-lost", false), ("skip-offer", false), ("game-complete", false),
        ("level-select", false), ("pause", false),
    };

    // States a screen shows only after a press: (screen, what the press did, the press).
    private static readonly (string screen, string state, Action<Scene> step)[] AfterAPress =
    {
        ("settings", "name saved", scene =>
        {
            var settings = scene.Find("Controller").GetComponent<Crestline.Game.Flow.GameSettings>();
            settings.inputText.Text = "Dana Ad";
            settings.SendName(settings.inputText);
        }),
    };

    // A pixel of slack for rounding to the pixel grid.
    private const float Slack = 1.5f;

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Every_screen_fits_its_texts_in_their_boxes_and_keeps_its_boxes_apart(int width, int height)
    {
        var problems = new StringBuilder();
        foreach (var (screen, endless) in Screens)
            Check(ScreenLayout.Open(width, height, screen, endless), problems);
        Check(ScreenLayout.Open(width, height, null, endless: false, firstLaunch: true), problems);
        foreach (var (screen, state, step) in AfterAPress)
        {
            var layout = ScreenLayout.Open(width, height, screen);
            step(layout.Scene);
            layout.Frames(30);
            layout.Name = $"{screen} ({state})";
            Check(layout, problems);
        }
        Assert.True(problems.Length == 0, $"At {width}×{height}:\n{problems}");
    }

    private static void Check(ScreenLayout layout, StringBuilder problems)
    {
        Assert.Equal(0, layout.Scene.Log.ErrorCount);
        var screen = new Rect(0, 0, layout.Width, layout.Height);
        foreach (var label in layout.VisibleLabels())
        {
            var box = label.ScreenRect;
            var drawn = layout.DrawnRect(label, out _);
            string what = $"{layout}: \"{label.Text.ReplaceLineEndings(" ")}\" ({ScreenLayout.PathOf(label.GameObject)})";
            // A line box may stand a little above and below a tight rectangle; the glyphs do not.
            float lineSlack = label.ScreenFontSize * 0.12f;
            if (!Inside(drawn, box, lineSlack)) problems.AppendLine($"{what} is drawn {Describe(drawn)}, outside its box {Describe(box)}");
            var clip = label.ScreenClipRect;
            if (!Inside(drawn, Intersect(screen, clip)) && !label.IsClipped) problems.AppendLine($"{what} runs off the screen: {Describe(drawn)}");
        }
        var boxes = ScreenBoxes.Of(layout);
        for (int i = 0; i < boxes.Count; i++)
        {
            // A scroll view's neighbouring pages may stand past the window's edge, clipped to its view.
            if (!boxes[i].Scrolls && !Inside(boxes[i].Rect, screen)) problems.AppendLine($"{layout}: {boxes[i].Path} {Describe(boxes[i].Rect)} is not all on the screen");
            for (int j = i + 1; j < boxes.Count; j++)
                if (ScreenBoxes.Clash(boxes[i], boxes[j], Slack))
                    problems.AppendLine($"{layout}: {boxes[i].Path} {Describe(boxes[i].Rect)} overlaps {boxes[j].Path} {Describe(boxes[j].Rect)}");
        }
    }

    private static bool Inside(Rect inner, Rect outer, float verticalSlack = 0f)
    {
        float v = MathF.Max(Slack, verticalSlack);
        return inner.Width <= 0 || (inner.X >= outer.X - Slack && inner.XMax <= outer.XMax + Slack && inner.Y >= outer.Y - v && inner.YMax <= outer.YMax + v);
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        return new Rect(x, y, MathF.Max(0, MathF.Min(a.XMax, b.XMax) - x), MathF.Max(0, MathF.Min(a.YMax, b.YMax) - y));
    }

    private static string Describe(Rect r) => $"({r.X:0},{r.Y:0} {r.Width:0}×{r.Height:0})";
}
