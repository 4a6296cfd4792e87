#nullable enable
using System.Numerics;
using Crestline.Engine.Inputs;
using Crestline.Engine.Physics;
using Crestline.Engine.Rendering;
using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;

namespace Crestline.Game.Vehicle;

/// <summary>
/// A trigger zone around the vehicle's usual place on screen. When the vehicle leaves it (and
/// is not wrecked), the main camera eases back to the vehicle's height over
/// <see cref="moveTime"/> seconds while it keeps following the body horizontally.
/// </summary>
public sealed class CarPositionTracker : Component
{
    public bool isTouchingCar;
    public Damage? damage;
    public GameObject? carBody;
    public Vector3 target;
    public float t;
    public float moveTime = 1f;
    public GameObject? cam;
    public bool inCamMove;
    /// <summary>
    /// Camera X at start, added to the body's X as a fixed offset during a move.
    /// </summary>
    public float startXPos;

    // The roster whose vehicle it watches, given when the scene is composed (Bind).
    [Required] private VehicleController? vehicleController;

    /// <summary>Gives the zone the roster whose vehicle it watches.</summary>
    public void Bind(VehicleController? roster) => vehicleController = roster;

    protected override void OnWorldShifted(WorldShift shift) => target = shift.Move(target);

    protected override void Start()
    {
        cam = Scene.Rendering.MainCamera?.GameObject;
        if (cam != null) startXPos = cam.Transform.Position.X;
    }

    protected override void Update()
    {
        if (cam == null) return;
        if (carBody == null || carBody.IsDestroyed)
        {
            var vehicle = vehicleController?.selectedVehicle;
            carBody = vehicle != null && !vehicle.IsDestroyed ? vehicleController!.vehicleBody : null;
            damage = carBody?.GetComponent<Damage>();
        }
        if (carBody == null) return;
        if (inCamMove) { AdvanceMove(); return; }
        bool wrecked = damage != null && (damage.topDamage >= 100 || damage.frontDamage >= 100 || damage.rearDamage >= 100);
        if (wrecked || isTouchingCar) return;
        var p = cam.Transform.Position;
        target = new Vector3(p.X, carBody.Transform.LocalPosition.Y + 0.5f, -10f);
        Log.Log("Camera target: " + target);
        inCamMove = true;
        t = 0;
    }

    // Only from Update, once the camera and the body are known.
    private void AdvanceMove()
    {
        var cam = this.cam!;
        var carBody = this.carBody!;
        t += Time.DeltaTime;
        var current = cam.Transform.Position;
        var next = current + (target - current) * MathF.Min(t, 1f);
        cam.Transform.Position = new Vector3(carBody.Transform.Position.X + startXPos, next.Y, next.Z);
        if (t >= moveTime) inCamMove = false;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => Touch(other, true);
    protected override void OnTriggerStay2D(Collider2D other) => Touch(other, true);
    protected override void OnTriggerExit2D(Collider2D other) => Touch(other, false);

    private void Touch(Collider2D other, bool touching)
    {
        // One part leaving clears the flag even if others remain inside; their stay callbacks set
        // it again.
        if (VehiclePartNames.IsVehiclePart(other.GameObject.Name)) isTouchingCar = touching;
    }
}
