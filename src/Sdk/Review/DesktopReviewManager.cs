using Engine;
using Sdk.Settings;

namespace Sdk.Review;

/// <summary>
/// The review dialog on the desktop: a modal in the window offering one to five stars, answered
/// by the settings when headless. Delays and errors of both steps come from the settings.
/// </summary>
public sealed class DesktopReviewManager(ServiceSettings settings) : IReviewManager
{
    const string Source = "review";
    static readonly string[] Choices = ["5 stars", "4 stars", "3 stars", "2 stars", "1 star", "Not now"];

    /// <summary>Stars of the last rating this run; 0 when the dialog was closed without one, null before any.</summary>
    public int? LastRating { get; private set; }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo>();
        Request(op).Forget("review request");
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        var op = new ReviewOperation();
        Launch(op, info).Forget("review launch");
        return op;
    }

    async Task Request(ReviewOperation<ReviewInfo> op)
    {
        var s = settings.Review.Request;
        if (s.NeverAnswers) return;
        await MainThreadTime.Realtime(s.DelayMs);
        op.Complete(s.Error, s.Error == ReviewErrorCode.NoError ? new ReviewInfo() : null);
    }

    async Task Launch(ReviewOperation op, ReviewInfo info)
    {
        var s = settings.Review.Launch;
        if (s.NeverAnswers) return;
        // A review info is good for one dialog.
        var error = info.Used && s.Error == ReviewErrorCode.NoError ? ReviewErrorCode.ErrorLaunchingFlow : s.Error;
        info.Used = true;
        if (error != ReviewErrorCode.NoError)
        {
            await MainThreadTime.Realtime(s.DelayMs);
            op.Complete(error);
            return;
        }
        int stars = settings.Review.HeadlessStars;
        var prompt = new PromptRequest
        {
            Source = Source,
            Title = "Enjoying the game?",
            Text = "Tap a star to rate it.",
            Choices = Choices,
            HeadlessChoice = stars == 0 ? Choices.Length - 1 : 5 - stars,
        };
        SdkHost.Ask(prompt, settings.Headless, choice =>
        {
            LastRating = choice < 5 ? 5 - choice : 0;
            Log.Info(LastRating > 0 ? $"[sdk:{Source}] rated {LastRating} of 5" : $"[sdk:{Source}] closed without rating");
            CompleteLater(op, s.DelayMs).Forget("review launch");
        });
    }

    static async Task CompleteLater(ReviewOperation op, int delayMs)
    {
        await MainThreadTime.Realtime(delayMs);
        op.Complete(ReviewErrorCode.NoError);
    }
}
