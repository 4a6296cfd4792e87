namespace Crestline.Game.Ads;

/// <summary>Kinds of ad failure.</summary>
public enum AdErrorCode
{
    /// <summary>The network had no video for this request.</summary>
    NoFill,
    /// <summary>The network was not initialised before the request.</summary>
    NotInitialized,
    /// <summary>Show was called on an ad that is not loaded (still loading, failed, or already shown).</summary>
    NotReady,
    /// <summary>There is no screen to play the video on.</summary>
    NoScreen,
}
