using Sdk.Consent;
using Sdk.Settings;

namespace Sdk.Tests.Consent;

public class ConsentStandInTests
{
    /// <summary>
    /// Collects the calls made to one callback. Count separates no answer from one answer without
    /// an error, both of which leave Error null.
    /// </summary>
    sealed class Answer
    {
        public int Count;
        public int ThreadId;
        public FormError? Error;

        public void Take(FormError? error)
        {
            Error = error;
            ThreadId = Environment.CurrentManagedThreadId;
            // Raised last, so that the error and thread are already stored when the count goes up,
            // and atomically, since callbacks may come on a worker thread.
            Interlocked.Increment(ref Count);
        }
    }

    [Theory]
    [InlineData(CallbackThread.Worker)]
    [InlineData(CallbackThread.Main)]
    public void Update_answers_after_its_latency_on_the_thread_the_settings_name(CallbackThread thread)
    {
        using var run = new ConsentTestRun(new ConsentSettings { AnswerThread = thread, UpdateLatencyMs = 200 });
        var answer = new Answer();

        run.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), answer.Take);
        // The callback must not run inside the request itself, whatever thread the settings name.
        Assert.Equal(0, answer.Count);
        run.Run(0.15f);
        // The latency is 200 ms, so there is no answer at 0.15 s and the status is still unknown;
        // the next run reaches 0.25 s.
        Assert.Equal(0, answer.Count);
        Assert.Equal(ConsentStatus.Unknown, run.Consent.ConsentStatus);

        run.Run(0.1f);
        Assert.Equal(1, answer.Count);
        Assert.Null(answer.Error);
        if (thread == CallbackThread.Worker) Assert.NotEqual(run.MainThreadId, answer.ThreadId);
        else Assert.Equal(run.MainThreadId, answer.ThreadId);
        Assert.Equal(ConsentStatus.NotRequired, run.Consent.ConsentStatus);
        Assert.True(run.Consent.CanRequestAds);

        // Waits another second to catch an answer that is delivered twice.
        run.Run(1f);
        Assert.Equal(1, answer.Count);
    }

    [Fact]
    public void A_service_set_to_never_answer_keeps_the_caller_waiting()
    {
        using var run = new ConsentTestRun(new ConsentSettings { AnswerThread = CallbackThread.Never });
        var answer = new Answer();
        run.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), answer.Take);
        run.Run(2f);
        Assert.Equal(0, answer.Count);
    }

    /// <summary>
    /// Rows three and four show the debug geography overruling the region in both directions. In
    /// row five an under-age player is not asked even where the region requires it. The last two
    /// start from Obtained, which is kept where consent is required and becomes NotRequired
    /// elsewhere.
    /// </summary>
    public static TheoryData<ConsentStatus, bool, DebugGeography, bool, ConsentStatus, bool> Regions => new()
    {
        // initial status, region requires consent, debug geography, under age -> status, can request ads
        { ConsentStatus.Unknown, false, DebugGeography.Disabled, false, ConsentStatus.NotRequired, true },
        { ConsentStatus.Unknown, true, DebugGeography.Disabled, false, ConsentStatus.Required, false },
        { ConsentStatus.Unknown, false, DebugGeography.Regulated, false, ConsentStatus.Required, false },
        { ConsentStatus.Unknown, true, DebugGeography.NotRegulated, false, ConsentStatus.NotRequired, true },
        { ConsentStatus.Unknown, true, DebugGeography.Disabled, true, ConsentStatus.NotRequired, true },
        { ConsentStatus.Obtained, true, DebugGeography.Disabled, false, ConsentStatus.Obtained, true },
        { ConsentStatus.Obtained, false, DebugGeography.Disabled, false, ConsentStatus.NotRequired, true },
    };

    [Theory]
    [MemberData(nameof(Regions))]
    public void Update_finds_the_status_from_the_region_the_debug_geography_and_the_age(
        ConsentStatus initial, bool required, DebugGeography geography, bool underAge, ConsentStatus status, bool canRequestAds)
    {
        using var run = new ConsentTestRun(new ConsentSettings
        {
            AnswerThread = CallbackThread.Main, InitialStatus = initial, ConsentRequired = required,
        });
        var parameters = new ConsentRequestParameters
        {
            UnderAgeOfConsent = underAge,
            DebugSettings = new ConsentDebugSettings { Geography = geography, TestDeviceIds = ["desktop"] },
        };
        var answer = new Answer();
        run.Consent.RequestConsentInfoUpdate(parameters, answer.Take);
        run.Run(0.5f);

        Assert.Equal(1, answer.Count);
        Assert.Equal(status, run.Consent.ConsentStatus);
        Assert.Equal(canRequestAds, run.Consent.CanRequestAds);
        // Form availability has no column of its own because it follows from the status: a form
        // exists for Required and also for Obtained, but not for NotRequired.
        Assert.Equal(status is ConsentStatus.Required or ConsentStatus.Obtained, run.Consent.IsConsentFormAvailable);
    }

    /// <summary>
    /// Declining also leads to Obtained, because the status only says that the player has answered.
    /// Whether ads may be requested is therefore a separate result, and callers cannot work it out
    /// from Obtained alone. Dismissing answers nothing, so the status stays Required.
    /// </summary>
    [Theory]
    [InlineData(ConsentAnswer.Consent, ConsentStatus.Obtained, true)]
    [InlineData(ConsentAnswer.Decline, ConsentStatus.Obtained, false)]
    [InlineData(ConsentAnswer.Dismiss, ConsentStatus.Required, false)]
    public void Headless_a_required_form_is_answered_from_the_settings(ConsentAnswer headless, ConsentStatus status, bool canRequestAds)
    {
        using var run = new ConsentTestRun(new ConsentSettings { ConsentRequired = true, HeadlessAnswer = headless });
        var dismissed = new Answer();

        // As a caller does: the form is asked for from the update's answer, on the worker thread.
        run.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ =>
            run.Consent.LoadAndShowConsentFormIfRequired(dismissed.Take));
        run.Run(1f);

        Assert.Equal(1, run.FormsAnsweredFromSettings);
        Assert.Equal(1, dismissed.Count);
        Assert.Null(dismissed.Error);
        // AnswerThread is not set in this test, so the check also relies on the worker thread
        // being the default.
        Assert.NotEqual(run.MainThreadId, dismissed.ThreadId);
        Assert.Equal(status, run.Consent.ConsentStatus);
        Assert.Equal(canRequestAds, run.Consent.CanRequestAds);
    }

    /// <summary>
    /// The buttons count from 0 in the order consent, decline, dismiss, and give the same results
    /// as those answers do without a window.
    /// </summary>
    [Theory]
    [InlineData(0, ConsentStatus.Obtained, true)]
    [InlineData(1, ConsentStatus.Obtained, false)]
    [InlineData(2, ConsentStatus.Required, false)]
    public void At_a_window_the_players_button_decides(int button, ConsentStatus status, bool canRequestAds)
    {
        // The settings say Decline, so in rows 0 and 2 an answer taken from them instead of the
        // button would give the wrong result. For row 1, where both agree, the count of forms
        // answered from settings tells them apart.
        using var run = new ConsentTestRun(new ConsentSettings { ConsentRequired = true, HeadlessAnswer = ConsentAnswer.Decline });
        using var player = new PlayerAtWindow(run.T.World, button);
        var dismissed = new Answer();

        run.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ =>
            run.Consent.LoadAndShowConsentFormIfRequired(dismissed.Take));
        run.Run(1f);

        // Exactly one prompt may have appeared, with the consent title.
        Assert.Equal([ConsentPrompt.Title], player.Shown);
        Assert.Equal(0, run.FormsAnsweredFromSettings);
        Assert.Equal(1, dismissed.Count);
        Assert.Null(dismissed.Error);
        Assert.Equal(status, run.Consent.ConsentStatus);
        Assert.Equal(canRequestAds, run.Consent.CanRequestAds);
    }

    [Fact]
    public void No_form_is_shown_when_consent_is_not_required()
    {
        using var run = new ConsentTestRun(new ConsentSettings());
        var dismissed = new Answer();
        run.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ =>
            run.Consent.LoadAndShowConsentFormIfRequired(dismissed.Take));
        run.Run(1f);

        Assert.Equal(0, run.FormsAnsweredFromSettings);
        // The callback still comes, without an error, though no form was shown; a caller that
        // waits for it before going on would otherwise hang.
        Assert.Equal(1, dismissed.Count);
        Assert.Null(dismissed.Error);
    }

    /// <summary>
    /// Each row names the one setting to switch on and the code expected from it: a failed update
    /// reports Network, a failed load or show reports Internal.
    /// </summary>
    [Theory]
    [InlineData(nameof(ConsentSettings.FailUpdate), FormErrorCodes.Network)]
    [InlineData(nameof(ConsentSettings.FailLoad), FormErrorCodes.Internal)]
    [InlineData(nameof(ConsentSettings.FailShow), FormErrorCodes.Internal)]
    public void A_failing_step_reports_its_error_shows_nothing_and_keeps_the_status(string failure, int code)
    {
        var settings = new ConsentSettings
        {
            ConsentRequired = true,
            FailUpdate = failure == nameof(ConsentSettings.FailUpdate),
            FailLoad = failure == nameof(ConsentSettings.FailLoad),
            FailShow = failure == nameof(ConsentSettings.FailShow),
        };
        using var run = new ConsentTestRun(settings);
        var update = new Answer();
        var dismissed = new Answer();
        run.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), error =>
        {
            update.Take(error);
            // Asks for the form only after a good update, so in the FailUpdate row the dismissed
            // callback is not used at all.
            if (error is null) run.Consent.LoadAndShowConsentFormIfRequired(dismissed.Take);
        });
        run.Run(1f);

        Assert.Equal(0, run.FormsAnsweredFromSettings);
        // Picks the callback that should carry the error: the update's own for FailUpdate, the
        // form's for the other two.
        var failed = failure == nameof(ConsentSettings.FailUpdate) ? update : dismissed;
        Assert.Equal(1, failed.Count);
        Assert.Equal(code, failed.Error?.Code);
        Assert.False(string.IsNullOrEmpty(failed.Error?.Message));
        // A failed update finds out nothing, so the status stays Unknown. The later failures
        // happen after the update had set it to Required, and they leave it there.
        Assert.Equal(failure == nameof(ConsentSettings.FailUpdate) ? ConsentStatus.Unknown : ConsentStatus.Required, run.Consent.ConsentStatus);
        Assert.False(run.Consent.CanRequestAds);
    }

    [Fact]
    public void A_loaded_form_shows_once_and_loading_needs_a_form_to_be_available()
    {
        using var run = new ConsentTestRun(new ConsentSettings { AnswerThread = CallbackThread.Main, ConsentRequired = true });
        IConsentForm? form = null;
        FormError? loadError = null;

        // Loading before any update must fail, since the status is still Unknown and no form is
        // available.
        run.Consent.LoadForm((f, e) => (form, loadError) = (f, e));
        run.Run(0.5f);
        Assert.Null(form);
        Assert.Equal(FormErrorCodes.InvalidOperation, loadError?.Code);

        run.Consent.RequestConsentInfoUpdate(new ConsentRequestParameters(), _ => { });
        run.Run(0.5f);
        // The same call succeeds now, because the update has found consent to be required. It
        // overwrites both variables, so the earlier error must be gone.
        run.Consent.LoadForm((f, e) => (form, loadError) = (f, e));
        run.Run(0.5f);
        Assert.NotNull(form);
        Assert.Null(loadError);

        var first = new Answer();
        var second = new Answer();
        form!.Show(first.Take);
        // Asked for before the first showing has answered. The second call gets InvalidOperation,
        // and like the first it gets its answer later, not inside Show.
        form.Show(second.Take);
        Assert.Equal(0, first.Count + second.Count);
        run.Run(0.5f);

        Assert.Equal(1, first.Count);
        Assert.Null(first.Error);
        Assert.Equal(FormErrorCodes.InvalidOperation, second.Error?.Code);
        // Only the first showing reached the settings' answer, so the refused one had no effect on
        // the status.
        Assert.Equal(1, run.FormsAnsweredFromSettings);
        Assert.Equal(ConsentStatus.Obtained, run.Consent.ConsentStatus);
    }

    [Fact]
    public void Reset_forgets_the_kept_consent()
    {
        using var run = new ConsentTestRun(new ConsentSettings { InitialStatus = ConsentStatus.Obtained });
        // A starting status of Obtained counts at once, with no update needed. This also makes
        // sure that Reset has something to forget.
        Assert.True(run.Consent.CanRequestAds);

        run.Consent.Reset();

        // Reset goes to Unknown, not back to the InitialStatus of the settings.
        Assert.Equal(ConsentStatus.Unknown, run.Consent.ConsentStatus);
        Assert.False(run.Consent.CanRequestAds);
        Assert.False(run.Consent.IsConsentFormAvailable);
    }

    [Fact]
    public void Out_of_range_settings_are_refused_with_the_setting_named()
    {
        // Both latencies are wrong: the path names the first of them, while the message must
        // mention the second too. The check happens in the constructor, so settings built in code
        // are covered as well as those read from JSON.
        var error = Assert.Throws<SettingsException>(() => new ConsentStandIn(new ConsentSettings { UpdateLatencyMs = -1, FormLatencyMs = -5 }));
        Assert.Equal("$.consent.updateLatencyMs", error.JsonPath);
        Assert.Contains("formLatencyMs", error.Message);
    }
}
