#nullable enable
using Crestline.Engine.Rendering;
using Crestline.Engine.Services;
using Crestline.Game.Content.Art;
using Crestline.Game.Content.Sound;
using Crestline.Game.Content.Vehicles;
using Crestline.Game.Profile;

namespace Crestline.Game.Content.Startup;

/// <summary>
/// Starts making, on worker threads, what the first frame will need and takes longest to make: the chosen
/// vehicle's engine loops and sprite set, the event sounds every vehicle plays, every vehicle's garage picture and damage icon, the background
/// pictures of the endless road's area and the level files. The scene build goes on
/// meanwhile on the game thread and picks the results up from the shared caches, waiting only for what is
/// not ready yet; so start-up takes the longest of these, not their sum.
/// </summary>
public static class StartupWarmUp
{
    /// <summary>Begins the work; returns at once. Calling it again adds nothing (the caches already hold or make everything).</summary>
    public static void Begin(EngineServices services, VehicleTable vehicles)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(vehicles);
        var first = Chosen(services, vehicles);
        var log = services.Log;
        Run(log, "engine sounds", () => EngineAudio.Get(first));
        // The landings, knocks, crashes and tyre loops every vehicle plays: the vehicle's start waits for them.
        Run(log, "event sounds", () => EventSounds.Get());
        Run(log, "background pictures", () =>
        {
            var shared = Backgrounds.BackdropPictures.Shared;
            var first = shared.LoadArea(Areas.AreaCatalogue.Standard.Endless);
            Backgrounds.BackdropPictures.Prepare(shared.Sky(Backgrounds.TimeOfDay.Dawn), shared.Sky(Backgrounds.TimeOfDay.Day), first[0], first[1], first[4], first[5]);
        });
        Run(log, "level files", () => Levels.LevelCatalog.Load());
        Run(log, "vehicle art", () =>
        {
            // What the first frame shows: the intact car and its wheels.
            var set = VehicleArt.Get(first);
            Backgrounds.BackdropPictures.Prepare(set.BodySprites[0].Texture, set.FrontSprites[0].Texture, set.RearSprites[0].Texture,
                set.NormalWheel.Texture, set.DamageIcon.Texture);
        });
    }

    /// <summary>
    /// Once the first frame is on screen: makes ahead, on worker threads, what later screens show (every vehicle's
    /// garage picture and damage icon, the chosen vehicle's damage stages), so that a first start paints them
    /// before they are needed and later starts find them on disk. Returns at once.
    /// </summary>
    public static void AfterFirstFrame(EngineServices services, VehicleTable vehicles)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(vehicles);
        var first = Chosen(services, vehicles);
        Run(services.Log, "vehicle pictures", () =>
        {
            var set = VehicleArt.Get(first);
            var cache = PictureCache.Shared;
            cache.MakeAhead(set.BodySprites.Concat(set.FrontSprites).Concat(set.RearSprites).Append(set.SemiBlurWheel).Append(set.BlurWheel)
                .Concat(set.PatchworkBody ?? []).Concat(set.PatchworkFront ?? []).Concat(set.PatchworkRear ?? []).Select(s => s.Texture));
            cache.MakeAhead(vehicles.SelectMany(b => new[] { VehicleArt.GaragePicture(b).Texture, VehicleArt.DamageIcon(b).Texture }));
        });
    }

    // The vehicle the profile has chosen, or the free one when it names none of the catalogue's.
    private static VehicleBlueprint Chosen(EngineServices services, VehicleTable vehicles)
    {
        int chosen = services.Preferences?.GetInt(ProfileKeys.SelectedVehicle) ?? 0;
        return vehicles[vehicles.Contains(chosen) ? chosen : 0];
    }

    private static void Run(DebugLog log, string what, Action work) => Task.Run(() =>
    {
        // A failure here is not lost: the game thread makes the same thing again when it needs it, and fails there.
        try { work(); }
        catch (Exception e) { log.Log($"Making the {what} ahead of time failed ({e.GetType().Name}: {e.Message}); the game makes them when it needs them."); }
    });
}
