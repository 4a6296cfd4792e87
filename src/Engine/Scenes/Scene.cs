using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Routines;
using Crestline.Engine.Services;
using Crestline.Engine.Timing;

namespace Crestline.Engine.Scenes;

/// <summary>
/// The world: every object, the frame loop, time, touches, physics, routines and the services.
/// One frame (<see cref="Tick"/>) runs, in order:
/// <list type="number">
/// <item>start steps of components that have not started;</item>
/// <item>as many fixed steps as the accumulated scaled time allows, each: fixed updates, the physics step, contact callbacks;</item>
/// <item>updates; timers and routines; late updates; end-of-frame routines;</item>
/// <item>objects destroyed with <see cref="Destroy(GameObject)"/> are removed.</item>
/// </list>
/// The host draws after <see cref="Tick"/> returns. Everything runs on the thread that calls <see cref="Tick"/>.
/// </summary>
public sealed partial class Scene
{
    internal readonly ObjectIndex Index = new();
    internal readonly RoutineRunner Routines;

    private readonly List<Component> _pendingAwake = new();
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _fixedUpdaters = new();
    private readonly List<Component> _updaters = new();
    private readonly List<Component> _lateUpdaters = new();
    private readonly List<GameObject> _pendingDestroy = new();
    private int _batchDepth;
    private int _nextCreationOrder;
    private bool _listsDirty;

    /// <param name="services">Log, preferences, web, clock and random; tests pass their own.</param>
    public Scene(EngineServices? services = null)
    {
        Services = services ?? EngineServices.CreateDefault();
        Routines = new RoutineRunner(this);
        Physics = new PhysicsWorld(this);
        Rendering = new RenderRegistry();
    }

    public EngineServices Services { get; }
    public DebugLog Log => Services.Log;
    public Time Time { get; } = new();
    public Input Input { get; } = new();
    public PhysicsWorld Physics { get; }

    /// <summary>Cameras, renderers, canvases and audio sources that the host draws and plays.</summary>
    public RenderRegistry Rendering { get; }

    /// <summary>
    /// Runs on every object tree made from a template (<see cref="Instantiate(Template, Vector3, float, Transform)"/>),
    /// once it is built and placed and before it wakes: the scene's composition gives the new parts
    /// their collaborators here, so a template shared by many scenes needs no look-ups by name.
    /// Trees made inside another template's build are linked on their own and again with it.
    /// </summary>
    public Action<GameObject>? Linker { get; set; }

    /// <summary>Templates by name, for data that names them (levels, placement rules).</summary>
    public Dictionary<string, Template> Templates { get; } = new(StringComparer.Ordinal);

    /// <summary>Live objects (not yet destroyed), in creation order.</summary>
    public IReadOnlyList<GameObject> Objects => Index.All;

    /// <summary>Number of routines alive; a soak test watches it.</summary>
    public int RoutineCount => Routines.Count;

    /// <summary>Objects made since the scene was (empty objects and template copies alike); benchmarks tell frames that build from frames that only run with it.</summary>
    public long ObjectsCreated { get; private set; }

    /// <summary>True while a batch is being built and its components wait to wake.</summary>
    public bool IsBuilding => _batchDepth > 0;

    // ---- Building -------------------------------------------------------------------------

    /// <summary>Makes an empty object at the root, or under <paramref name="parent"/>.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var go = new GameObject(this, name);
        Index.Add(go);
        ObjectsCreated++;
        if (parent != null) go.Transform.SetParent(parent, false);
        return go;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with waking deferred, then wakes every component it added in
    /// creation order; so all creation steps of the batch run after the whole batch exists, and all
    /// start steps after every creation step. A build that throws (a failed scene check, say) wakes
    /// nothing: a half-made scene must not start running on the way out.
    /// </summary>
    public void Build(Action<Scene> build)
    {
        BeginBatch();
        try { build(this); }
        catch
        {
            AbandonBatch();
            throw;
        }
        EndBatch();
    }

    // The components of a failed build stay marked as in a batch, so activating their objects
    // later does not wake them either.
    private void AbandonBatch()
    {
        if (--_batchDepth > 0) return;
        _pendingAwake.Clear();
    }

    /// <summary>Makes a fresh copy of <paramref name="template"/> at a world position and rotation (degrees).</summary>
    public GameObject Instantiate(Template template, Vector3 position, float rotation = 0f, Transform? parent = null)
    {
        if (template == null) throw new ArgumentNullException(nameof(template));
        BeginBatch();
        GameObject root;
        try
        {
            root = CreateObject(template.Name);
            root.TemplateName = template.Name;
            template.Build(root);
            if (parent != null) root.Transform.SetParent(parent, false);
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            Linker?.Invoke(root);
        }
        finally { EndBatch(); }
        return root;
    }

    /// <summary>Instantiates the registered template of that name.</summary>
    public GameObject Instantiate(string templateName, Vector3 position, float rotation = 0f, Transform? parent = null)
    {
        if (!Templates.TryGetValue(templateName, out var t)) throw new KeyNotFoundException($"No template named '{templateName}'.");
        return Instantiate(t, position, rotation, parent);
    }

    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (_batchDepth == 0) throw new InvalidOperationException("EndBatch without BeginBatch.");
        if (--_batchDepth > 0) return;
        // Components added by the awake steps themselves join the same pass.
        for (int i = 0; i < _pendingAwake.Count; i++)
        {
            var c = _pendingAwake[i];
            c.InBatch = false;
            if (!c.IsDestroyed) Wake(c);
        }
        _pendingAwake.Clear();
    }

    // ---- Lookup ---------------------------------------------------------------------------

    /// <summary>The first active object of that name, or null.</summary>
    public GameObject? Find(string name) => Index.FirstActive(name);

    /// <summary>Every live object of that name, active or not.</summary>
    public IReadOnlyList<GameObject> FindAll(string name) => Index.Named(name);

    /// <summary>The first active object with that tag, or null.</summary>
    public GameObject? FindWithTag(string tag)
    {
        var all = Index.All;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Tag == tag && all[i].ActiveInHierarchy) return all[i];
        return null;
    }

    /// <summary>Every active object with that tag.</summary>
    public List<GameObject> FindAllWithTag(string tag)
    {
        var list = new List<GameObject>();
        var all = Index.All;
        for (int i = 0; i < all.Count; i++)
            if (all[i].Tag == tag && all[i].ActiveInHierarchy) list.Add(all[i]);
        return list;
    }

    /// <summary>The first active, enabled component of type <typeparamref name="T"/> in the scene, or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        var all = Index.All;
        for (int i = 0; i < all.Count; i++)
        {
            if (!all[i].ActiveInHierarchy) continue;
            var c = all[i].GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ---- Destroying -----------------------------------------------------------------------

    /// <summary>Destroys the object and its children at the end of the frame (it stays findable until then).</summary>
    public void Destroy(GameObject go)
    {
        if (go == null || go.IsDestroyed || go.IsPendingDestroy) return;
        go.IsPendingDestroy = true;
        _pendingDestroy.Add(go);
    }

    /// <summary>Destroys one component at the end of the frame.</summary>
    public void Destroy(Component component)
    {
        if (component == null || component.IsDestroyed) return;
        _pendingComponentDestroy.Add(component);
    }

    private readonly List<Component> _pendingComponentDestroy = new();

    /// <summary>Destroys the object and its children now: nothing of it is findable afterwards.</summary>
    public void DestroyImmediate(GameObject go)
    {
        if (go == null || go.IsDestroyed) return;
        var children = go.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) DestroyImmediate(children[i].GameObject);
        var comps = go.ComponentList;
        for (int i = comps.Count - 1; i >= 0; i--) TearDown(comps[i]);
        Routines.StopForObject(go);
        go.IsDestroyed = true;
        go.IsPendingDestroy = false;
        var parent = go.Transform.Parent;
        if (parent != null) parent.ChildList.Remove(go.Transform);
        Index.Remove(go);
        _listsDirty = true;
    }

    /// <summary>Removes one component now.</summary>
    public void DestroyImmediate(Component component)
    {
        if (component == null || component.IsDestroyed) return;
        TearDown(component);
        component.GameObject.ComponentList.Remove(component);
    }

    private void TearDown(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) Disable(c);
        bool awoken = c.Awoken;
        c.IsDestroyed = true;
        Routines.StopAll(c);
        _listsDirty = true;
        if (awoken) Guard(c, static x => x.OnDestroy(), "OnDestroy");
    }

    // ---- The frame --------------------------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realDelta"/> real seconds.</summary>
    public void Tick(float realDelta)
    {
        if (_batchDepth > 0) throw new InvalidOperationException("Cannot run a frame while a batch is being built.");
        Time.BeginFrame(realDelta);
        RunPendingStarts();

        while (Time.FixedStepDue)
        {
            Time.InFixedStep = true;
            KeepOriginNear();
            RunPendingStarts();
            RunList(_fixedUpdaters, LifecycleFlags.FixedUpdate);
            Physics.Step(Time.FixedDeltaTime);
            Time.AdvanceFixedStep();
            Time.InFixedStep = false;
        }

        RunPendingStarts();
        RunList(_updaters, LifecycleFlags.Update);
        Routines.RunFrame();
        RunList(_lateUpdaters, LifecycleFlags.LateUpdate);
        Routines.RunEndOfFrame();
        FlushDestroys();
        if (_listsDirty) Compact();
        Input.EndFrame();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="delta"/> seconds each (tests, headless runs).</summary>
    public void Step(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Tick(delta);
    }

    private void RunPendingStarts()
    {
        if (_pendingStart.Count == 0) return;
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            if (c.Started || !c.IsActiveAndEnabled || !c.Awoken) continue;
            c.Started = true;
            Guard(c, static x => x.Start(), "Start");
        }
        // Keep the ones that could not start yet (disabled before their first frame): they start on enable.
        _pendingStart.RemoveAll(static c => c.Started || c.IsDestroyed || !c.EnabledCalled);
    }

    private void RunList(List<Component> list, LifecycleFlags step)
    {
        // Components added during the loop join it at once, as long as they have started.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.EnabledCalled || c.IsDestroyed) continue;
            try
            {
                switch (step)
                {
                    case LifecycleFlags.FixedUpdate: c.FixedUpdate(); break;
                    case LifecycleFlags.Update: c.Update(); break;
                    case LifecycleFlags.LateUpdate: c.LateUpdate(); break;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{step} of {c}");
            }
        }
    }

    private void FlushDestroys()
    {
        if (_pendingComponentDestroy.Count > 0)
        {
            for (int i = 0; i < _pendingComponentDestroy.Count; i++) DestroyImmediate(_pendingComponentDestroy[i]);
            _pendingComponentDestroy.Clear();
        }
        if (_pendingDestroy.Count == 0) return;
        // Destroying may queue more (an OnDestroy that destroys another object).
        for (int i = 0; i < _pendingDestroy.Count; i++) DestroyImmediate(_pendingDestroy[i]);
        _pendingDestroy.Clear();
    }

    private void Compact()
    {
        _fixedUpdaters.RemoveAll(static c => c.IsDestroyed);
        _updaters.RemoveAll(static c => c.IsDestroyed);
        _lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        _listsDirty = false;
    }

    // ---- Lifecycle plumbing ---------------------------------------------------------------

    internal void OnComponentAdded(Component c)
    {
        c.CreationOrder = _nextCreationOrder++;
        if (_batchDepth > 0) { c.InBatch = true; _pendingAwake.Add(c); return; }
        Wake(c);
    }

    private void Wake(Component c)
    {
        if (c.Awoken || c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return; // wakes when its object is activated
        c.Awoken = true;
        Guard(c, static x => x.Awake(), "Awake");
        if (!c.IsDestroyed && c.Enabled && c.GameObject.ActiveInHierarchy) Enable(c);
    }

    private void Enable(Component c)
    {
        if (c.EnabledCalled) return;
        c.EnabledCalled = true;
        if (!c.InLists)
        {
            c.InLists = true;
            if (c.Mask.Has(LifecycleFlags.FixedUpdate)) _fixedUpdaters.Add(c);
            if (c.Mask.Has(LifecycleFlags.Update)) _updaters.Add(c);
            if (c.Mask.Has(LifecycleFlags.LateUpdate)) _lateUpdaters.Add(c);
        }
        if (!c.Started) _pendingStart.Add(c);
        Guard(c, static x => x.OnEnable(), "OnEnable");
    }

    private void Disable(Component c)
    {
        if (!c.EnabledCalled) return;
        c.EnabledCalled = false;
        Guard(c, static x => x.OnDisable(), "OnDisable");
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (c.IsDestroyed || !c.Awoken) return;
        if (c.Enabled && c.GameObject.ActiveInHierarchy) Enable(c);
        else Disable(c);
    }

    internal void OnObjectActivated(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed || c.InBatch) continue;
            if (!c.Awoken) Wake(c);
            else if (c.Enabled) Enable(c);
        }
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        var comps = go.ComponentList;
        for (int i = 0; i < comps.Count; i++) Disable(comps[i]);
        Routines.StopForObject(go);
    }

    internal void OnParentChanged(GameObject go) => Physics.OnHierarchyChanged(go);

    /// <summary>Sends a collision callback to every enabled component of <paramref name="target"/>.</summary>
    internal void SendCollision(GameObject target, ContactEvent kind, Collision2D collision)
    {
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Mask.Has(LifecycleFlags.Collision) || !c.EnabledCalled || c.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case ContactEvent.Enter: c.OnCollisionEnter2D(collision); break;
                    case ContactEvent.Stay: c.OnCollisionStay2D(collision); break;
                    case ContactEvent.Exit: c.OnCollisionExit2D(collision); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"Collision {kind} of {c}"); }
        }
    }

    /// <summary>Sends a trigger callback to every enabled component of <paramref name="target"/>.</summary>
    internal void SendTrigger(GameObject target, ContactEvent kind, Collider2D other)
    {
        var comps = target.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Mask.Has(LifecycleFlags.Trigger) || !c.EnabledCalled || c.IsDestroyed) continue;
            try
            {
                switch (kind)
                {
                    case ContactEvent.Enter: c.OnTriggerEnter2D(other); break;
                    case ContactEvent.Stay: c.OnTriggerStay2D(other); break;
                    case ContactEvent.Exit: c.OnTriggerExit2D(other); break;
                }
            }
            catch (Exception e) { Log.Exception(e, $"Trigger {kind} of {c}"); }
        }
    }

    private void Guard(Component c, Action<Component> step, string what)
    {
        try { step(c); }
        catch (Exception e) { Log.Exception(e, $"{what} of {c}"); }
    }
}

/// <summary>Which contact callback is being sent.</summary>
public enum ContactEvent { Enter, Stay, Exit }
