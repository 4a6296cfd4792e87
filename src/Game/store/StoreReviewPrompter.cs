#nullable enable
using System.Collections;
using Crestline.Engine.Scenes;
using Crestline.Engine.Services;
using Crestline.Game.Store;

namespace Crestline.Game.Store;

/// <summary>
/// Asks the store's in-app review service to show its rating dialog, at the moments other parts
/// choose (a third vehicle owned, level 7 reached, a control in the scene). Each request makes its
/// own handle to the service; whether a dialog really shows is the store's decision, and a failed
/// request is dropped without a sign. Sits on "Controller".
/// </summary>
public sealed class StoreReviewPrompter : Component
{
    /// <summary>The store's service, set when the scene is composed (the rating dialog's builder gives it).</summary>
    [Required] public StoreReviewService? reviewService;

    /// <summary>Requests a review flow and, when that succeeds, launches it.</summary>
    public void RequestStoreReview()
    {
        var manager = new ReviewManager(reviewService);
        StartRoutine(RequestAndLaunch(manager));
    }

    private static IEnumerator RequestAndLaunch(ReviewManager manager)
    {
        var request = manager.RequestReviewFlow();
        while (!request.IsDone) yield return null;
        // A failed request is simply not followed up.
        if (request.Error != ReviewErrorCode.NoError) yield break;
        manager.LaunchReviewFlow(request.Result);
    }
}
