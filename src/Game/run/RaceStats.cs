#nullable enable
using Crestline.Engine.Physics;
using Crestline.Engine.Scenes;
using Crestline.Engine.UI;
using Crestline.Game.Profile;
using Crestline.Game.Vehicle;

namespace Crestline.Game.Run;

/// <summary>
/// Turns the moving vehicle into the numbers of the run: the distance (hundredths of a km and of
/// a mile, measured into the <see cref="Run.RunSession"/>), the speed (km/h and mph) and, in the
/// endless mode, a level that rises every mile. Writes the distance, speed and level labels each
/// frame. <see cref="velocityToKm"/> is the speed signal the rest of the game reads. Sits on the manager object "Controller"; the vehicle roster
/// gives it each spawned vehicle and its body (<see cref="Follow"/>).
/// </summary>
public sealed partial class RaceStats : Component
{
    public Label? distanceText;
    public int level;
    public Label? levelText;
    public Label? speedText;
    public float velocityToKm;
    public float velocityToMiles;
    public GameObject? garageButton;
    public GameObject? modeButton;
    public GameObject? levelSelectButton;
    public int lastLevel = 1;
    public Template? coinPrefab;

    /// <summary>The vehicle being driven (its root), or null before the first spawn.</summary>
    public GameObject? vehicle { get; private set; }
    /// <summary>The body's physics, whose speed the run shows.</summary>
    public Rigidbody2D? vehicleRigidbody { get; private set; }

    /// <summary>Measures <paramref name="root"/> from now on, by its <paramref name="body"/> (the part the drive controls were fitted with); null for none.</summary>
    public void Follow(GameObject? root, GameObject? body)
    {
        vehicle = root;
        _followedBody = body;
        vehicleRigidbody = body?.GetComponent<Rigidbody2D>();
        // The driven body is what the world keeps near the origin as the road goes on.
        if (IsAttached) Scene.Origin.Anchor = body?.Transform;
    }

    /// <summary>The body of the vehicle followed, or null while there is none (or it is gone).</summary>
    public GameObject? Body => vehicle == null || vehicle.IsDestroyed || _followedBody == null || _followedBody.IsDestroyed ? null : _followedBody;
}
