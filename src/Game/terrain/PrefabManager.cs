using System.Numerics;
using Crestline.Engine.Scenes;

namespace Hillweave;

/// <summary>
/// Places copies of the placement rules' templates along the live ground line after each generation step,
/// and hides copies that fell behind the camera. Copies live under the root object "Prefab Manager", a child
/// of the streaming component's object, and are pooled by template name.
/// </summary>
public sealed class PrefabManager
{
    /// <summary>Name of the placement root object.</summary>
    public const string ManagerName = "Prefab Manager";

    /// <summary>One pending placement: a ground point and the slope there.</summary>
    public readonly struct PrefabQueue
    {
        public PrefabQueue(Vector3 location, float angle) { this.location = location; this.angle = angle; }

        /// <summary>The ground point.</summary>
        public readonly Vector3 location;

        /// <summary>Degrees: the ground slope at the point.</summary>
        public readonly float angle;
    }

    private readonly Settings settings;
    private readonly List<PrefabQueue> _pending = new();
    private Template[] _templates = Array.Empty<Template>();
    private bool[] _missing = Array.Empty<bool>();
    private bool _ordered; // during a pass, the ground line's x never falls: points are found by halving

    /// <param name="s">The shared record; <see cref="Settings.terrainDisplayer"/> must be set (copies live in its scene).</param>
    public PrefabManager(Settings s)
    {
        settings = s ?? throw new ArgumentNullException(nameof(s));
        if (s.terrainDisplayer == null) throw new ArgumentException("Settings.terrainDisplayer is needed: placed objects live under its scene object.", nameof(s));
        th = new TransformHelpers();
        Pool = new PrefabPool(Scene);
        EnsureRoot();
    }

    /// <summary>The terrain manager of the last <see cref="PlacePrefabs"/>.</summary>
    public TerrainManager terrainManager { get; private set; }

    /// <summary>Every copy made by this manager.</summary>
    public PrefabPool Pool { get; }

    public TransformHelpers th { get; }

    /// <summary>The root object "Prefab Manager"; null while it is removed.</summary>
    public GameObject PrefabManagerObject { get; private set; }

    private Scene Scene => settings.terrainDisplayer.Scene;

    /// <summary>
    /// Walks the ground line of <paramref name="tm"/> and places every copy (or group of copies) that is due,
    /// for each placement rule the terrain rule of the ground under it allows, on allowed slopes and within the rule's x range.
    /// Copies rejected by a filter still move their rule on, so ground already passed is never filled again.
    /// A rule looks at each vertex once: a pass starts after the vertex it looked at last (its
    /// <see cref="PrefabRule.CurrentLocation"/>), so a pass costs the new ground, not the whole live line.
    /// </summary>
    public void PlacePrefabs(TerrainManager tm)
    {
        terrainManager = tm ?? throw new ArgumentNullException(nameof(tm));
        EnsureRoot();
        var rules = settings.PrefabRules;
        var ground = tm.AllFrontTopVerticies;
        if (rules == null || rules.Count == 0 || ground == null || ground.Count == 0) return;
        ResolveTemplates(rules);
        var terrainRule = tm.VertexGen.CurrentTerrainRule;
        _ordered = IsOrderedByX(ground);
        try
        {
            PlaceAll(ground, rules, terrainRule);
        }
        finally
        {
            _pending.Clear();
            _ordered = false;
        }
    }

    private void PlaceAll(List<Vector3> ground, List<PrefabRule> rules, TerrainRule terrainRule)
    {
        for (int v = FirstUnseen(ground, rules); v < ground.Count; v++)
        {
            var p = ground[v];
            for (int j = 0; j < rules.Count; j++)
            {
                var rule = rules[j];
                var template = _templates[j];
                if (template == null)
                {
                    if (_missing[j]) continue; // named but not registered: this rule sits out
                    break;                     // no template at all ends the rules for this vertex
                }
                if (rule.LastPrefabLocation == Vector3.Zero) rule.LastPrefabLocation = p;
                else if (p.X <= rule.CurrentLocation.X) continue; // looked at in an earlier pass
                rule.CurrentLocation = p;
                float r = rule.RepeatDistance;
                if (!rule.AddPrefab(r)) continue;

                float x0 = rule.NextPrefabXLocation(r);
                var first = FindLocationAlongTerrain(x0);
                if (first == Vector3.Zero) continue;
                _pending.Clear();
                _pending.Add(new PrefabQueue(first, FindSlopeAngle(first.X)));
                if (!QueueGroup(rule, x0)) continue;

                for (int k = 0; k < _pending.Count; k++)
                {
                    var q = _pending[k];
                    // The stretch the copy stands on says what may stand there (cacti in the desert, not on the
                    // snow that follows); ground laid under no rule (none is left) goes by the rule in force.
                    var under = terrainManager.RuleAt(q.location.X) ?? terrainRule;
                    bool allowed = under != null && under.Allows(j);
                    // The bounds are x of the road as it was laid, whatever the world's shifts since.
                    double laidX = settings.FrameShiftX == 0 ? q.location.X : q.location.X - settings.FrameShiftX;
                    bool inRange = (!rule.UseMinDistance || laidX >= rule.MinDistance) && (!rule.UseMaxDistance || laidX <= rule.MaxDistance);
                    bool slopeOk = rule.MinSlope <= q.angle && q.angle <= rule.MaxSlope;
                    if (allowed && inRange && slopeOk) rule.InstantiatePrefab(template, q.location, PrefabManagerObject, Pool, q.angle);
                    rule.LastPrefabLocation = q.location;
                }
            }
        }
    }

    // Where the walk starts: the first vertex beyond the one every rule has looked at, or the first vertex while
    // a rule still waits to be anchored on the ground (or the line is out of order and cannot be halved).
    private int FirstUnseen(List<Vector3> ground, List<PrefabRule> rules)
    {
        if (!_ordered) return 0;
        float seen = float.PositiveInfinity;
        for (int j = 0; j < rules.Count; j++)
        {
            var rule = rules[j];
            if (_templates[j] == null)
            {
                if (_missing[j]) continue;
                break; // the rules after a rule with no template are never looked at
            }
            if (rule.LastPrefabLocation == Vector3.Zero) return 0;
            seen = MathF.Min(seen, rule.CurrentLocation.X);
        }
        if (float.IsPositiveInfinity(seen)) return 0;
        // The first vertex beyond x = seen; a vertex exactly there was seen already.
        int i = FirstAtOrBeyond(ground, seen);
        while (i < ground.Count && ground[i].X <= seen) i++;
        return i;
    }

    // Adds the other members of a group; false when one would stand off the ground, which drops the whole group.
    private bool QueueGroup(PrefabRule rule, float x0)
    {
        if (rule.GroupSize < 2) return true;
        int k = 1;
        float s = 0;
        while (k < rule.GroupSize)
        {
            s += rule.GroupSpacing;
            var q = FindLocationAlongTerrain(x0 + s);
            if (q == Vector3.Zero) return false;
            _pending.Add(new PrefabQueue(q, FindSlopeAngle(q.X)));
            k++;
        }
        return true;
    }

    /// <summary>
    /// The ground point at x: a ground vertex exactly at x, else the point that far along the segment from the vertex
    /// before x towards the one after it. The zero vector when x lies before the first or beyond the last vertex.
    /// </summary>
    public Vector3 FindLocationAlongTerrain(float location)
    {
        var ground = terrainManager?.AllFrontTopVerticies;
        if (ground == null) return Vector3.Zero;
        if (_ordered)
        {
            int i = FirstAtOrBeyond(ground, location);
            if (i == ground.Count) return Vector3.Zero;
            if (ground[i].X == location) return ground[i];
            return i == 0 ? Vector3.Zero : th.GetPointAlongLine(ground[i - 1], ground[i], location - ground[i - 1].X);
        }
        var previous = Vector3.Zero;
        for (int i = 0; i < ground.Count; i++)
        {
            var v = ground[i];
            if (v.X == location) return v;
            if (v.X > location) return i == 0 ? Vector3.Zero : th.GetPointAlongLine(previous, v, location - previous.X);
            previous = v;
        }
        return Vector3.Zero;
    }

    /// <summary>Degrees: the slope of the ground segment that reaches x (from the vertex before the first vertex at or beyond x).</summary>
    public float FindSlopeAngle(float location)
    {
        var ground = terrainManager?.AllFrontTopVerticies;
        var previous = Vector3.Zero;
        var current = Vector3.Zero;
        if (ground != null && _ordered)
        {
            int i = FirstAtOrBeyond(ground, location);
            if (i < ground.Count) current = ground[i];
            if (i > 0) previous = ground[i - 1];
        }
        else if (ground != null)
        {
            for (int i = 0; i < ground.Count; i++)
            {
                if (ground[i].X >= location) { current = ground[i]; break; }
                previous = ground[i];
            }
        }
        return MathF.Atan2(current.Y - previous.Y, current.X - previous.X) * 180f / TransformHelpers.Pi;
    }

    /// <summary>Index of the first vertex whose x is at or beyond <paramref name="x"/> (the count when none is), by halving.</summary>
    private static int FirstAtOrBeyond(List<Vector3> ground, float x)
    {
        int lo = 0, hi = ground.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (ground[mid].X < x) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private static bool IsOrderedByX(List<Vector3> ground)
    {
        for (int i = 1; i < ground.Count; i++)
            if (ground[i].X < ground[i - 1].X) return false;
        return true;
    }

    /// <summary>Hides (never destroys) every copy whose x is left of <paramref name="beginX"/>; a copy exactly at it stays.</summary>
    public void Cleanup(float beginX) => Pool.HideLeftOf(beginX);

    /// <summary>
    /// The world moved by <paramref name="delta"/>: every copy under the placement root (shown or spare) and every
    /// rule's last places move with it; a place still zero ("not yet") stays zero.
    /// </summary>
    public void Shift(Vector3 delta)
    {
        var root = GroundRoot.Find(settings.terrainDisplayer, PrefabManagerObject, ManagerName);
        if (root != null)
            for (int i = 0; i < root.Transform.ChildCount; i++) root.Transform.GetChild(i).LocalPosition += delta;
        var rules = settings.PrefabRules;
        if (rules == null) return;
        var shift = new WorldShift(new Vector2(delta.X, delta.Y));
        for (int i = 0; i < rules.Count; i++)
        {
            var rule = rules[i];
            if (rule == null) continue;
            rule.CurrentLocation = shift.MoveSet(rule.CurrentLocation);
            rule.LastPrefabLocation = shift.MoveSet(rule.LastPrefabLocation);
        }
    }

    /// <summary>Destroys the root object "Prefab Manager" now, with every copy.</summary>
    public void RemovePrefabObject()
    {
        var root = GroundRoot.Find(settings.terrainDisplayer, PrefabManagerObject, ManagerName);
        if (root != null) Scene.DestroyImmediate(root);
        PrefabManagerObject = null;
        Pool.Clear();
    }

    private void EnsureRoot() => PrefabManagerObject = GroundRoot.Ensure(settings.terrainDisplayer, PrefabManagerObject, ManagerName);

    // Templates are looked up once a pass, by reference or by name, so content registered after the ground
    // was built is found; a name that is not registered is reported once and its rule sits out.
    private void ResolveTemplates(List<PrefabRule> rules)
    {
        if (_templates.Length != rules.Count) { _templates = new Template[rules.Count]; _missing = new bool[rules.Count]; }
        // Placements draw from a source of their own: the ground's key heights and the things put on it
        // each follow from the run's seed alone, however many pieces a pass happens to lay.
        var random = Scene.Services.Stream("placements");
        for (int j = 0; j < rules.Count; j++)
        {
            var rule = rules[j];
            _templates[j] = null;
            _missing[j] = false;
            if (rule == null) continue;
            rule.Random = random;
            if (rule.PrefabToClone != null) { _templates[j] = rule.PrefabToClone; continue; }
            if (string.IsNullOrEmpty(rule.PrefabName)) continue;
            if (Scene.Templates.TryGetValue(rule.PrefabName, out var t)) { _templates[j] = t; continue; }
            _missing[j] = true;
            if (!rule.MissingTemplateReported)
            {
                rule.MissingTemplateReported = true;
                Scene.Log.Log($"Hillweave: no template named '{rule.PrefabName}' is registered; placement rule {j} places nothing until one is");
            }
        }
    }
}
