using Crestline.Engine.Scenes;


namespace Hillweave;

/// <summary>
/// The ground's root objects ("Terrain Manager", "Prefab Manager"): direct children of the streaming component's
/// object, looked up there active or not (the mode switch hides them) and made at the world origin when missing.
/// </summary>
internal static class GroundRoot
{
    /// <summary><paramref name="current"/> while it lives, else the child of the displayer's object named <paramref name="name"/>, or null.</summary>
    public static GameObject Find(TerrainDisplayer displayer, GameObject current, string name)
    {
        if (current != null && !current.IsDestroyed) return current;
        if (displayer.IsDestroyed || displayer.GameObject.IsDestroyed) return null;
        return displayer.Transform.Find(name)?.GameObject;
    }

    /// <summary><see cref="Find"/>, or a new root of that name under the displayer's object.</summary>
    public static GameObject Ensure(TerrainDisplayer displayer, GameObject current, string name)
    {
        var root = Find(displayer, current, name);
        if (root != null) return root;
        // Made at the world origin and kept there: the planes' vertices and the copies' positions are world coordinates.
        root = displayer.Scene.CreateObject(name);
        root.Transform.SetParent(displayer.Transform, true);
        return root;
    }
}
