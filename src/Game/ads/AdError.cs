namespace Crestline.Game.Ads;

/// <summary>Why a load or a show failed: a code and the network's description.</summary>
public sealed record AdError(AdErrorCode Code, string Message)
{
    public override string ToString() => Message;
}
