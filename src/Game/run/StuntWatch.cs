#nullable enable
namespace Crestline.Game.Run;

/// <summary>
/// Spots the two stunts a jump can make, from what the car does each physics step: a big air (two
/// seconds off the ground in one jump, called the moment it is reached, while the car still flies)
/// and a near-wreck landing (after a real jump, the car tips past <see cref="NearWreckTilt"/> in the
/// first moments on the ground and is back on both wheels, roof clean, before
/// <see cref="SaveSeconds"/>). Flips are the flip counter's. Plain state, fed by the car's controls,
/// so it reads nothing the replay does not repeat.
/// </summary>
public sealed class StuntWatch
{
    /// <summary>Seconds off the ground that make a jump a big air.</summary>
    public const float BigAirSeconds = 2f;

    /// <summary>Air time before a landing can count as a near-wreck: a bump is not a jump.</summary>
    public const float JumpSeconds = 0.5f;

    /// <summary>Tilt from level, in degrees, that the car must reach after touching down for the landing to count as nearly lost.</summary>
    public const float NearWreckTilt = 65f;

    /// <summary>Tilt the car must be back under, on both wheels, for the landing to count as saved.</summary>
    public const float SettledTilt = 35f;

    /// <summary>Seconds after touching down within which the car must be saved.</summary>
    public const float SaveSeconds = 1.5f;

    private float _air;
    private bool _bigAirCalled;
    private float _sinceTouchdown = -1f; // below 0: no landing being watched
    private float _worstTilt;

    /// <summary>
    /// One physics step of <paramref name="seconds"/>: <paramref name="wheelsDown"/> wheels on the ground
    /// (0, 1 or 2), <paramref name="roofDown"/> the roof touching, the body's <paramref name="tiltDegrees"/>
    /// from level (any sign or wrap), <paramref name="wrecked"/> past saving. Returns the stunt this step
    /// completes, or null.
    /// </summary>
    public Stunt? Step(int wheelsDown, bool roofDown, float tiltDegrees, bool wrecked, float seconds)
    {
        if (wrecked)
        {
            Reset();
            return null;
        }
        float tilt = Tilt(tiltDegrees);
        bool airborne = wheelsDown == 0 && !roofDown;
        if (airborne)
        {
            // A bounce off a bad landing is still that landing.
            if (_sinceTouchdown >= 0f) Watch(tilt, seconds);
            _air += seconds;
            if (!_bigAirCalled && _air >= BigAirSeconds)
            {
                _bigAirCalled = true;
                return Stunt.BigAir;
            }
            return null;
        }

        if (_air >= JumpSeconds && !roofDown && _sinceTouchdown < 0f) { _sinceTouchdown = 0f; _worstTilt = tilt; }
        _air = 0f;
        _bigAirCalled = false;
        if (_sinceTouchdown < 0f) return null;
        if (roofDown) { _sinceTouchdown = -1f; return null; } // not saved: it went over

        bool nearlyLost = _worstTilt >= NearWreckTilt || tilt >= NearWreckTilt;
        if (nearlyLost && wheelsDown == 2 && tilt <= SettledTilt)
        {
            _sinceTouchdown = -1f;
            return Stunt.NearWreck;
        }
        Watch(tilt, seconds);
        return null;
    }

    private void Watch(float tilt, float seconds)
    {
        _sinceTouchdown += seconds;
        _worstTilt = MathF.Max(_worstTilt, tilt);
        if (_sinceTouchdown > SaveSeconds) _sinceTouchdown = -1f;
    }

    /// <summary>Forgets the jump in progress (a new vehicle, a wreck).</summary>
    public void Reset()
    {
        _air = 0f;
        _bigAirCalled = false;
        _sinceTouchdown = -1f;
        _worstTilt = 0f;
    }

    // Degrees from level, 0 … 180, whatever the sign or the number of turns.
    private static float Tilt(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0) a += 360f;
        return a > 180f ? 360f - a : a;
    }
}
