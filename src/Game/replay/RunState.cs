using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Replay;

/// <summary>
/// The fingerprint of where a run ended: the exact bits of every body of the car (place, turn,
/// speeds), its wear, and the run's statistics. Two runs share it only when they were the same run.
/// </summary>
public static class RunState
{
    /// <summary>Hash of the car under <paramref name="vehicle"/> (its root) and the run's <paramref name="distance"/>, <paramref name="coins"/> and <paramref name="steps"/>.</summary>
    public static ulong Hash(GameObject vehicle, int distance, int coins, int steps)
    {
        var h = new Fnv();
        h.Add(distance);
        h.Add(coins);
        h.Add(steps);
        if (vehicle == null || vehicle.IsDestroyed) return h.Value;
        foreach (var body in vehicle.GetComponentsInChildren<Rigidbody2D>())
        {
            h.Add(body.Position.X);
            h.Add(body.Position.Y);
            h.Add(body.Rotation);
            h.Add(body.Velocity.X);
            h.Add(body.Velocity.Y);
            h.Add(body.AngularVelocity);
        }
        var controls = vehicle.GetComponent<CarControls>();
        if (controls != null)
        {
            h.Add(controls.reportedAirtime);
            h.Add(controls.reportedFlips);
        }
        var damage = vehicle.GetComponentInChildren<Damage>();
        if (damage != null)
        {
            h.Add(damage.frontDamage);
            h.Add(damage.rearDamage);
            h.Add(damage.topDamage);
        }
        return h.Value;
    }

    private struct Fnv()
    {
        public ulong Value { get; private set; } = 14695981039346656037UL;

        public void Add(float f) => Add(BitConverter.SingleToInt32Bits(f));

        public void Add(int v)
        {
            for (int i = 0; i < 4; i++)
            {
                Value ^= (byte)(v >> (8 * i));
                Value *= 1099511628211UL;
            }
        }
    }
}
