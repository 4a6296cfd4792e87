/*
 * Works out by reflection which Component callbacks a type overrides and packs the answer into bit
 * flags. LifecycleMask.Of computes the flags on the first request for a type and caches them by
 * type. Scene reads them through Has to fill its update lists and to skip components without a
 * contact or world-shift callback.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Crestline.Engine.Scenes;

/// <summary>Which lifecycle steps a component type overrides, found once per type, so the loop only calls those.</summary>
[Flags]
internal enum LifecycleFlags
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    Collision = 8,
    Trigger = 16,
    WorldShift = 32,
}

internal readonly struct LifecycleMask
{
    private static readonly ConcurrentDictionary<Type, LifecycleFlags> Cache = new();

    public readonly LifecycleFlags Flags;

    private LifecycleMask(LifecycleFlags flags) => Flags = flags;

    /// <summary>
    /// True if any bit of f is set: a type overriding Update and OnTriggerExit2D holds 2 | 16 = 18,
    /// so Has(Trigger) tests 18 &amp; 16 = 16.
    /// </summary>
    public bool Has(LifecycleFlags f) => (Flags & f) != 0;

    public static LifecycleMask Of(Type type) => new(Cache.GetOrAdd(type, Compute));

    private static LifecycleFlags Compute(Type type)
    {
        var f = LifecycleFlags.None;
        if (Overrides(type, nameof(Component.FixedUpdate))) f |= LifecycleFlags.FixedUpdate;
        if (Overrides(type, nameof(Component.Update))) f |= LifecycleFlags.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) f |= LifecycleFlags.LateUpdate;
        if (Overrides(type, nameof(Component.OnCollisionEnter2D)) || Overrides(type, nameof(Component.OnCollisionStay2D)) || Overrides(type, nameof(Component.OnCollisionExit2D)))
            f |= LifecycleFlags.Collision;
        if (Overrides(type, nameof(Component.OnTriggerEnter2D)) || Overrides(type, nameof(Component.OnTriggerStay2D)) || Overrides(type, nameof(Component.OnTriggerExit2D)))
            f |= LifecycleFlags.Trigger;
        if (Overrides(type, nameof(Component.OnWorldShifted))) f |= LifecycleFlags.WorldShift;
        return f;
    }

    private static bool Overrides(Type type, string method)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Stops before Component, whose own declarations would match for every type.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            // A method that hides a callback with new is its own base definition, so it does not
            // count.
            foreach (var m in t.GetMethods(all | BindingFlags.DeclaredOnly))
                if (m.Name == method && m.GetBaseDefinition().DeclaringType == typeof(Component)) return true;
        }
        return false;
    }
}
