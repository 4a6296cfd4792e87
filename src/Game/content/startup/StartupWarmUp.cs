using Crestline.Engine;
using Crestline.Game.Content.Art;
using Crestline.Game.Content.Sound;
using Crestline.Game.Content.Vehicles;
using Crestline.Game.Profile;

namespace Crestline.Game.Content.Startup;

/// <summary>
/// Starts making, on worker threads, what the first frame will need and takes longest to make: the chosen
/// vehicle's engine loops and sprite set, every vehicle's garage picture and damage icon, the desert's
/// background pictures and the level files. The scene build goes on
/// meanwhile on the game thread and picks the results up from the shared caches, waiting only for what is
/// not ready yet; so start-up takes the longest of these, not their sum.
/// </summary>
public static class StartupWarmUp
{
    /// <summary>Begins the work; returns at once. Calling it again adds nothing (the caches already hold or make everything).</summary>
    public static void Begin(EngineServices services)
    {
        ArgumentNullException.ThrowIfNull(services);
        int chosen = services.Preferences?.GetInt(ProfileKeys.SelectedVehicle) ?? 0;
        var all = VehicleTable.All;
        if ((uint)chosen >= (uint)all.Count) chosen = 0;
        var log = services.Log;
        var first = all[chosen];
        Run(log, "engine sounds", () => EngineAudio.Get(first));
        Run(log, "background pictures", () =>
        {
            Backgrounds.BackdropPictures.Shared.Sky(Backgrounds.TimeOfDay.Dawn);
            Backgrounds.BackdropPictures.Shared.LoadArea("Desert");
        });
        Run(log, "level files", () => Levels.LevelCatalog.Load());
        Run(log, "vehicle art", () => VehicleArt.Get(first));
        Run(log, "garage pictures", () => Parallel.ForEach(all, b => { VehicleArt.GaragePicture(b); VehicleArt.DamageIcon(b); }));
    }

    private static void Run(DebugLog log, string what, Action work) => Task.Run(() =>
    {
        // A failure here is not lost: the game thread makes the same thing again when it needs it, and fails there.
        try { work(); }
        catch (Exception e) { log.Log($"Making the {what} ahead of time failed ({e.GetType().Name}: {e.Message}); the game makes them when it needs them."); }
    });
}
