using Crestline.Engine.Audio;


namespace Crestline.Game.Content.Sound;

/// <summary>
/// The game's mix in one table, in decibels: the engine and effects buses against each other, the
/// level of each kind of event, and the make-up gain that brings the whole to the loudness desktop
/// games are played at (about −18 LUFS over a drive) with the master limiter catching the peaks.
/// </summary>
public static class SoundMix
{
    /// <summary>Make-up gain on the whole mix before the limiter.</summary>
    public const float MasterDb = 4f;
    /// <summary>
    /// The engine's loops: the bed the events stand out of. Set for a drive that spends most of its time
    /// on the ground pulling at high revs (the endless road's drives between its jumps).
    /// </summary>
    public const float EngineBusDb = 2f;
    /// <summary>Every other sound.</summary>
    public const float EffectsBusDb = 0f;

    // Event levels, applied where each event is played.
    public const float LandingDb = 0f;
    public const float SuspensionDb = -6f;
    public const float TyreDb = -20f;
    public const float SkidDb = -16f;
    public const float ScrapeDb = -3f;
    public const float DamageCrashDb = -3f;
    public const float WreckDb = 0f;
    public const float SplashDb = -2f;
    public const float CoinDb = -14f;
    public const float ClickDb = -8f;
    /// <summary>Wind at a standstill and at speed (it rises with the square of the speed between).</summary>
    public const float WindStillDb = -19f, WindFastDb = -12f;
    /// <summary>The engine while the car coasts or brakes, against pulling under throttle.</summary>
    public const float EngineCoastDb = -7f;
    /// <summary>The engine at a standstill against at the top of its range (it rises in between).</summary>
    public const float EngineLowRevsDb = -13f;

    /// <summary>A level in decibels as a gain.</summary>
    public static float Gain(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>Gives <paramref name="mix"/> the game's bus and master levels.</summary>
    public static void ApplyLevels(AudioMix mix)
    {
        ArgumentNullException.ThrowIfNull(mix);
        mix.MasterLevel = Gain(MasterDb);
        mix.EngineLevel = Gain(EngineBusDb);
        mix.EffectsLevel = Gain(EffectsBusDb);
    }
}
