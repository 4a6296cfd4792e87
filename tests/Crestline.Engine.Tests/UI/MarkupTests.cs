/*
 * Checks how text with bold, colour and sprite tags is split into runs, and how a Label uses those
 * runs. The table of cases calls TextMarkup.Parse directly and writes the runs out as one compact
 * string, so each row compares the split and the style together. The other tests go through a
 * Label in a UiFixture scene, where sprite runs look up their sheet by name in the scene's
 * rendering service and colours take on the label's alpha.
 */
using Crestline.Engine.Rendering;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.UI;

namespace Crestline.Engine.Tests.UI;

public class MarkupTests
{
    // Runs written compactly: text "…", bold b"…", coloured #rrggbb"…", sprite [sheet#index].
    [Theory]
    [InlineData("Total: 120", "\"Total: 120\"")]
    [InlineData("Total: 120<sprite=\"coin-spin\" index=2>", "\"Total: 120\" [coin-spin#2]")]
    [InlineData("5<sprite=\"coin-spin\" index=2>     12<sprite=\"parts\" index=0>", "\"5\" [coin-spin#2] \"     12\" [parts#0]")]
    [InlineData("<sprite=parts index=1>", "[parts#1]")]
    [InlineData("<sprite=\"parts\">", "[parts#0]")]
    [InlineData("<SPRITE=\"parts\" INDEX=3>", "[parts#3]")]
    [InlineData("a <b>bold</b> c", "\"a \" b\"bold\" \" c\"")]
    [InlineData("<color=#ff0000>red <color=#00FF0080>half green</color> red</color>", "#ff0000\"red \" #00ff0080\"half green\" #ff0000\" red\"")]
    [InlineData("<b>open to the end", "b\"open to the end\"")]
    [InlineData("a<b></b>b", "\"ab\"")]
    [InlineData("Challenge\nMode", "\"Challenge\nMode\"")]
    // Malformed or unknown: kept as text.
    [InlineData("1 < 2 and 3 > 2", "\"1 < 2 and 3 > 2\"")]
    [InlineData("<i>slanted</i>", "\"<i>slanted</i>\"")]
    [InlineData("stray </b> and </color>", "\"stray </b> and </color>\"")]
    [InlineData("<color=red>x</color>", "\"<color=red>x</color>\"")]
    [InlineData("<color=#12345>x", "\"<color=#12345>x\"")]
    [InlineData("<sprite=\"coin-spin\" index=two>", "\"<sprite=\\\"coin-spin\\\" index=two>\"")]
    [InlineData("<sprite=\"coin-spin index=2>", "\"<sprite=\\\"coin-spin index=2>\"")]
    [InlineData("<sprite=\"\" index=2>", "\"<sprite=\\\"\\\" index=2>\"")]
    [InlineData("<sprite=\"parts\" index=-1>", "\"<sprite=\\\"parts\\\" index=-1>\"")]
    [InlineData("unclosed <b", "\"unclosed <b\"")]
    [InlineData("<<b>x</b>", "\"<\" b\"x\"")]
    public void Markup_is_read_into_runs(string text, string expected)
    {
        var runs = new List<TextRun>();
        TextMarkup.Parse(text, runs);
        // Runs are joined with a space, so the split itself is under test: "a<b></b>b" must give
        // one run "ab", as two runs would read "a" "b".
        Assert.Equal(expected, string.Join(" ", runs.Select(Describe)));
    }

    /// <summary>
    /// Sprite runs return early, so their bold and colour are not compared. Quotes inside text are
    /// escaped to keep them apart from the quotes that mark a run's ends. Bold comes before colour
    /// in the prefix.
    /// </summary>
    private static string Describe(TextRun r)
    {
        if (r.Kind == TextRunKind.Sprite) return $"[{r.SpriteSheet}#{r.SpriteIndex}]";
        string prefix = (r.Bold ? "b" : "") + (r.HasColor ? Hex(r.Color) : "");
        return prefix + "\"" + r.Text.Replace("\"", "\\\"") + "\"";
    }

    private static string Hex(Color c)
    {
        // Rounds instead of truncating, because a byte turned into a float and back can land just
        // under its value: 0x80 is 128 / 255, and must come back as 128.
        int b(float v) => (int)MathF.Round(v * 255);
        var s = $"#{b(c.R):x2}{b(c.G):x2}{b(c.B):x2}";
        // Alpha is written only when below 1, so an opaque colour has six digits and a half-green
        // one reads #00ff0080.
        return c.A < 1 ? s + $"{b(c.A):x2}" : s;
    }

    [Fact]
    public void Sprite_runs_find_their_sheet_even_when_it_arrives_later_and_a_missing_one_is_logged_once()
    {
        var ui = new UiFixture();
        var label = ui.Box("Coins", 0, 0, 400, 60).GameObject.AddComponent<Label>();
        label.Text = "Total: 5<sprite=\"coin-spin\" index=2>";

        // Run 0 is the text and run 1 the sprite. The missing sheet is looked up three times, yet
        // the log may hold only one line about it.
        for (int i = 0; i < 3; i++) Assert.Null(label.Runs[1].Sprite);
        Assert.Single(ui.Scene.Log.Lines, l => l.Contains("coin-spin"));

        var texture = new Texture("coins", 64, 16);
        // Four frames of 16 pixels side by side fill the 64-pixel texture, so the valid indexes
        // are 0 to 3 and the 9 used below is out of range.
        var frames = Enumerable.Range(0, 4).Select(i => new Sprite($"coin{i}", texture, rect: new RectInt(i * 16, 0, 16, 16))).ToArray();
        // The label's text is not set again after this: the run must find the sheet on its next
        // read, so a failed lookup must not be remembered as final.
        ui.Scene.Rendering.SpriteSheets["coin-spin"] = frames;
        Assert.Same(frames[2], label.Runs[1].Sprite);
        Assert.Equal(2, label.Runs.Count);

        label.Text = "Total: 5<sprite=\"coin-spin\" index=9>";
        Assert.Null(label.Runs[1].Sprite);
        _ = label.Runs;
        Assert.Single(ui.Scene.Log.Lines, l => l.Contains("no entry 9"));
    }

    [Fact]
    public void Run_colours_carry_the_label_alpha()
    {
        var ui = new UiFixture();
        var label = ui.Box("Coins", 0, 0, 400, 60).GameObject.AddComponent<Label>();
        label.Color = new Color(1, 1, 1, 0.5f);
        label.Text = "<color=#ff0000>5</color> left";
        // The run's own red is opaque and comes out with the label's alpha of 0.5. The second run
        // has no colour of its own and takes the label's whole colour.
        Assert.Equal(new Color(1, 0, 0, 0.5f), label.GetRunColor(label.Runs[0]));
        Assert.Equal(new Color(1, 1, 1, 0.5f), label.GetRunColor(label.Runs[1]));
    }
}
