/*
 * Checks the two-step review flow of DesktopReviewManager: a request yields a review info, and
 * launching with that info shows the rating prompt. Both steps return an operation that finishes
 * only as the world's clock advances, so tests read IsDone, Error and the result after an Advance.
 * Failures and silence are chosen in the settings before the call they should affect.
 */
using Engine.UI;
using Sdk.Review;

namespace Sdk.Tests;

public sealed class ReviewTests : IDisposable
{
    readonly SdkFixture _f = new();
    readonly DesktopReviewManager _review;

    public ReviewTests()
    {
        _review = new DesktopReviewManager(_f.Settings);
        _f.T.Step();
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Request_then_launch_shows_the_rating_prompt_and_ends_without_error()
    {
        _f.Settings.Review.HeadlessStars = 4;
        var request = _review.RequestReviewFlow();
        Assert.False(request.IsDone);
        _f.T.Advance(0.2f);
        Assert.True(request.IsDone);
        Assert.Equal(ReviewErrorCode.NoError, request.Error);

        var launch = _review.LaunchReviewFlow(request.GetResult()!);
        Assert.Equal("Enjoying the game?", Prompts.Active?.Title);
        _f.T.Advance(0.5f);
        Assert.True(launch.IsDone);
        // With no window, the prompt is answered from HeadlessStars, so the rating set above comes
        // back as LastRating.
        Assert.Equal((ReviewErrorCode.NoError, 4), (launch.Error, _review.LastRating));
    }

    [Theory]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow)]
    [InlineData(ReviewErrorCode.PlayStoreNotFound)]
    public void A_failing_request_reports_its_code_and_no_result(ReviewErrorCode error)
    {
        _f.Settings.Review.Request.Error = error;
        var request = _review.RequestReviewFlow();
        _f.T.Advance(0.2f);
        Assert.Equal((true, error), (request.IsDone, request.Error));
        // A failed request still completes; callers must look at Error before using the result,
        // which is null here.
        Assert.Null(request.GetResult());
    }

    [Fact]
    public void A_failing_launch_shows_no_prompt_and_a_review_info_is_good_for_one_dialog()
    {
        var request = _review.RequestReviewFlow();
        _f.T.Advance(0.2f);
        var info = request.GetResult()!;

        _f.Settings.Review.Launch.Error = ReviewErrorCode.ErrorLaunchingFlow;
        var failed = _review.LaunchReviewFlow(info);
        Assert.Null(Prompts.Active);
        _f.T.Advance(0.2f);
        Assert.Equal(ReviewErrorCode.ErrorLaunchingFlow, failed.Error);

        _f.Settings.Review.Launch.Error = ReviewErrorCode.NoError;
        // The launch error has been cleared, yet the launch still fails: the earlier attempt used
        // up the info even though it showed no prompt. Another try needs a new request.
        var again = _review.LaunchReviewFlow(info);
        _f.T.Advance(0.5f);
        Assert.Equal(ReviewErrorCode.ErrorLaunchingFlow, again.Error);
    }

    [Fact]
    public void A_silent_request_never_completes()
    {
        _f.Settings.Review.Request.NeverAnswers = true;
        var request = _review.RequestReviewFlow();
        _f.T.Advance(60f, dt: 0.5f);
        Assert.False(request.IsDone);
    }
}
