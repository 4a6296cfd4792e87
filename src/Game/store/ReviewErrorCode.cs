namespace Crestline.Game.Store;

/// <summary>How a review request or launch ended.</summary>
public enum ReviewErrorCode
{
    /// <summary>No error.</summary>
    NoError,
    /// <summary>There is no review service in this game.</summary>
    ServiceUnavailable,
    /// <summary>The review information was not made by this service, or was used already.</summary>
    InvalidReviewInfo,
}
