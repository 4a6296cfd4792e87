using System.Numerics;
using Crestline.Engine.Scenes;

namespace Hillweave;

/// <summary>
/// The copies placed along the ground, in creation order, pooled by template name: a hidden copy of the
/// same template is shown again before a new one is made. Copies are never destroyed here.
/// </summary>
public sealed class PrefabPool
{
    /// <summary>One copy of the pool.</summary>
    public sealed class PrefabQueue
    {
        /// <summary>The copy.</summary>
        public GameObject Prefab { get; internal set; }

        /// <summary>Name of the template it was made from; the pool key.</summary>
        public string PrefabType { get; internal set; }

        /// <summary>In use and shown.</summary>
        public bool IsSpawned { get; internal set; }

        public override string ToString() => $"{PrefabType} {(IsSpawned ? "spawned" : "free")}";
    }

    private readonly Scene _scene;

    /// <param name="scene">Where new copies are made.</param>
    public PrefabPool(Scene scene) => _scene = scene ?? throw new ArgumentNullException(nameof(scene));

    /// <summary>Every copy, in creation order.</summary>
    public List<PrefabQueue> Prefabs { get; } = new();

    /// <summary>
    /// A shown copy of <paramref name="prefabToClone"/> at <paramref name="position"/>: the first free copy of the same
    /// <paramref name="type"/>, else a new one. With <paramref name="matchGroundAngle"/> and a non-zero
    /// <paramref name="angle"/> its local rotation becomes the angle; otherwise a reused copy keeps the tilt it had.
    /// </summary>
    public GameObject Add(Template prefabToClone, Vector3 position, float angle, string type, bool matchGroundAngle)
    {
        for (int i = 0; i < Prefabs.Count; i++)
        {
            var entry = Prefabs[i];
            if (entry.IsSpawned || entry.PrefabType != type) continue;
            if (entry.Prefab == null || entry.Prefab.IsDestroyed) { Prefabs.RemoveAt(i--); continue; } // destroyed by someone else
            var t = entry.Prefab.Transform;
            t.Position = position;
            if (angle != 0 && matchGroundAngle) t.LocalRotation = angle;
            entry.IsSpawned = true;
            entry.Prefab.SetActive(true);
            return entry.Prefab;
        }
        if (prefabToClone == null) throw new ArgumentNullException(nameof(prefabToClone), $"No free copy of '{type}' and no template to make one.");
        var copy = _scene.Instantiate(prefabToClone, position);
        if (angle != 0 && matchGroundAngle) copy.Transform.LocalRotation = angle;
        Prefabs.Add(new PrefabQueue { Prefab = copy, PrefabType = type, IsSpawned = true });
        copy.SetActive(true);
        return copy;
    }

    /// <summary>Marks the entry of <paramref name="prefab"/> free and hides the copy.</summary>
    public void Remove(GameObject prefab)
    {
        for (int i = 0; i < Prefabs.Count; i++)
        {
            var entry = Prefabs[i];
            if (!ReferenceEquals(entry.Prefab, prefab)) continue;
            entry.IsSpawned = false;
            if (!prefab.IsDestroyed) prefab.SetActive(false);
            return;
        }
    }

    /// <summary>
    /// Marks free and hides every copy whose x is left of <paramref name="beginX"/> (a copy exactly at it stays),
    /// in one walk over the entries; destroyed copies are skipped.
    /// </summary>
    public void HideLeftOf(float beginX)
    {
        for (int i = 0; i < Prefabs.Count; i++)
        {
            var entry = Prefabs[i];
            var copy = entry.Prefab;
            if (copy == null || copy.IsDestroyed || !(copy.Transform.Position.X < beginX)) continue;
            entry.IsSpawned = false;
            copy.SetActive(false);
        }
    }

    /// <summary>Forgets every entry (their copies were destroyed with the placement root).</summary>
    internal void Clear() => Prefabs.Clear();
}
