#nullable enable
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using Crestline.Engine.Services;

namespace Crestline.Engine.Scenes;

/// <summary>
/// Checks that every <see cref="RequiredAttribute"/> field of every component is set: on the
/// whole scene once it is composed, or on one object tree made later from a template. Objects and
/// components that are inactive or disabled are checked too: a screen that is shut at start still
/// needs its links when it opens.
/// </summary>
public static class SceneCheck
{
    // The marked fields of each component type, found once per type (most types have none).
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RequiredFields = new();

    /// <summary>Every missing reference in <paramref name="scene"/>, as <c>object.Component.field</c> lines; empty when all are set.</summary>
    public static List<string> Missing(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var missing = new List<string>();
        foreach (var go in scene.Objects) CheckObject(go, missing);
        return missing;
    }

    /// <summary>Every missing reference on <paramref name="root"/> and the objects below it.</summary>
    public static List<string> Missing(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var missing = new List<string>();
        CheckTree(root, missing);
        return missing;
    }

    /// <summary>
    /// Throws <see cref="SceneCheckException"/> naming the missing references of
    /// <paramref name="scene"/>, after writing the same one line to the scene's log.
    /// </summary>
    public static void Verify(Scene scene) => Throw(scene.Log, Missing(scene));

    /// <summary>As <see cref="Verify(Scene)"/> for the tree under <paramref name="root"/>.</summary>
    public static void Verify(GameObject root) => Throw(root.Scene.Log, Missing(root));

    private static void Throw(DebugLog? log, List<string> missing)
    {
        if (missing.Count == 0) return;
        var error = new SceneCheckException(missing);
        log?.Log(error.Message);
        throw error;
    }

    private static void CheckTree(GameObject go, List<string> missing)
    {
        CheckObject(go, missing);
        var children = go.Transform.ChildList;
        for (int i = 0; i < children.Count; i++) CheckTree(children[i].GameObject, missing);
    }

    private static void CheckObject(GameObject go, List<string> missing)
    {
        if (go.IsDestroyed) return;
        foreach (var component in go.Components)
        {
            if (component.IsDestroyed) continue;
            foreach (var field in FieldsOf(component.GetType()))
            {
                string? fault = Fault(field.GetValue(component));
                if (fault != null) missing.Add($"{PathOf(go)}.{component.GetType().Name}.{field.Name} {fault}");
            }
        }
    }

    /// <summary>Why a value does not count as set, or null when it does.</summary>
    private static string? Fault(object? value)
    {
        if (value == null) return "is not set";
        if (Gone(value)) return "holds a destroyed object";
        if (value is IList list && value is not string)
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] == null) return $"has no entry {i}";
                if (Gone(list[i]!)) return $"entry {i} is a destroyed object";
            }
        return null;
    }

    private static bool Gone(object value) =>
        value is Component { IsDestroyed: true } || value is GameObject { IsDestroyed: true };

    private static FieldInfo[] FieldsOf(Type type) => RequiredFields.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // Private fields are not inherited in reflection, so every class of the chain is asked.
        for (var c = t; c != null && c != typeof(Component); c = c.BaseType)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (f.IsDefined(typeof(RequiredAttribute), inherit: false)) fields.Add(f);
        return fields.ToArray();
    });

    /// <summary>The object's name with its parents', "In Game UI/Pause Button".</summary>
    private static string PathOf(GameObject go)
    {
        string path = go.Name;
        for (var t = go.Transform.Parent; t != null; t = t.Parent) path = t.GameObject.Name + "/" + path;
        return path;
    }
}

/// <summary>A composed scene lacks references its components need; the message names each one.</summary>
public sealed class SceneCheckException : InvalidOperationException
{
    public SceneCheckException(IReadOnlyList<string> missing)
        : base($"Scene check failed: {string.Join("; ", missing)}") => Missing = missing;

    /// <summary>Each missing reference, as <c>object.Component.field</c> and what is wrong with it.</summary>
    public IReadOnlyList<string> Missing { get; }
}
