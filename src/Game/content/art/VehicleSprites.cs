using System.Numerics;
using Crestline.Engine.Rendering;
using Crestline.Game.Content.Vehicles;

namespace Crestline.Game.Content.Art;

/// <summary>
/// Every picture of one vehicle, made by <see cref="VehicleArt"/>. The car is three sprites drawn
/// together: the body (middle section: cabin and roof; its pivot is the body centre, so its
/// renderer sits on the body at (0, 0)), and the rear and front sections, whose renderers are
/// children of the body at <see cref="RearPartOffset"/> and <see cref="FrontPartOffset"/>. Each
/// section's pivot sits on its cut line at body-centre height, which is where those offsets put
/// it. The body sprite reaches a few pixels under the other two and is drawn beneath them
/// (<see cref="BodySortingOrder"/> below <see cref="PartSortingOrder"/>), so no seam shows.
/// All sprites are 160 pixels per world unit. Damage stages of a section share its size and pivot.
/// </summary>
public sealed class VehicleSprites
{
    /// <summary>Sorting order of the body renderer.</summary>
    public const int BodySortingOrder = 0;
    /// <summary>Sorting order of the front and rear renderers.</summary>
    public const int PartSortingOrder = 1;
    /// <summary>Sorting order of the wheel renderers.</summary>
    public const int WheelSortingOrder = 2;

    internal VehicleSprites(VehicleBlueprint blueprint) => Blueprint = blueprint;

    /// <summary>The table entry the sprites were drawn from.</summary>
    public VehicleBlueprint Blueprint { get; }

    /// <summary>Intact, roof damaged, roof badly damaged.</summary>
    public IReadOnlyList<Sprite> BodySprites { get; internal set; }
    /// <summary>Intact and five stages of wear.</summary>
    public IReadOnlyList<Sprite> FrontSprites { get; internal set; }
    /// <summary>Intact and four stages of wear.</summary>
    public IReadOnlyList<Sprite> RearSprites { get; internal set; }

    /// <summary>Local position (world units) of the front renderer on the body: the front cut, at body-centre height.</summary>
    public Vector2 FrontPartOffset { get; internal set; }
    /// <summary>Local position (world units) of the rear renderer on the body: the rear cut, at body-centre height.</summary>
    public Vector2 RearPartOffset { get; internal set; }

    /// <summary>The sharp wheel, drawn at <see cref="WheelRadius"/> (the rear wheel's); pivot at the hub.</summary>
    public Sprite NormalWheel { get; internal set; }
    /// <summary>The wheel with its spokes and tread smeared a little (shown above 25 km/h).</summary>
    public Sprite SemiBlurWheel { get; internal set; }
    /// <summary>The wheel spun to a blur (shown above 50 km/h).</summary>
    public Sprite BlurWheel { get; internal set; }
    /// <summary>The radius the wheel sprites are drawn for; scale the front wheel by FrontWheelRadius / this.</summary>
    public float WheelRadius => Blueprint.RearWheelRadius;

    /// <summary>Patchwork variants of the body (index 0 the plain one, the others with panels of other colours); only for the patchwork vehicle, else null.</summary>
    public IReadOnlyList<Sprite> PatchworkBody { get; internal set; }
    /// <summary>Patchwork variants of the front section (same size and pivot as <see cref="FrontSprites"/>); null unless the patchwork vehicle.</summary>
    public IReadOnlyList<Sprite> PatchworkFront { get; internal set; }
    /// <summary>Patchwork variants of the rear section (same size and pivot as <see cref="RearSprites"/>); null unless the patchwork vehicle.</summary>
    public IReadOnlyList<Sprite> PatchworkRear { get; internal set; }

    /// <summary>White side silhouette for the damage display, proportioned like the vehicle's frame there.</summary>
    public Sprite DamageIcon { get; internal set; }

    /// <summary>The whole intact car with its wheels in one sprite; pivot at the body centre.</summary>
    public Sprite GaragePicture { get; internal set; }
}
