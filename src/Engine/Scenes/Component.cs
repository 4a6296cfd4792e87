using System.Collections;
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Physics;
using Crestline.Engine.Routines;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;
using Timer = Crestline.Engine.Routines.Timer;

namespace Crestline.Engine.Scenes;

/// <summary>
/// Base of every behaviour. The scene calls the lifecycle steps in this order:
/// <list type="number">
/// <item><see cref="Awake"/> once, when the object is first active (for a scene or template being built:
/// after the whole tree exists, so siblings can be found);</item>
/// <item><see cref="OnEnable"/> each time the component becomes enabled and active;</item>
/// <item><see cref="Start"/> once, before the first fixed step or frame that follows, after every Awake of its batch;</item>
/// <item>per fixed step (0.02 s): <see cref="FixedUpdate"/>, then physics, then collision and trigger callbacks;</item>
/// <item>per frame: <see cref="Update"/>, routines, <see cref="LateUpdate"/>, end-of-frame routines;</item>
/// <item><see cref="OnDisable"/> when disabled or deactivated, <see cref="OnDestroy"/> when destroyed.</item>
/// </list>
/// Collision and trigger callbacks reach every enabled component of the object that owns the collider
/// and, if different, of the object of its attached rigid body.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;
    private Transform? _transform;
    private Scene? _scene;

    /// <summary>The object this component is on. A component made but not yet added to an object has none: asking throws.</summary>
    public GameObject GameObject => _gameObject ?? throw NotAttached();

    /// <summary>The object's transform.</summary>
    public Transform Transform => _transform ?? throw NotAttached();

    /// <summary>The scene; shorthand for <c>GameObject.Scene</c>.</summary>
    public Scene Scene => _scene ?? throw NotAttached();

    /// <summary>Whether the component is on an object yet (<see cref="GameObject.AddComponent{T}(T)"/> puts it on one).</summary>
    public bool IsAttached => _gameObject != null;

    private InvalidOperationException NotAttached() =>
        new($"{GetType().Name} is not on an object yet; add it with GameObject.AddComponent before using it.");

    /// <summary>Frame and fixed-step time of the scene.</summary>
    public Time Time => Scene.Time;

    /// <summary>Touches of this frame.</summary>
    public Input Input => Scene.Input;

    /// <summary>The debug log.</summary>
    public DebugLog Log => Scene.Log;

    /// <summary>Name of the object, for convenience.</summary>
    public string Name => GameObject.Name;

    /// <summary>Tag of the object, for convenience.</summary>
    public string Tag => GameObject.Tag;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal int CreationOrder;
    internal bool InBatch;
    internal bool InLists;
    internal readonly LifecycleMask Mask;

    protected Component() => Mask = LifecycleMask.Of(GetType());

    /// <summary>True once destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Enabled components get their per-frame and per-step calls.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _scene?.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled, on an active object, and not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void Attach(GameObject go)
    {
        _gameObject = go;
        _transform = go.Transform;
        _scene = go.Scene;
    }

    // Lifecycle steps; each is called only when a subclass overrides it.
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    // Contact callbacks, reported after each physics step.
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }

    /// <summary>
    /// The whole world moved (the floating origin shifted, between two physics steps): this object's transform
    /// and every body already moved; add <see cref="WorldShift.Delta"/> to any world position the component keeps
    /// in a field of its own. Sent to every live component, enabled or not, so a sleeping one wakes up in step.
    /// </summary>
    protected internal virtual void OnWorldShifted(WorldShift shift) { }

    /// <summary>The first component of type <typeparamref name="T"/> on the same object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>The first component of type <typeparamref name="T"/> on the object or below it.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Starts a resumable routine owned by this component. It stops when the component is destroyed or its object deactivated.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        if (IsDestroyed) throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' is destroyed.");
        if (!GameObject.ActiveInHierarchy) throw new InvalidOperationException($"Routine started on inactive object '{GameObject.Name}'.");
        return Scene.Routines.Start(this, routine);
    }

    /// <summary>Stops one routine of this component.</summary>
    public void StopRoutine(Routine routine) => Scene.Routines.Stop(routine);

    /// <summary>Stops every routine and timer of this component.</summary>
    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> scaled seconds, then every <paramref name="interval"/> seconds.</summary>
    public Timer InvokeRepeating(Action action, float delay, float interval) => Scene.Routines.AddTimer(this, action, delay, interval);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="delay"/> scaled seconds.</summary>
    public Timer Invoke(Action action, float delay) => Scene.Routines.AddTimer(this, action, delay, -1f);

    /// <summary>Cancels every timer of this component.</summary>
    public void CancelInvoke() => Scene.Routines.CancelTimers(this);

    /// <summary>Makes a copy of a template; see <see cref="Scene.Instantiate(Template, Vector3, float, Transform)"/>.</summary>
    public GameObject Instantiate(Template template, Vector3 position, float rotation = 0f, Transform? parent = null)
        => Scene.Instantiate(template, position, rotation, parent);

    /// <summary>Destroys an object at the end of this frame.</summary>
    public void Destroy(GameObject gameObject) => Scene.Destroy(gameObject);

    public override string ToString() => $"{GetType().Name} on '{_gameObject?.Name}'";
}
