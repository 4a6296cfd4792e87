#nullable enable
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Flow;
using Crestline.Game.Profile;
using Crestline.Game.Run;

namespace Crestline.Game.World;

/// <summary>
/// What the objects made while the game runs (vehicles, props, challenge levels) are linked to:
/// the managers and the few scene objects they report to or read. The main scene makes one when
/// it is composed and sets <see cref="Link"/> as the scene's <see cref="Scene.Linker"/>, so every
/// tree made from a template hands it to its <see cref="IWorldPart"/> components before they wake.
/// A small test world gives only what it has; a part marks what the game must give it with
/// <see cref="RequiredAttribute"/>, and the scene check holds the main scene to that.
/// </summary>
public sealed record WorldLinks
{
    /// <summary>The run's distance and speed, and the vehicle in play.</summary>
    public RaceStats? RaceStats { get; init; }
    /// <summary>The profile store.</summary>
    public SaveLoad? Profile { get; init; }
    /// <summary>The roster that spawns the vehicle.</summary>
    public Vehicle.VehicleController? Vehicles { get; init; }
    /// <summary>The run being played: it ends, restarts and counts what the vehicle does for the day.</summary>
    public Run.RunSession? Run { get; init; }
    /// <summary>The day's challenges (their panel).</summary>
    public Services.DailyChallengeTracker? Daily { get; init; }
    /// <summary>The endless run's card.</summary>
    public GameOver? RunEnd { get; init; }
    /// <summary>The run's recorder of the drive input, and the source of it while a replay plays.</summary>
    public Replay.ReplayRecorder? Replay { get; init; }
    /// <summary>The challenge campaign.</summary>
    public LevelController? Levels { get; init; }
    /// <summary>The mode switch; none on the test track, which runs as endless.</summary>
    public GameModeSetter? Modes { get; init; }
    /// <summary>The garage, whose open screen keeps the drive controls off.</summary>
    public Garage? Garage { get; init; }
    /// <summary>The day-night cycle, whose light the ground, the props and the vehicle share.</summary>
    public DayNightCycle? Cycle { get; init; }
    /// <summary>The stray sounds (a coin's chime).</summary>
    public SoundBoard? Sounds { get; init; }
    /// <summary>The follow camera.</summary>
    public FollowCamera? Camera { get; init; }
    /// <summary>The areas the road runs through: what the dust and the tyres of the area being driven look and sound like.</summary>
    public Content.Areas.AreaCatalogue Areas { get; init; } = Content.Areas.AreaCatalogue.Standard;
    /// <summary>The endless road's areas as it is driven (none on the test track or a level start): the dust and the tyres of the area the road is in.</summary>
    public RoadAreas? Road { get; init; }
    /// <summary>The damage display's front figure.</summary>
    public Label? FrontDamage { get; init; }
    /// <summary>The damage display's rear figure.</summary>
    public Label? RearDamage { get; init; }

    /// <summary>Hands these links to every <see cref="IWorldPart"/> on <paramref name="root"/> and below it, inactive ones included.</summary>
    public void Link(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var part in root.GetComponentsInChildren<IWorldPart>(includeInactive: true)) part.Link(this);
    }

    /// <summary>Hands these links to the <see cref="IWorldPart"/> components of each of <paramref name="objects"/> (not their children).</summary>
    public void LinkEach(IEnumerable<GameObject> objects)
    {
        ArgumentNullException.ThrowIfNull(objects);
        foreach (var go in objects)
            foreach (var component in go.Components)
                if (component is IWorldPart part && !component.IsDestroyed) part.Link(this);
    }
}

/// <summary>A component of a template that takes its collaborators from the scene's <see cref="WorldLinks"/> when a copy is made.</summary>
public interface IWorldPart
{
    /// <summary>Called once per copy, after the tree is built and before it wakes.</summary>
    void Link(WorldLinks links);
}
