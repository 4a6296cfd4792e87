/*
 * Holds a scene's objects twice: in All, in the order added, and in one list per name. Add and
 * Remove change both, Rename only the name lists, and a name lookup reads just the list of that
 * name.
 */
namespace Crestline.Engine.Scenes;

/// <summary>Objects of a scene by name and by tag, so lookups do not walk the whole tree.</summary>
internal sealed class ObjectIndex
{
    private readonly Dictionary<string, List<GameObject>> _byName = new(StringComparer.Ordinal);

    public readonly List<GameObject> All = new();

    public void Add(GameObject go)
    {
        All.Add(go);
        ListFor(go.Name).Add(go);
    }

    public void Remove(GameObject go)
    {
        All.Remove(go);
        if (_byName.TryGetValue(go.Name, out var list)) list.Remove(go);
    }

    /// <summary>
    /// Must follow every name change, since Remove searches the list of the current name. The
    /// object joins the end of its new list.
    /// </summary>
    public void Rename(GameObject go, string oldName, string newName)
    {
        if (_byName.TryGetValue(oldName, out var list)) list.Remove(go);
        ListFor(newName).Add(go);
    }

    public GameObject? FirstActive(string name)
    {
        if (!_byName.TryGetValue(name, out var list)) return null;
        for (int i = 0; i < list.Count; i++)
            if (list[i].ActiveInHierarchy && !list[i].IsDestroyed) return list[i];
        return null;
    }

    /// <summary>
    /// For a known name this is the live list, so later adds, removals and renames show in it.
    /// </summary>
    public IReadOnlyList<GameObject> Named(string name) => _byName.TryGetValue(name, out var list) ? list : Array.Empty<GameObject>();

    private List<GameObject> ListFor(string name)
    {
        if (!_byName.TryGetValue(name, out var list)) _byName[name] = list = new List<GameObject>();
        return list;
    }
}
