using System.Numerics;

namespace Crestline.Engine.Scenes;

/// <summary>
/// Position (3D, z is depth away from the camera), rotation about z in degrees
/// (counter-clockwise positive) and scale of an object, relative to its parent.
/// World values are computed on demand from the chain of parents.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    /// <summary>The object this transform belongs to.</summary>
    public GameObject GameObject { get; }

    /// <summary>Bumped on every change of this transform or an ancestor's; physics uses it to notice moves.</summary>
    public int Version { get; private set; }

    public Transform? Parent => _parent;

    internal List<Transform> ChildList => _children;

    public int ChildCount => _children.Count;

    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)_children.Count) throw new ArgumentOutOfRangeException(nameof(index), $"'{GameObject.Name}' has {_children.Count} children.");
        return _children[index];
    }

    /// <summary>The direct child called <paramref name="name"/>, or a descendant when the name holds '/' separated steps; null when there is none.</summary>
    public Transform? Find(string name)
    {
        if (name.Contains('/'))
        {
            var t = this;
            foreach (var part in name.Split('/'))
            {
                t = t.Find(part);
                if (t == null) return null;
            }
            return t;
        }
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].GameObject.Name == name && !_children[i].GameObject.IsDestroyed) return _children[i];
        return null;
    }

    /// <summary>A descendant at any depth called <paramref name="name"/>, depth first; null when there is none.</summary>
    public Transform? FindDeep(string name)
    {
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i];
            if (c.GameObject.Name == name && !c.GameObject.IsDestroyed) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { CheckFinite(value); _localPosition = value; Touch(); }
    }

    /// <summary>Rotation about z relative to the parent, in degrees.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { if (!float.IsFinite(value)) throw new ArgumentException($"Non-finite rotation on '{GameObject.Name}'."); _localRotation = value; Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { CheckFinite(value); _localScale = value; Touch(); }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => LocalPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z in degrees.</summary>
    public float Rotation
    {
        get => _parent == null ? _localRotation : _parent.Rotation + _localRotation;
        set => LocalRotation = _parent == null ? value : value - _parent.Rotation;
    }

    /// <summary>The product of the scales up the chain (rotation is ignored, as it is in 2D games).</summary>
    public Vector3 LossyScale => _parent == null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, float rotation) =>
        SetLocalPose(_parent == null ? position : _parent.InverseTransformPoint(position), _parent == null ? rotation : rotation - _parent.Rotation);

    /// <summary>
    /// Sets local position and rotation with one change notice: children are walked once, not once per
    /// value (physics writes every moving body back this way each step).
    /// </summary>
    internal void SetLocalPose(Vector3 localPosition, float localRotation)
    {
        CheckFinite(localPosition);
        if (!float.IsFinite(localRotation)) throw new ArgumentException($"Non-finite rotation on '{GameObject.Name}'.");
        _localPosition = localPosition;
        _localRotation = localRotation;
        Touch();
    }

    /// <summary>The transform's x axis in world space.</summary>
    public Vector2 Right
    {
        get { float r = Rotation * MathF.PI / 180f; return new Vector2(MathF.Cos(r), MathF.Sin(r)); }
    }

    /// <summary>The transform's y axis in world space.</summary>
    public Vector2 Up
    {
        get { float r = Rotation * MathF.PI / 180f; return new Vector2(-MathF.Sin(r), MathF.Cos(r)); }
    }

    /// <summary>Local point to world point.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = LocalToParent(local);
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    public Vector2 TransformPoint(Vector2 local) { var p = TransformPoint(new Vector3(local, 0)); return new Vector2(p.X, p.Y); }

    /// <summary>World point to local point.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        return ParentToLocal(p);
    }

    public Vector2 InverseTransformPoint(Vector2 world) { var p = InverseTransformPoint(new Vector3(world, 0)); return new Vector2(p.X, p.Y); }

    /// <summary>Rotates a local direction into world space (no scale).</summary>
    public Vector2 TransformDirection(Vector2 local)
    {
        float r = Rotation * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(local.X * c - local.Y * s, local.X * s + local.Y * c);
    }

    private Vector3 LocalToParent(Vector3 p)
    {
        float x = p.X * _localScale.X, y = p.Y * _localScale.Y;
        float r = _localRotation * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector3(x * c - y * s + _localPosition.X, x * s + y * c + _localPosition.Y, p.Z * _localScale.Z + _localPosition.Z);
    }

    private Vector3 ParentToLocal(Vector3 p)
    {
        float x = p.X - _localPosition.X, y = p.Y - _localPosition.Y;
        float r = -_localRotation * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        float rx = x * c - y * s, ry = x * s + y * c;
        return new Vector3(
            _localScale.X == 0 ? 0 : rx / _localScale.X,
            _localScale.Y == 0 ? 0 : ry / _localScale.Y,
            _localScale.Z == 0 ? 0 : (p.Z - _localPosition.Z) / _localScale.Z);
    }

    /// <summary>Moves this transform under <paramref name="parent"/> (null for the scene root).</summary>
    /// <param name="parent">The new parent, or null for the scene root.</param>
    /// <param name="worldPositionStays">Keep the world pose (true) or the local values (false).</param>
    public void SetParent(Transform parent, bool worldPositionStays = true)
    {
        GameObject.ThrowIfDestroyed();
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{parent.GameObject.Name}'.");
        if (parent != null && parent.GameObject.Scene != GameObject.Scene) throw new InvalidOperationException("Parent lives in another scene.");
        Vector3 worldPos = Position; float worldRot = Rotation; Vector3 worldScale = LossyScale;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            var ps = parent == null ? Vector3.One : parent.LossyScale;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            _localRotation = parent == null ? worldRot : worldRot - parent.Rotation;
            _localPosition = parent == null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        Touch();
        GameObject.Scene.OnParentChanged(GameObject);
        GameObject.RefreshActiveInHierarchy();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    private void Touch()
    {
        Version++;
        for (int i = 0; i < _children.Count; i++) _children[i].Touch();
    }

    private void CheckFinite(Vector3 v)
    {
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            throw new ArgumentException($"Non-finite vector {v} on '{GameObject.Name}'.");
    }
}
