/*
 * Tests the action that asks for an in-app review, against a desktop review manager whose request
 * and launch steps can each be told to fail. Run also replaces the static URL launcher, so links
 * are recorded in Opened instead of reaching a browser. Each test runs the action in a small
 * machine, advances two seconds to let the review flow end, and compares the whole list of
 * "[Rate]" lines and opened links.
 */
using Engine;
using Sdk;
using Sdk.Review;

namespace Game.Tests.Services.Review;

public class QZ_RequestInAppReviewTests
{
    const string StoreLink = "https://store.example/app";

    sealed class Run : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the launcher that was
        /// in place before the replacement.
        /// </summary>
        readonly Func<Uri, bool> _launcher = PlatformInfo.UrlLauncher;
        public readonly ActionWorld W = new();
        public readonly List<string> Opened = [];

        public Run(ReviewErrorCode requestError = ReviewErrorCode.NoError, ReviewErrorCode launchError = ReviewErrorCode.NoError)
        {
            W.Settings.Review.Request.Error = requestError;
            W.Settings.Review.Launch.Error = launchError;
            SdkServices.Review = new DesktopReviewManager(W.Settings);
            PlatformInfo.UrlLauncher = uri =>
            {
                Opened.Add(uri.AbsoluteUri);
                return true;
            };
        }

        public string[] RateLines => W.T.Log.Messages.Where(m => m.StartsWith("[Rate] ", StringComparison.Ordinal)).ToArray();

        public void Dispose()
        {
            // The launcher is static; without this, later tests would go on writing to this run's
            // list.
            PlatformInfo.UrlLauncher = _launcher;
            W.Dispose();
        }
    }

    /// <summary>
    /// Null leaves the field out and "" writes an empty link; both must count as having no
    /// fallback.
    /// </summary>
    static string Action(string? url) => url is null
        ? """{ "type": "QZ_RequestInAppReview" }"""
        : $$"""{ "type": "QZ_RequestInAppReview", "fields": { "fallbackUrl": "{{url}}" } }""";

    [Theory]
    [InlineData(ReviewErrorCode.PlayStoreNotFound, StoreLink, "[Rate] Android: RequestReviewFlow PlayStoreNotFound → opening " + StoreLink, true)]
    [InlineData(ReviewErrorCode.ErrorRequestingFlow, StoreLink, "[Rate] Android: RequestReviewFlow ErrorRequestingFlow → opening " + StoreLink, true)]
    [InlineData(ReviewErrorCode.PlayStoreNotFound, null, "[Rate] Android: RequestReviewFlow PlayStoreNotFound", false)]
    [InlineData(ReviewErrorCode.PlayStoreNotFound, "", "[Rate] Android: RequestReviewFlow PlayStoreNotFound", false)]
    public void AFailedRequestOpensTheFallbackLinkWhenThereIsOne(ReviewErrorCode error, string? url, string line, bool opened)
    {
        using var r = new Run(requestError: error);
        r.W.Run(Action(url));
        r.W.T.Advance(2f);
        // Comparing the full list also rules out any further "[Rate]" line, such as one from a
        // launch after the failed request.
        Assert.Equal([line], r.RateLines);
        Assert.Equal(opened ? [StoreLink] : [], r.Opened);
    }

    [Theory]
    [InlineData(ReviewErrorCode.NoError)]
    [InlineData(ReviewErrorCode.ErrorLaunchingFlow)]   // a launch error is only logged: no fallback
    public void ALaunchedDialogOnlyLogsHowItEnded(ReviewErrorCode launchError)
    {
        using var r = new Run(launchError: launchError);
        // A link is supplied, so an empty Opened shows that a launch error does not use it.
        r.W.Run(Action(StoreLink));
        r.W.T.Advance(2f);
        Assert.Equal(["[Rate] Android review flow finished: " + launchError], r.RateLines);
        Assert.Empty(r.Opened);
    }

    [Fact]
    public void TheActionFinishesAtOnceAndTheDialogOutlivesItsState()
    {
        using var r = new Run();
        var m = r.W.Run(Action(null), ["FINISHED"]);
        Assert.Equal("FINISHED", m.CurrentStateName);
        // The machine has already left the action's state, yet nothing is logged; the line below
        // must come from a flow that runs on without that state.
        Assert.Empty(r.RateLines);

        r.W.T.Advance(2f);
        Assert.Equal(["[Rate] Android review flow finished: NoError"], r.RateLines);
    }
}
