using Engine;
using Sdk.Settings;

namespace Sdk.Consent;

/// <summary>
/// The desktop consent service. It keeps the status in memory (the settings give the status a
/// fresh run starts with), answers after the set latencies on the thread the settings name, and
/// shows the form as a modal prompt. Requests may come from any thread; the latencies run on the
/// world's real clock. The form is a prompt through <see cref="SdkHost"/>.
/// </summary>
public sealed class ConsentStandIn : IConsentService
{
    static readonly FormError UpdateFailed = new(FormErrorCodes.Network, "The consent information could not be fetched: the service is unreachable (simulated)");
    static readonly FormError LoadFailed = new(FormErrorCodes.Internal, "The consent form could not be loaded (simulated)");
    static readonly FormError ShowFailed = new(FormErrorCodes.Internal, "The consent form could not be shown (simulated)");
    static readonly FormError NoForm = new(FormErrorCodes.InvalidOperation, "No consent form is available: no update has found that consent is required");
    static readonly FormError FormUsed = new(FormErrorCodes.InvalidOperation, "This consent form was shown already: load a new one");

    readonly ConsentSettings _settings;
    readonly bool _headless;
    readonly AnswerWorker _worker = new();
    readonly object _gate = new();
    ConsentStatus _status;
    bool _agreed;
    bool _formAvailable;
    World? _world;

    /// <param name="settings">The "consent" section of the services settings.</param>
    /// <param name="headless">Answer the form from the settings even when a window could show it (the services settings' headless flag).</param>
    /// <exception cref="SettingsException">A setting is out of range.</exception>
    public ConsentStandIn(ConsentSettings settings, bool headless = false)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings with { };
        _headless = headless;
        var problems = new SettingsProblems();
        _settings.Validate(problems, "$.consent");
        problems.ThrowIfAny("consent settings");
        _status = _settings.InitialStatus;
        _agreed = _status == ConsentStatus.Obtained;
    }

    public ConsentStatus ConsentStatus
    {
        get { lock (_gate) return _status; }
    }

    public bool CanRequestAds
    {
        get { lock (_gate) return _status == ConsentStatus.NotRequired || (_status == ConsentStatus.Obtained && _agreed); }
    }

    public bool IsConsentFormAvailable
    {
        get { lock (_gate) return _formAvailable; }
    }

    public void RequestConsentInfoUpdate(ConsentRequestParameters parameters, Action<FormError?> onComplete)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        ArgumentNullException.ThrowIfNull(onComplete);
        OnMainThread(() => MainThreadDelay.After(_settings.UpdateLatencyMs, "consent information update", () =>
        {
            if (_settings.FailUpdate)
            {
                Answer(() => onComplete(UpdateFailed));
                return;
            }
            bool required = IsRequired(parameters);
            lock (_gate)
            {
                // A kept choice stands while the region still asks for one.
                if (!(required && _status == ConsentStatus.Obtained))
                    _status = required ? ConsentStatus.Required : ConsentStatus.NotRequired;
                _formAvailable = required;
            }
            Answer(() => onComplete(null));
        }));
    }

    public void LoadForm(Action<IConsentForm?, FormError?> onLoaded)
    {
        ArgumentNullException.ThrowIfNull(onLoaded);
        OnMainThread(() => MainThreadDelay.After(_settings.FormLatencyMs, "consent form load", () =>
        {
            if (_settings.FailLoad) Answer(() => onLoaded(null, LoadFailed));
            else if (!IsConsentFormAvailable) Answer(() => onLoaded(null, NoForm));
            else
            {
                var form = new Form(this);
                Answer(() => onLoaded(form, null));
            }
        }));
    }

    public void LoadAndShowConsentFormIfRequired(Action<FormError?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        OnMainThread(() => MainThreadDelay.After(_settings.FormLatencyMs, "consent form load", () =>
        {
            if (ConsentStatus != ConsentStatus.Required) Answer(() => onDismissed(null));
            else if (_settings.FailLoad) Answer(() => onDismissed(LoadFailed));
            else ShowForm(onDismissed);
        }));
    }

    public void Reset()
    {
        lock (_gate)
        {
            _status = ConsentStatus.Unknown;
            _agreed = false;
            _formAvailable = false;
        }
    }

    /// <summary>
    /// Blocks until every answer handed to a worker thread has returned: tests and scripted runs
    /// call it before the frame that should see what the answers posted. False on time-out.
    /// </summary>
    public bool WaitForWorkerAnswers(TimeSpan timeout) => _worker.WaitIdle(timeout);

    bool IsRequired(ConsentRequestParameters parameters)
    {
        if (parameters.UnderAgeOfConsent) return false;
        return parameters.DebugSettings?.Geography switch
        {
            DebugGeography.Regulated => true,
            DebugGeography.NotRegulated => false,
            _ => _settings.ConsentRequired,
        };
    }

    /// <summary>Main thread: the form on screen until answered, then the answer kept and reported.</summary>
    void ShowForm(Action<FormError?> onDismissed)
    {
        if (_settings.FailShow)
        {
            Answer(() => onDismissed(ShowFailed));
            return;
        }
        ConsentPrompt.Ask(_settings.HeadlessAnswer, _headless, answer =>
        {
            ConsentStatus status;
            lock (_gate)
            {
                if (answer != ConsentAnswer.Dismiss)
                {
                    _status = ConsentStatus.Obtained;
                    _agreed = answer == ConsentAnswer.Consent;
                }
                status = _status;
            }
            Log.Info($"[sdk:consent] form answered {answer}: status {status}");
            Answer(() => onDismissed(null));
        });
    }

    /// <summary>Delivers an answer on the thread the settings name.</summary>
    void Answer(Action deliver)
    {
        switch (_settings.AnswerThread)
        {
            case CallbackThread.Worker:
                _worker.Run(deliver);
                break;
            case CallbackThread.Main:
                OnMainThread(deliver);
                break;
        }
    }

    /// <summary>Runs inline on the main thread; from another thread, posts to the world last seen on it.</summary>
    void OnMainThread(Action work)
    {
        if (World.HasCurrent && World.Current.MainThread.IsMainThread)
        {
            Volatile.Write(ref _world, World.Current);
            work();
            return;
        }
        var world = Volatile.Read(ref _world)
            ?? throw new InvalidOperationException("the consent service was called off the main thread before any call on it: it has no main thread to answer on");
        world.MainThread.Post(_ => work(), null);
    }

    sealed class Form(ConsentStandIn service) : IConsentForm
    {
        int _shown;

        public void Show(Action<FormError?> onDismissed)
        {
            ArgumentNullException.ThrowIfNull(onDismissed);
            bool again = Interlocked.Exchange(ref _shown, 1) == 1;
            // Through the clock even at once, so the answer never arrives inside this call.
            service.OnMainThread(() => MainThreadDelay.After(0, "consent form show", () =>
            {
                if (again) service.Answer(() => onDismissed(FormUsed));
                else service.ShowForm(onDismissed);
            }));
        }
    }
}
