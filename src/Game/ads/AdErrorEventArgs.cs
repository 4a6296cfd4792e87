namespace Crestline.Game.Ads;

/// <summary>The failure of a load or show.</summary>
public sealed class AdErrorEventArgs : EventArgs
{
    public AdErrorEventArgs(AdError error) => Error = error ?? throw new ArgumentNullException(nameof(error));

    public AdError Error { get; }
}
