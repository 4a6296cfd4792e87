namespace Crestline.Engine.Audio;

/// <summary>The two groups the player sets a volume for: the engine's note and every other sound.</summary>
public enum AudioBus
{
    /// <summary>Landings, tyres, scrapes, crashes, coins, buttons: everything but the engine.</summary>
    Effects,
    /// <summary>The engine's loops.</summary>
    Engine,
}
