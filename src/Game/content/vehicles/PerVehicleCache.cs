using System.Collections.Concurrent;

namespace Crestline.Game.Content.Vehicles;

/// <summary>
/// Things made from a vehicle's table entry (its sprites, its engine loops), made once per key and
/// then shared; a changed entry under the same key replaces what was made from the old one. Two
/// threads asking at once for the same key share one making. Thread-safe.
/// </summary>
internal sealed class PerVehicleCache<TKey, T> where TKey : notnull
{
    private readonly ConcurrentDictionary<TKey, Lazy<(VehicleBlueprint Made, T Value)>> _entries = new();

    /// <summary>What <paramref name="make"/> made for <paramref name="key"/> from an entry equal to <paramref name="blueprint"/>, made now if there is none.</summary>
    public T Get(TKey key, VehicleBlueprint blueprint, Func<VehicleBlueprint, T> make)
    {
        ArgumentNullException.ThrowIfNull(blueprint);
        ArgumentNullException.ThrowIfNull(make);
        while (true)
        {
            var entry = _entries.GetOrAdd(key, _ => Making(blueprint, make));
            var (made, value) = entry.Value;
            if (SameEntry(made, blueprint)) return value;
            var fresh = Making(blueprint, make);
            if (_entries.TryUpdate(key, fresh, entry)) return fresh.Value.Value;
        }
    }

    private static Lazy<(VehicleBlueprint Made, T Value)> Making(VehicleBlueprint blueprint, Func<VehicleBlueprint, T> make)
        => new(() => (blueprint, make(blueprint)), LazyThreadSafetyMode.ExecutionAndPublication);

    private static bool SameEntry(VehicleBlueprint a, VehicleBlueprint b) => ReferenceEquals(a, b) || a.Equals(b);
}
