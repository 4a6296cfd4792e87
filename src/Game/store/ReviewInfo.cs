namespace Crestline.Game.Store;

/// <summary>What a completed review request hands back, to launch the review flow with once.</summary>
public sealed class ReviewInfo
{
    internal ReviewInfo(StoreReviewService service) => Service = service;

    internal StoreReviewService Service { get; }

    internal bool Used { get; set; }
}
