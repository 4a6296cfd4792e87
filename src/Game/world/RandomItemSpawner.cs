using System.Numerics;
using Crestline.Engine.Scenes;

namespace Crestline.Game.World;

/// <summary>
/// Now and then puts a row of six birds on the ground: each time the row is placed (its start,
/// and every time the ground's pool shows it again somewhere new), with a chance of
/// <see cref="percentChance"/> percent, six copies of <see cref="cactusWren"/> are made as
/// children of the spawner, each 0.34 to 0.6 units further along x than the one before. Birds
/// still sitting or flying when the row is hidden go with it.
/// </summary>
public sealed class RandomItemSpawner : Component
{
    /// <summary>How many the row holds.</summary>
    public const int RowLength = 6;

    /// <summary>Chance of a row, in percent: 100 always, 0 never.</summary>
    public int percentChance = 10;

    /// <summary>The bird to copy.</summary>
    public Template cactusWren;

    /// <summary>Where the next copy goes; starts at the spawner's position.</summary>
    public Vector3 pos;

    private bool _started;

    protected override void Start()
    {
        _started = true;
        PlaceRow();
    }

    // The first enable comes before the start, which places the first row; later ones are a pooled
    // row shown again at its new place.
    protected override void OnEnable()
    {
        if (_started) PlaceRow();
    }

    protected override void OnDisable()
    {
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Destroy(Transform.GetChild(i).GameObject);
    }

    private void PlaceRow()
    {
        pos = Transform.Position;
        var random = Scene.Services.Stream("spawns");
        int roll = random.Range(1, 101);
        if (percentChance < roll) return;
        if (cactusWren == null)
        {
            Log.Log($"RandomItemSpawner on '{Name}' has no template to copy");
            return;
        }
        for (int i = 0; i < RowLength; i++)
        {
            pos.X += random.Range(0.34f, 0.6f);
            Instantiate(cactusWren, pos, 0f, Transform);
        }
    }
}
