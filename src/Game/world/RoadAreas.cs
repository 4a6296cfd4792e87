#nullable enable
using Crestline.Engine.Scenes;
using Crestline.Game.Content.Areas;
using Crestline.Game.Content.Endless;
using Hillweave;

namespace Crestline.Game.World;

/// <summary>
/// Follows the endless road from one area into the next: the area the car has driven onto (the
/// stretch of ground under it, once a wheel is down on it: a car flying over the change has not
/// arrived yet), and the backgrounds switched to it then, the time of day going on as it was. The
/// dust and the tyres of the car read <see cref="Current"/>. Without a car it goes by the middle of
/// the main camera's view. It sits on the ground's object and does nothing while the ground is
/// hidden (the challenge mode shows its level's area).
/// </summary>
public sealed class RoadAreas : Component
{
    private TerrainDisplayer? _ground;
    private EndlessRoad? _road;
    private DayNightCycle? _cycle;
    private Vehicle.VehicleController? _roster;
    private GameObject? _body;
    private Vehicle.CarControls? _controls;

    /// <summary>The road's ground and plan; the builder of the ground gives them.</summary>
    internal void Fit(TerrainDisplayer ground, EndlessRoad road)
    {
        _ground = ground ?? throw new ArgumentNullException(nameof(ground));
        _road = road ?? throw new ArgumentNullException(nameof(road));
        Current = road.AreaOfLap(0);
    }

    /// <summary>The backgrounds to switch (without them only <see cref="Current"/> follows the road) and the roster whose car is followed.</summary>
    public void Bind(DayNightCycle cycle, Vehicle.VehicleController? roster = null)
    {
        _cycle = cycle ?? throw new ArgumentNullException(nameof(cycle));
        _roster = roster;
    }

    /// <summary>The road's plan: its areas in order and how hard each lap is.</summary>
    public EndlessRoad? Road => _road;

    /// <summary>The area the view is in: the first of the road until the ground under the view says otherwise.</summary>
    public Area? Current { get; private set; }

    /// <summary>The area of the laid ground at <paramref name="x"/>, or null where none is laid.</summary>
    public Area? AreaAt(float x) => _road?.AreaOf(_ground?.TerrainManager?.RuleAt(x));

    protected override void LateUpdate()
    {
        var root = _ground?.TerrainManager?.TerrainObject;
        if (root == null || !root.ActiveInHierarchy) return;
        Area? here;
        var body = _roster?.vehicleBody;
        if (body != null && !body.IsDestroyed)
        {
            if (body != _body) { _body = body; _controls = body.GetComponentInParent<Vehicle.CarControls>(); }
            bool down = _controls == null || _controls.RearWheel is { isGrounded: true } || _controls.FrontWheel is { isGrounded: true };
            if (!down) return;
            here = AreaAt(body.Transform.Position.X);
        }
        else
        {
            var cam = Scene.Rendering.MainCamera;
            if (cam == null) return;
            here = AreaAt(cam.Transform.Position.X);
        }
        if (here == null) return;
        Current = here;
        if (_cycle != null && _cycle.currentArea != here) _cycle.ChangeArea(here);
    }
}
