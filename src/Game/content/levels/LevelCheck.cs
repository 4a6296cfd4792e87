using System.Globalization;
using Crestline.Engine.Hosting;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;
using Crestline.Game.Content.Testing;
using Crestline.Game.Flow;
using Crestline.Game.World;
using Hillweave;

namespace Crestline.Game.Content.Levels;

/// <summary>
/// Drives one level headless with a scripted driver (today's pilot in the first vehicle unless told
/// otherwise) and reports whether
/// it reached the flag within the level's time limit, how long it took and how many coins it
/// picked up; it also checks that the level has a finish flag and that every polygon of its
/// ground is filled whole (a polygon of n points takes n − 2 triangles).
/// </summary>
public static class LevelCheck
{
    /// <summary>One level's outcome.</summary>
    /// <param name="Seconds">Game seconds to the flag, or until the attempt ended or the time ran out.</param>
    /// <param name="Wrecked">The attempt ended in a wreck.</param>
    /// <param name="Unfilled">Polygons the triangulator did not fill whole ("Ground #3: 40 points, 36 triangles").</param>
    /// <param name="Fault">Why the level could not be driven at all, or null.</param>
    public sealed record Result(int Level, string Title, bool Finished, bool Wrecked, float Seconds, float TimeLimit, int Coins, int CoinsPlaced,
        bool HasFinishFlag, IReadOnlyList<string> Unfilled, string Fault)
    {
        /// <summary>The vehicle (catalogue index) that drove it.</summary>
        public int Vehicle { get; init; }

        /// <summary>How it was driven.</summary>
        public DriverStyle Driver { get; init; } = DriverStyle.Scripted;

        /// <summary>Finished in time, with a flag and whole ground.</summary>
        public bool Passed => Finished && Seconds <= TimeLimit && HasFinishFlag && Unfilled.Count == 0;

        /// <summary>The line the check prints: "level 07  finished yes  time 38.2 s (limit 60)  coins 110/110  ground ok  flag ok".</summary>
        public override string ToString()
        {
            var inv = CultureInfo.InvariantCulture;
            string outcome = Finished ? "yes" : Wrecked ? "no (wrecked)" : "no";
            string text = string.Create(inv, $"level {Level:00}  finished {outcome}  time {Seconds:0.0} s (limit {TimeLimit:0})  coins {Coins}/{CoinsPlaced}  ground {(Unfilled.Count == 0 ? "ok" : "UNFILLED " + string.Join("; ", Unfilled))}  flag {(HasFinishFlag ? "ok" : "MISSING")}");
            if (Fault != null) text += "  fault: " + Fault;
            return text + "  " + (Passed ? "PASS" : "FAIL");
        }
    }

    /// <summary>Drives level <paramref name="level"/> from the game's level files (or <paramref name="directory"/>) in vehicle <paramref name="vehicle"/>.</summary>
    /// <param name="afterFrame">Called after every frame with the scene (for traces while tuning a level).</param>
    /// <param name="driver">How the scripted driver drives; the careful one reads the level's ground ahead.</param>
    public static Result Run(int level, string directory = null, int seed = 1, Action<Scene> afterFrame = null, int vehicle = 0, DriverStyle driver = DriverStyle.Scripted)
    {
        var loaded = LevelCatalog.Load(directory);
        if (level < 1 || level > loaded.Levels.Length) throw new ArgumentOutOfRangeException(nameof(level), $"Levels run from 1 to {loaded.Levels.Length}, not {level}.");
        var def = loaded.Levels[level - 1];
        if (def == null) return new Result(level, "", false, false, 0, 0, 0, 0, false, Array.Empty<string>(), "the level file did not load");

        var setup = new GameSetup { StartLevel = level };
        if (vehicle < 0 || vehicle >= setup.Vehicles.Count) throw new ArgumentOutOfRangeException(nameof(vehicle), $"Vehicles run from 0 to {setup.Vehicles.Count - 1}, not {vehicle}.");
        var services = EngineServices.CreateDefault(seed);
        if (vehicle > 0)
        {
            // A profile that has bought the vehicle and picked it, as the garage leaves it.
            services.Preferences.SetInt(Profile.ProfileKeys.VehicleBought(vehicle), 1);
            services.Preferences.SetInt(Profile.ProfileKeys.SelectedVehicle, vehicle);
        }
        var scene = new Scene(services);
        Scenes.MainScene.Build(scene, setup);
        var campaign = scene.FindComponent<LevelController>();
        var pilot = new ScriptedDriver(scene) { Style = driver, GroundAt = def.SurfaceAt };
        int frames = (int)MathF.Ceiling((def.TimeLimit + 5f) * 60f);
        pilot.TimeLimit = def.TimeLimit + 5f;

        float started = -1f;
        var unfilled = new List<string>();
        bool hasFlag = false;
        int coinsPlaced = 0;
        for (int i = 0; i < frames && !campaign.InLevelOver; i++)
        {
            pilot.Step();
            scene.Tick(HeadlessRunner.DefaultDelta);
            afterFrame?.Invoke(scene);
            if (started < 0 && campaign.levelData != null)
            {
                started = scene.Time.TimeSinceStart;
            }
            if (i == 1) (hasFlag, coinsPlaced) = Inspect(campaign.levelData, unfilled);
        }
        float seconds = scene.Time.TimeSinceStart - MathF.Max(0, started);
        string fault = campaign.levelData == null ? "no level was built" : null;
        var body = scene.FindComponent<Vehicle.VehicleController>()?.vehicleBody;
        if (fault == null && !(campaign.InLevelOver && campaign.isWin) && body != null)
        {
            // Where it went wrong, for whoever tunes the level.
            var d = body.GetComponent<Vehicle.Damage>();
            fault = string.Create(CultureInfo.InvariantCulture, $"stopped at x = {body.Transform.Position.X:0.0}, y = {body.Transform.Position.Y:0.0}") +
                (d == null ? "" : string.Create(CultureInfo.InvariantCulture, $", wear front {d.frontDamage:0} rear {d.rearDamage:0} roof {d.topDamage:0}"));
        }
        return new Result(level, def.Title, campaign.InLevelOver && campaign.isWin, campaign.InLevelOver && !campaign.isWin, seconds, def.TimeLimit,
            (campaign.Session?.CoinsCollected ?? 0) / 10, coinsPlaced, hasFlag, unfilled, fault) { Vehicle = vehicle, Driver = driver };
    }

    // After the level's first frame its meshes exist: compare each polygon's triangles with its points.
    private static (bool flag, int coins) Inspect(GameObject level, List<string> unfilled)
    {
        if (level == null) return (false, 0);
        var meshes = level.GetComponentsInChildren<ColliderToMesh>(includeInactive: true);
        for (int i = 0; i < meshes.Count; i++)
        {
            int points = meshes[i].polygonCollider2D?.GetTotalPointCount() ?? 0;
            int triangles = (meshes[i].GetComponent<MeshFilter>()?.Mesh?.IndexCount ?? 0) / 3;
            if (triangles != points - 2) unfilled.Add($"{meshes[i].Name} #{i + 1}: {points} points, {triangles} triangles");
        }
        bool flag = level.GetComponentInChildren<EndFlagHitDetection>(includeInactive: true) != null;
        int coins = level.GetComponentsInChildren<CollectableCoinPickup>(includeInactive: true).Count;
        return (flag, coins);
    }
}
