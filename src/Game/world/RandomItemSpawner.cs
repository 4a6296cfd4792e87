using System.Numerics;
using Crestline.Engine;

namespace Crestline.Game.World;

/// <summary>
/// Now and then puts a row of six birds on the ground: at start, with a chance of
/// <see cref="percentChance"/> percent, six copies of <see cref="cactusWren"/> are made as
/// children of the spawner, each 0.34 to 0.6 units further along x than the one before.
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

    protected override void Start()
    {
        pos = Transform.Position;
        var random = Scene.Services.Random;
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
