/*
 * Checks how level text becomes a level definition, and what happens when it cannot. Most tests
 * hand text straight to LevelFile.Parse and compare either the parsed geometry and items or the
 * message of the FormatException. The last two go further out: one loads a temporary folder
 * through LevelCatalog.Templates, the other runs the game scene with a level's template taken
 * away. Together they pin one rule: a bad file is refused with its place and reason, and costs
 * only its own level.
 */
using System.IO;
using System.Numerics;
using Crestline.Engine.Rendering.Drawing;
using Crestline.Engine.Services;
using Crestline.Game.Content.Levels;

namespace Crestline.Game.Tests.Levels;

public class LevelFileTests
{
    /// <summary>
    /// Read by the parsing test and also written out as the good level01.txt, so an edit here
    /// affects both. The ground spans two lines: the indented one goes on with the points of the
    /// statement above it.
    /// </summary>
    private const string Small = """
        # a small level
        title Test Hop
        limit 30
        ground -10,0 20,0 30,2
               40,2 40,0 60,0     # a continued line
        ice 20,0 30,2
        coins 5 10
        coin 25,4
        deco CactusA 12
        jump 50
        finish 55
        """;

    [Fact]
    public void A_level_file_reads_its_surfaces_and_takes_heights_from_the_ground()
    {
        var level = LevelFile.Parse(3, Small, LevelCatalog.DecorationName);

        // The two surfaces are the ground and the ice, which lies over the ground's slope from x =
        // 20 to 30.
        Assert.Equal("Test Hop", level.Title);
        Assert.Equal(30f, level.TimeLimit);
        Assert.Equal(2, level.Surfaces.Count);
        // The straight run 40,2 -> 40,0 -> 60,0 keeps its corner; nothing is repeated.
        Assert.Equal(new Vector2[] { new(-10, 0), new(20, 0), new(30, 2), new(40, 2), new(40, 0), new(60, 0) }, level.Surfaces[0].Line);
        // The file gives only x = 55; y = 0 comes from the ground's run 40,0 to 60,0.
        Assert.Equal(new Vector2(55, 0), level.Finish);
        // The order matters in this comparison. The coins at 5 and 10 stand CoinHeight above
        // ground at y = 0, while "coin 25,4" gives its own height and is taken as written.
        var coins = level.Items.Where(i => i.Kind == LevelDefinition.ItemKind.Coin).Select(i => i.Position).ToArray();
        Assert.Equal(new Vector2[] { new(5, LevelDefinition.CoinHeight), new(10, LevelDefinition.CoinHeight), new(25, 4) }, coins);
        Assert.Equal("Cactus A", level.Items.Single(i => i.Kind == LevelDefinition.ItemKind.Decoration).Name);
    }

    /// <summary>
    /// Line numbers count from 1. The two refusals without one concern a statement missing from the
    /// whole file, so there is no line to name.
    /// </summary>
    [Theory]
    [InlineData("ground 0,0 10,0\nfinish 5\nwobble 3", "line 3: unknown statement 'wobble'")]
    [InlineData("ground 0,0 10,zero\nfinish 5", "line 1: 'zero' is not a number")]
    [InlineData("ground 0,0 10,0 5,1\nfinish 5", "line 1: the line goes back")]
    [InlineData("ground 0,0 10,0\nfinish 5\nfinish 6", "line 3: a level has one finish flag")]
    [InlineData("ground 0,0 10,0\nfinish 30", "line 2: the finish flag at x = 30 has no surface under it")]
    [InlineData("ground 0,0 10,0\nfinish 5\ndeco Spaceship 3", "line 3: there is no decoration called 'Spaceship'")]
    [InlineData("ground 0,0 10,0\nlimit -4\nfinish 5", "line 2: the time limit must be above 0")]
    [InlineData("ground 0,0 10,0", "no finish flag")]
    [InlineData("finish 5", "no ground")]
    [InlineData("ground 0,0 100,0\nwater 50 10 -5\nfinish 5", "line 2: the water runs from x = 50 back to x = 10")]
    [InlineData("ground 0,0 100,0\nspikes 20 20\nfinish 5", "line 2: the bed of spikes runs from x = 20 back to x = 20")]
    [InlineData("ground 0,0 100,0\nwater 0 1500 1\nfinish 5", "line 2: the water is 1500 wide; at most 1000")]
    [InlineData("ground 0,0 1e30,0\nfinish 5", "line 1: x = 1E+30 is out of bounds")]
    [InlineData("ground 0,0 100,-1001\nfinish 5", "line 1: y = -1001 is out of bounds")]
    [InlineData("ground 0,0 100,0\nfinish 5\ncoin 3,1e30", "line 3: y = 1E+30 is out of bounds")]
    [InlineData("ground 0,0 100,0\nfinish 5\njump 10 0 1e30", "line 3: a jump pad's force is at most 10000000 N")]
    [InlineData("ground 0,0 100,0\nfinish 5\nboost 10001", "line 3: x = 10001 is out of bounds")]
    [InlineData("ground 0,0 100,0\nlimit 86400\nfinish 5", "line 2: the time limit is at most 3600 seconds")]
    [InlineData("title A title far too long for the level select to show in any way at all\nground 0,0 10,0\nfinish 5", "line 1: a title has at most 60 characters")]
    public void A_broken_level_file_says_what_and_where(string text, string message)
    {
        var e = Assert.Throws<FormatException>(() => LevelFile.Parse(1, text, LevelCatalog.DecorationName));
        // Only the start is compared, so a message may go on after the expected text.
        Assert.StartsWith(message, e.Message);
    }

    /// <summary>
    /// Each count is one above its limit, so the limit itself is not tested as accepted.
    /// </summary>
    [Theory]
    [InlineData("coins", 1001, "a level has at most 1000 coins")]
    [InlineData("coin", 1001, "a level has at most 1000 coins")]
    [InlineData("deco CactusA", 2001, "a level has at most 2000 coins, pads and decorations together")]
    [InlineData("ground", 2001, "a line has at most 2000 points")]
    public void A_level_with_too_many_things_is_refused_before_it_can_stall_a_frame(string statement, int count, string message)
    {
        // Values climb by 0.1, so 2001 of them end at 200.0: inside the ground's -1 to 300, and
        // never going back, which would be refused for another reason. The invariant culture keeps
        // the decimal point, since a comma separates x from y.
        var values = Enumerable.Range(0, count).Select(i => (i * 0.1f).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + (statement is "coin" or "ground" ? ",1" : ""));
        string text = $"ground -1,0 300,0\nfinish 5\n{statement} {string.Join(' ', values)}";
        var e = Assert.Throws<FormatException>(() => LevelFile.Parse(1, text, LevelCatalog.DecorationName));
        Assert.Equal($"line 3: {message}", e.Message);
    }

    [Fact]
    public void A_malformed_or_missing_level_file_gets_one_log_line_and_the_others_load()
    {
        var dir = Path.Combine(Path.GetTempPath(), "crestline-levels-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(Path.Combine(dir, "level01.txt"), Small);
            File.WriteAllText(Path.Combine(dir, "level02.txt"), "ground 0,0 10,0\nfinish 5\nspikes 1");
            var log = new DebugLog { WriteToConsole = false };

            var templates = Crestline.Game.Content.Levels.LevelCatalog.Templates(log, dir);

            Assert.NotNull(templates[0]);
            // Templates are indexed from 0, so level 2 is at index 1.
            Assert.Null(templates[1]);
            var about2 = log.Lines.Where(l => l.Contains("level02.txt")).ToList();
            Assert.Single(about2);
            Assert.Contains("line 3: expected 'spikes X0 X1 [Y]'", about2[0]);
            Assert.Contains("level 2 builds nothing", about2[0]);
            // Two of the 50 level files exist in the folder, which leaves 48 reported missing.
            Assert.Equal(48, log.Lines.Count(l => l.Contains("the file is missing")));
            Assert.Equal(0, log.ErrorCount);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_level_whose_file_failed_builds_nothing_and_the_game_goes_on()
    {
        var services = EngineServices.CreateDefault(2);
        var scene = CrestlineGame.CreateScene(services, new GameSetup { StartLevel = 3 });
        var campaign = scene.Find("Controller").GetComponent<Crestline.Game.Flow.LevelController>();
        // Index 2 is level 3, the starting level. It must be cleared before the first tick, as the
        // level is built while the scene runs.
        campaign.levels[2] = null;
        for (int i = 0; i < 30; i++) scene.Tick(1f / 60f);

        Assert.Null(campaign.levelData);
        Assert.Equal("LEVEL - 03", campaign.uiLevelNumber.Text);
        Assert.Contains("LevelController: level 3 has no template; nothing built", services.Log.Lines);
    }
}
