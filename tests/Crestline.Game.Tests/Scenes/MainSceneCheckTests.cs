/*
 * Asks SceneCheck which components lack a link they need, and expects none in the main scene. One
 * test composes the scene for each world, another makes copies of the templates used while the
 * game runs, and the last leaves a link out to see the build refuse it.
 */
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Content.Scenes;
using Crestline.Game.Profile;
using Crestline.Game.Run;
using Crestline.Game.Services;

namespace Crestline.Game.Tests.Scenes;

public class MainSceneCheckTests
{
    public static TheoryData<string> Worlds => ["endless", "test track", "level 3"];

    /// <summary>
    /// "endless" is served by the default arm, so a world added to the list needs an arm of its own
    /// or it runs as the default setup.
    /// </summary>
    private static GameSetup SetupFor(string world) => world switch
    {
        "test track" => new GameSetup { TestTrack = true },
        "level 3" => new GameSetup { StartLevel = 3 },
        _ => GameSetup.Default,
    };

    [Theory]
    [MemberData(nameof(Worlds))]
    public void The_composed_main_scene_gives_every_component_what_it_needs(string world)
    {
        var log = new DebugLog { WriteToConsole = false };
        var scene = new Scene(GameLaunch.Services(GameLaunch.Profile(), log));
        MainScene.Build(scene, SetupFor(world));
        Assert.Empty(SceneCheck.Missing(scene));
        scene.Tick(GameLaunch.Frame);
        Assert.DoesNotContain(log.Lines, l => l.Contains("Scene check"));
    }

    [Fact]
    public void Every_vehicle_prop_and_level_made_in_the_running_game_gets_its_links()
    {
        var scene = new Scene(GameLaunch.Services(GameLaunch.Profile(), new DebugLog { WriteToConsole = false }));
        MainScene.Build(scene);
        scene.Tick(GameLaunch.Frame);
        var roster = scene.FindComponent<Game.Vehicle.VehicleController>();
        var campaign = scene.FindComponent<Game.Flow.LevelController>();
        // Gathers the scene's own templates, one for each vehicle and the campaign's levels. One
        // listed twice is simply checked twice.
        var made = new List<Template>(scene.Templates.Values);
        for (int i = 0; i < roster.Vehicles.Count; i++) made.Add(roster.TemplateFor(i));
        made.AddRange(campaign.levels);
        foreach (var template in made)
        {
            var copy = scene.Instantiate(template, new System.Numerics.Vector3(0, -500, 0));
            Assert.Empty(SceneCheck.Missing(copy));
            // Removed at once, so copies do not pile up in the scene.
            scene.DestroyImmediate(copy);
        }
    }

    [Fact]
    public void A_link_left_out_of_the_composition_stops_the_build_with_one_line_naming_it()
    {
        var log = new DebugLog { WriteToConsole = false };
        var scene = new Scene(GameLaunch.Services(GameLaunch.Profile(), log));
        var error = Assert.Throws<SceneCheckException>(() => MainScene.Build(scene, GameSetup.Default, beforeCheck: s =>
        {
            var controller = s.Find("Controller");
            // Binds the leaderboard again with one null, after composition and before the check.
            // The parameter is runEnd, but the message names the field, gameOver.
            s.Find("In Game UI").GetComponent<Leaderboard>().Bind(controller.GetComponent<RaceStats>(), controller.GetComponent<SaveLoad>(), runEnd: null);
        }));
        Assert.Equal("Scene check failed: In Game UI.Leaderboard.gameOver is not set", error.Message);
        Assert.Single(log.Lines, l => l.Contains("Scene check failed"));
    }
}
