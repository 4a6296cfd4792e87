using Crestline.Engine.Scenes;
using Crestline.Engine.Timing;


namespace Crestline.Game.Store;

/// <summary>
/// The store's in-app review service: answers review requests after a short wait and, when the
/// flow is launched, puts up the rating dialog, at most once a launch and never again once the
/// player has rated. Like a real store it tells the game nothing about the answer, but it
/// remembers a rating across launches (in the profile, <see cref="Profile.ProfileKeys.StoreRating"/>),
/// so a player who rated is never asked again. Sits on the rating dialog's always-active root
/// ("Store Review").
/// </summary>
public sealed class StoreReviewService : Component
{
    /// <summary>The rating dialog the flow shows.</summary>
    public RatingDialog dialog;
    /// <summary>Real seconds a review request takes to answer.</summary>
    public float requestSeconds = 0.4f;
    /// <summary>How many times a launch may show the dialog.</summary>
    public int maxDialogsPerLaunch = 1;

    private readonly List<(ReviewOperation<ReviewInfo> op, float due)> _requests = new();
    private ReviewOperation<bool> _launch;
    private int _dialogsShown;

    /// <summary>The player has given stars, in this launch or an earlier one.</summary>
    public bool Rated { get; private set; }

    /// <summary>Stars of the last rating, 0 for none.</summary>
    public int LastStars { get; private set; }

    /// <summary>Times the dialog has been put up in this launch.</summary>
    public int DialogsShown => _dialogsShown;

    protected override void Awake()
    {
        var prefs = Scene.Services.Preferences;
        if (prefs == null || !prefs.HasKey(Profile.ProfileKeys.StoreRating)) return;
        int stars = prefs.GetInt(Profile.ProfileKeys.StoreRating);
        if (stars is >= 1 and <= 5)
        {
            Rated = true;
            LastStars = stars;
        }
        else if (stars != 0) Log.Log($"Profile key '{Profile.ProfileKeys.StoreRating}' holds {stars}, not 1 to 5 stars; the player counts as not having rated");
    }

    internal ReviewOperation<ReviewInfo> BeginRequest()
    {
        var op = new ReviewOperation<ReviewInfo>();
        _requests.Add((op, Time.RealtimeSinceStartup + requestSeconds));
        return op;
    }

    internal ReviewOperation<bool> BeginLaunch(ReviewInfo info)
    {
        info.Used = true;
        var op = new ReviewOperation<bool>();
        // The store's quota: a dialog already up, the launch's share used, or a rating given.
        if (dialog == null || _launch != null || Rated || _dialogsShown >= maxDialogsPerLaunch)
        {
            op.Complete(false);
            return op;
        }
        _dialogsShown++;
        _launch = op;
        Log.Log("Store review dialog shown");
        dialog.Open(OnDialogClosed);
        return op;
    }

    private void OnDialogClosed(int stars)
    {
        if (stars > 0)
        {
            Rated = true;
            LastStars = stars;
            var prefs = Scene.Services.Preferences;
            if (prefs != null)
            {
                prefs.SetInt(Profile.ProfileKeys.StoreRating, stars);
                prefs.Flush();
            }
            Log.Log("Store review: rated " + stars + (stars == 1 ? " star" : " stars"));
        }
        else Log.Log("Store review: not now");
        var launch = _launch;
        _launch = null;
        launch?.Complete(true);
    }

    protected override void Update()
    {
        if (_requests.Count == 0) return;
        float now = Time.RealtimeSinceStartup;
        for (int i = 0; i < _requests.Count; i++)
        {
            var (op, due) = _requests[i];
            if (due > now) continue;
            op.Complete(new ReviewInfo(this));
            _requests.RemoveAt(i--);
        }
    }
}
