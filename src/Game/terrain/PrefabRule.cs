using System.Numerics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;

namespace Hillweave;

/// <summary>
/// One kind of object placed along the ground: which template to copy, how far apart copies or groups
/// stand, how many make a group, on which slopes and in which x range they may stand, and whether they
/// tilt with the ground. The rule also carries its own progress (<see cref="CurrentLocation"/>,
/// <see cref="LastPrefabLocation"/>), which survives a new manager; <see cref="TerrainDisplayer.Cleanup"/>
/// zeroes it.
/// <para>
/// The template is <see cref="PrefabToClone"/> when set, else the template registered under
/// <see cref="PrefabName"/> in the scene's <see cref="Scene.Templates"/>, looked up at each placement pass so
/// templates registered after the ground was built are found. A name that is not registered skips this
/// rule (one log line per rule) and the other rules go on.
/// </para>
/// </summary>
public sealed class PrefabRule
{
    /// <summary>Offset of a copy from its ground point, in the copy's own (possibly tilted) frame.</summary>
    public Vector3 Offset { get; set; }

    /// <summary>What is copied; its name is the pool key. Takes precedence over <see cref="PrefabName"/>.</summary>
    public Template PrefabToClone { get; set; }

    /// <summary>Name of a template in <see cref="Scene.Templates"/>, used when <see cref="PrefabToClone"/> is not set.</summary>
    public string PrefabName { get; set; }

    /// <summary>Least x distance from the last placement to the next.</summary>
    public float MinRepeatDistance { get; set; }

    /// <summary>Largest x distance from the last placement to the next.</summary>
    public float MaxRepeatDistance { get; set; }

    /// <summary>Least number of copies placed together.</summary>
    public int MinGroupSize { get; set; } = 1;

    /// <summary>Group sizes are drawn below this (it is never drawn itself) unless it equals <see cref="MinGroupSize"/>.</summary>
    public int MaxGroupSize { get; set; } = 1;

    /// <summary>Least distance along the ground between members of a group.</summary>
    public float MinGroupSpacing { get; set; }

    /// <summary>Largest distance along the ground between members of a group.</summary>
    public float MaxGroupSpacing { get; set; }

    /// <summary>Degrees; least ground slope at a copy's point (positive = rising).</summary>
    public float MinSlope { get; set; } = -90f;

    /// <summary>Degrees; largest ground slope at a copy's point.</summary>
    public float MaxSlope { get; set; } = 90f;

    /// <summary>Tilt each copy to the ground slope at its point.</summary>
    public bool MatchGroundAngle { get; set; }

    /// <summary>Zero; x distances are measured from it.</summary>
    public Vector3 StartLocation { get; set; }

    /// <summary>The ground vertex the manager looked at last.</summary>
    public Vector3 CurrentLocation { get; set; }

    /// <summary>The last placement point (placed or filtered out); zero until the rule is anchored on the ground.</summary>
    public Vector3 LastPrefabLocation { get; set; }

    /// <summary>Keep copies at or beyond <see cref="MinDistance"/>.</summary>
    public bool UseMinDistance { get; set; }

    /// <summary>Least world x at which a copy may stand.</summary>
    public float MinDistance { get; set; }

    /// <summary>Keep copies at or before <see cref="MaxDistance"/>.</summary>
    public bool UseMaxDistance { get; set; }

    /// <summary>Largest world x at which a copy may stand.</summary>
    public float MaxDistance { get; set; }

    // The random source the derived values draw from; the placement manager hands it its scene's.
    internal RandomSource Random;

    // Set once the missing template name has been reported, so a pass every 0.2 s does not flood the log.
    internal bool MissingTemplateReported;

    private static readonly RandomSource Fallback = new();

    private RandomSource Rng => Random ?? Fallback;

    /// <summary>
    /// The distance to the next placement: <see cref="MaxRepeatDistance"/> when the bounds are equal, else
    /// a random value between them (both included), drawn afresh at every read.
    /// </summary>
    public float RepeatDistance => MinRepeatDistance == MaxRepeatDistance ? MaxRepeatDistance : Rng.Range(MinRepeatDistance, MaxRepeatDistance);

    /// <summary>
    /// The size of a group: <see cref="MinGroupSize"/> when the bounds are equal, else a random integer from
    /// <see cref="MinGroupSize"/> up to <see cref="MaxGroupSize"/> − 1, drawn afresh at every read.
    /// </summary>
    public int GroupSize => MinGroupSize == MaxGroupSize ? MinGroupSize : Rng.Range(MinGroupSize, MaxGroupSize);

    /// <summary>The distance between two group members, drawn afresh at every read like <see cref="RepeatDistance"/>.</summary>
    public float GroupSpacing => MinGroupSpacing == MaxGroupSpacing ? MaxGroupSpacing : Rng.Range(MinGroupSpacing, MaxGroupSpacing);

    /// <summary>How far along x the manager has looked: <see cref="CurrentLocation"/>.x − <see cref="StartLocation"/>.x.</summary>
    public float DistanceTraveled => CurrentLocation.X - StartLocation.X;

    /// <summary>True when the current location lies beyond the last placement by at least <paramref name="repeatDistance"/>.</summary>
    public bool AddPrefab(float repeatDistance) =>
        CurrentLocation.X > LastPrefabLocation.X && MathF.Abs(CurrentLocation.X - LastPrefabLocation.X) >= repeatDistance;

    /// <summary>The x where the next placement is due.</summary>
    public float NextPrefabXLocation(float repeatDistance) => LastPrefabLocation.X + repeatDistance;

    /// <summary>
    /// Places one copy at <paramref name="position"/> from <paramref name="pool"/>, under <paramref name="prefabManager"/>,
    /// tilted by <paramref name="angle"/> if the rule matches the ground angle, then moved by <see cref="Offset"/>
    /// in the copy's own frame. Returns the copy.
    /// </summary>
    public GameObject InstantiatePrefab(Vector3 position, GameObject prefabManager, PrefabPool pool, float angle) =>
        InstantiatePrefab(PrefabToClone, position, prefabManager, pool, angle);

    internal GameObject InstantiatePrefab(Template template, Vector3 position, GameObject prefabManager, PrefabPool pool, float angle)
    {
        if (template == null) throw new InvalidOperationException($"{this} has no template to copy.");
        var copy = pool.Add(template, position, angle, template.Name, MatchGroundAngle);
        if (prefabManager != null && !prefabManager.IsDestroyed) copy.Transform.SetParent(prefabManager.Transform, true);
        var t = copy.Transform;
        var turned = t.TransformDirection(new Vector2(Offset.X, Offset.Y));
        t.Position += new Vector3(turned.X, turned.Y, Offset.Z);
        return copy;
    }

    public override string ToString() => $"PrefabRule '{PrefabToClone?.Name ?? PrefabName ?? "(no template)"}'";
}
