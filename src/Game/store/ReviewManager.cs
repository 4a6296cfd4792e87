namespace Crestline.Game.Store;

/// <summary>
/// A handle to the store's in-app review service: request a review flow, then launch it with the
/// information the request gave back. Cheap; make one for each prompt.
/// </summary>
public sealed class ReviewManager
{
    private readonly StoreReviewService _service;

    /// <param name="service">The store's service in this scene; null gives a handle whose steps fail with <see cref="ReviewErrorCode.ServiceUnavailable"/>.</param>
    public ReviewManager(StoreReviewService service) => _service = service;

    /// <summary>Asks the store for a review flow; completes after a short wait.</summary>
    public ReviewOperation<ReviewInfo> RequestReviewFlow()
        => _service != null && !_service.IsDestroyed ? _service.BeginRequest() : ReviewOperation<ReviewInfo>.Failed(ReviewErrorCode.ServiceUnavailable);

    /// <summary>
    /// Launches the flow: the store decides whether its rating dialog shows. Completes when the
    /// dialog is closed, or at once when the store shows none; the outcome tells nothing about a rating.
    /// </summary>
    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
    {
        if (_service == null || _service.IsDestroyed) return ReviewOperation<bool>.Failed(ReviewErrorCode.ServiceUnavailable);
        if (info == null || info.Service != _service || info.Used) return ReviewOperation<bool>.Failed(ReviewErrorCode.InvalidReviewInfo);
        return _service.BeginLaunch(info);
    }
}
