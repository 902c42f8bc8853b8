/*
 * Checks the consent step: its log lines, its single completion and the thread that completion
 * runs on. Two kinds of service are used: a held one, whose answer the test delivers by hand on a
 * chosen thread, and the simulated one of AdsWorld, which answers as its settings say. Completions
 * posted from a worker run when the main thread steps the world, so tests step or advance before
 * checking them. The service and the captured context are static and are set after the world is
 * created.
 */
using Engine;
using Sdk.Consent;
using Sdk.Settings;

namespace Game.Tests.Ads;

public class AdsConsentControllerTests
{
    /// <summary>A consent service that keeps its update answer until the test delivers it, on the thread the test picks.</summary>
    sealed class HeldConsent : IConsentService
    {
        /// <summary>
        /// Null until an update is requested; the test then calls it to deliver the answer.
        /// </summary>
        public Action<FormError?>? PendingUpdate;
        public ConsentStatus ConsentStatus => ConsentStatus.NotRequired;
        public bool CanRequestAds => true;
        public bool IsConsentFormAvailable => false;
        public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<FormError?> onComplete) => PendingUpdate = onComplete;
        /// <summary>
        /// The form methods throw because an update alone must not reach them.
        /// </summary>
        public void LoadForm(Action<IConsentForm?, FormError?> onLoaded) => throw new NotSupportedException();
        public void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed) => throw new NotSupportedException();
        public void Reset() { }
    }

    /// <summary>
    /// Worker answers from another thread and expects a post; Main answers on the test's own
    /// thread; the last answers from another thread with no context to post to, so the completion
    /// runs there.
    /// </summary>
    public enum AnswerOn { Worker, Main, WorkerWithNoContextCaptured }

    [Theory]
    [InlineData(AnswerOn.Worker)]
    [InlineData(AnswerOn.Main)]
    [InlineData(AnswerOn.WorkerWithNoContextCaptured)]
    public void TheCompletionIsHandedToTheMainThreadOnlyFromAnotherThread(AnswerOn answerOn)
    {
        using var w = new AdsWorld();
        var held = new HeldConsent();
        ConsentInformation.Service = held;
        if (answerOn == AnswerOn.WorkerWithNoContextCaptured) AdsConsentController.CaptureForTests(null);
        int main = Environment.CurrentManagedThreadId;
        w.Step();

        int? completedOn = null;
        // A marker that is not null, so the final null check proves that the completion ran and
        // brought no error.
        string? error = "not completed";
        AdsConsentController.UpdateInfo(e => (completedOn, error) = (Environment.CurrentManagedThreadId, e));

        int answeredOn = main;
        if (answerOn == AnswerOn.Main) held.PendingUpdate!(null);
        else
        {
            var worker = new Thread(() => held.PendingUpdate!(null));
            worker.Start();
            // Joining makes sure the answer has been fully handled before the checks, so they do
            // not race with the worker.
            worker.Join();
            answeredOn = worker.ManagedThreadId;
        }
        // Checked before any further step, so the line is logged within the answer itself, even
        // when the completion is posted for later.
        Assert.Contains("[UMP] Update success. ConsentStatus = NotRequired", w.Lines);

        if (answerOn == AnswerOn.Worker)
        {
            Assert.Null(completedOn);   // posted, not run on the worker
            w.Step();
            Assert.Equal(main, completedOn);
        }
        else
        {
            Assert.Equal(answeredOn, completedOn);   // inline, within the answer
        }
        Assert.Null(error);
    }

    [Fact]
    public void ANullCompletionIsAccepted()
    {
        using var w = new AdsWorld();
        var held = new HeldConsent();
        ConsentInformation.Service = held;
        w.Step();
        AdsConsentController.UpdateInfo(null);
        var worker = new Thread(() => held.PendingUpdate!(null));
        worker.Start();
        worker.Join();
        // Gives the main thread its turn at anything the answer posted, so a failure there is
        // logged before the check.
        w.Step();
        Assert.Contains("[UMP] Update success. ConsentStatus = NotRequired", w.Lines);
        Assert.DoesNotContain(w.T.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void WorkerAnswersOfTheStandInCompleteTheConsentStepOnTheMainThread()
    {
        using var w = new AdsWorld(consent: AdsWorld.ConsentNeeded() with { AnswerThread = CallbackThread.Worker });
        int main = Environment.CurrentManagedThreadId;
        int? completedOn = null;
        w.Step();
        AdsConsentController.ConsentData(_ => completedOn = Environment.CurrentManagedThreadId);

        // The condition also waits for outstanding worker answers, so the frames do not run ahead
        // of the worker threads and use up the limit.
        w.Until(() =>
        {
            Assert.True(w.Consent.WaitForWorkerAnswers(TimeSpan.FromSeconds(10)));
            return completedOn is not null;
        }, maxSeconds: 5);

        Assert.Equal(main, completedOn);
        Assert.Contains("[UMP] Form closed. ConsentStatus = Obtained", w.Lines);
    }

    /// <summary>
    /// The ways through the consent step: no form needed, three answers to the form, and a failure
    /// at each of its three stages.
    /// </summary>
    public enum Road { NotRequired, Consent, Decline, Dismiss, UpdateFails, LoadFails, ShowFails }

    /// <summary>
    /// Decline and Dismiss both end without permission for ads, but differ in status: declining is
    /// an answer and gives Obtained, while dismissing leaves Required. A failed update stops before
    /// the form; failures to load or show it share one log prefix and differ in the message.
    /// </summary>
    [Theory]
    [InlineData(Road.NotRequired, null, new[] {
        "[UMP] ConsentData start", "[UMP] Update success. ConsentStatus = NotRequired", "[UMP] CanRequestAds = True",
        "[UMP] Consent already allows ads. Skipping form." })]
    [InlineData(Road.Consent, null, new[] {
        "[UMP] ConsentData start", "[UMP] Update success. ConsentStatus = Required", "[UMP] CanRequestAds = False",
        "[UMP] Loading consent form", "[UMP] Form closed. ConsentStatus = Obtained", "[UMP] CanRequestAds after form = True" })]
    [InlineData(Road.Decline, null, new[] {
        "[UMP] ConsentData start", "[UMP] Update success. ConsentStatus = Required", "[UMP] CanRequestAds = False",
        "[UMP] Loading consent form", "[UMP] Form closed. ConsentStatus = Obtained", "[UMP] CanRequestAds after form = False" })]
    [InlineData(Road.Dismiss, null, new[] {
        "[UMP] ConsentData start", "[UMP] Update success. ConsentStatus = Required", "[UMP] CanRequestAds = False",
        "[UMP] Loading consent form", "[UMP] Form closed. ConsentStatus = Required", "[UMP] CanRequestAds after form = False" })]
    [InlineData(Road.UpdateFails, "The consent information could not be fetched: the service is unreachable (simulated)", new[] {
        "[UMP] ConsentData start", "[UMP] Update error: The consent information could not be fetched: the service is unreachable (simulated)" })]
    [InlineData(Road.LoadFails, "The consent form could not be loaded (simulated)", new[] {
        "[UMP] ConsentData start", "[UMP] Update success. ConsentStatus = Required", "[UMP] CanRequestAds = False",
        "[UMP] Loading consent form", "[UMP] Show form error: The consent form could not be loaded (simulated)" })]
    [InlineData(Road.ShowFails, "The consent form could not be shown (simulated)", new[] {
        "[UMP] ConsentData start", "[UMP] Update success. ConsentStatus = Required", "[UMP] CanRequestAds = False",
        "[UMP] Loading consent form", "[UMP] Show form error: The consent form could not be shown (simulated)" })]
    public void TheConsentStepLogsEachStepAndCompletesOnceWithTheError(Road road, string? expectedError, string[] lines)
    {
        // The last arm stands for ShowFails, so a new road without its own arm would silently run
        // as that one.
        var settings = road switch
        {
            Road.NotRequired => AdsWorld.NoConsentNeeded(),
            Road.Consent => AdsWorld.ConsentNeeded(ConsentAnswer.Consent),
            Road.Decline => AdsWorld.ConsentNeeded(ConsentAnswer.Decline),
            Road.Dismiss => AdsWorld.ConsentNeeded(ConsentAnswer.Dismiss),
            Road.UpdateFails => AdsWorld.ConsentNeeded() with { FailUpdate = true },
            Road.LoadFails => AdsWorld.ConsentNeeded() with { FailLoad = true },
            _ => AdsWorld.ConsentNeeded() with { FailShow = true },
        };
        using var w = new AdsWorld(consent: settings);
        var errors = new List<string?>();
        w.Step();

        AdsConsentController.ConsentData(errors.Add);
        w.Advance(3f);

        // The list must hold exactly one entry, which is null on success, so a missing or repeated
        // completion fails.
        Assert.Equal([expectedError], errors);
        // Compares the complete sequence, so an extra, missing or reordered step fails too.
        Assert.Equal(lines, w.Lines.Where(m => m.StartsWith("[UMP] ", StringComparison.Ordinal)));
        var failures = w.T.Log.Entries.Where(e => e.Message.Contains(" error: ", StringComparison.Ordinal)).ToList();
        Assert.All(failures, e => Assert.Equal(LogLevel.Error, e.Level));
        // The check above passes on an empty list, so the count is needed to prove that a failure
        // was logged once and a success not at all.
        Assert.Equal(expectedError is null ? 0 : 1, failures.Count);
    }

    [Fact]
    public void TrackingIsNeverAskedAndResetForgetsTheConsent()
    {
        using var w = new AdsWorld(consent: AdsWorld.ConsentNeeded());
        Assert.False(AdsConsentController.TrackingRequestNeeded);
        // The first MoveNext returns false, so the routine ends without waiting a frame.
        Assert.False(AdsConsentController.RequestTrackingIfNeeded().MoveNext());

        w.Step();
        AdsConsentController.ConsentData(null);
        w.Advance(2f);
        // Makes sure there is a consent to forget; without it the reset could pass on a status
        // that was never set.
        Assert.Equal(ConsentStatus.Obtained, ConsentInformation.ConsentStatus);
        AdsConsentController.ResetConsent();
        Assert.Equal(ConsentStatus.Unknown, ConsentInformation.ConsentStatus);
        Assert.Contains("[UMP] ResetConsent called", w.Lines);
    }
}
