namespace Sdk.Review;

/// <summary>The in-app review dialog: request the flow, then launch it with the request's result.</summary>
public interface IReviewManager
{
    ReviewOperation<ReviewInfo> RequestReviewFlow();

    /// <summary>Shows the dialog. It ends with <see cref="ReviewErrorCode.NoError"/> whatever the player did: callers never learn the rating.</summary>
    ReviewOperation LaunchReviewFlow(ReviewInfo info);
}
