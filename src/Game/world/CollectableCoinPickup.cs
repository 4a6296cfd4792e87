using System.Numerics;
using Crestline.Engine.Audio;
using Crestline.Engine.Inputs;
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;

namespace Crestline.Game.World;

/// <summary>
/// A coin in a challenge level. The first time any part of the vehicle is inside its trigger it
/// chimes, adds <see cref="value"/> coins to the level's tally and then shoots upwards, faster
/// every frame, until it is destroyed one second later. It counts once however many parts touch it.
/// Needs a trigger collider on its object; the chime is the clip of <see cref="audioSource"/>.
/// </summary>
public sealed class CollectableCoinPickup : Component, IWorldPart
{
    // From the scene when the coin is made: the run that tallies it (in the challenge mode only).
    [Required] private Run.RunSession run;

    void IWorldPart.Link(WorldLinks links) => run = links.Run;

    /// <summary>The sound source on the coin's own object, found at start; plays the chime.</summary>
    public AudioSource audioSource;

    /// <summary>True once collected.</summary>
    public bool coinHit;

    /// <summary>Seconds since the coin was collected, up to 1.</summary>
    public float t;

    /// <summary>Coins this pickup is worth.</summary>
    public int value = 10;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource == null) Log.Log($"CollectableCoinPickup on '{Name}' has no AudioSource; it collects silently");
    }

    // The first step inside counts as staying too, so a wheel that crosses the coin within one step still collects it.
    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other);

    protected override void OnTriggerStay2D(Collider2D other) => Touch(other);

    private void Touch(Collider2D other)
    {
        if (coinHit || !Vehicle.VehiclePartNames.IsVehiclePart(other.GameObject.Name)) return;
        coinHit = true;
        audioSource?.Play();
        GainCoins(value);
    }

    protected override void Update()
    {
        if (!coinHit) return;
        if (t < 1f)
        {
            t += Time.DeltaTime;
            // A step of lerp(0, 1, t) every frame: the coin speeds up as it goes.
            var p = Transform.Position;
            Transform.Position = new Vector3(p.X, p.Y + MathUtil.Lerp(0f, 1f, t), 0f);
        }
        if (t >= 1f) Destroy(GameObject);
    }

    // Adds the collected coins to the run's tally, in the challenge mode only.
    private void GainCoins(int coins)
    {
        if (run != null && run.Mode == Run.RunMode.Challenge) run.Collect(coins);
    }
}
