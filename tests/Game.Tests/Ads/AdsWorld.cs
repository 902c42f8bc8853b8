using System.Text.Json;
using Engine;
using Engine.Audio;
using Engine.Testing;
using Engine.UI;
using Sdk;
using Sdk.Ads;
using Sdk.Backend;
using Sdk.Consent;
using Sdk.Settings;
using Statecraft;

namespace Game.Tests.Ads;

/// <summary>
/// A test world for advertising on the manual clock: the consent and mediation stand-ins on the
/// test's settings (answers from settings, as nobody is at a window), remote values of the test's
/// own, this build's ad values, and the process-wide state of the ads code put back to launch
/// values. Create it inside the test method; disposing puts everything back.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    public static readonly AdBuildSettings TestAds = new()
    {
        AppKey = "1f7c3a9e5",
        InterstitialAdUnitId = "k3v9q2m7x1c8d4fz",
        RewardedVideoAdUnitId = "r6t2w8n5b1j7h3pa",
    };

    /// <summary>Consent that is not required, answered on the main thread: ads may be requested at once.</summary>
    public static ConsentSettings NoConsentNeeded() => new() { AnswerThread = CallbackThread.Main, UpdateLatencyMs = 100, FormLatencyMs = 100 };

    /// <summary>Consent that the region asks for; the form is answered with <paramref name="answer"/>.</summary>
    public static ConsentSettings ConsentNeeded(ConsentAnswer answer = ConsentAnswer.Consent) =>
        NoConsentNeeded() with { ConsentRequired = true, HeadlessAnswer = answer };

    readonly Dictionary<int, float> _frameTimes = [];

    static AdsWorld() => ActionRegistry.RegisterAssembly(typeof(MediationAdsManager).Assembly);

    /// <param name="remote">Remote values as a JSON object, or "throw" for a configuration that throws on every read.</param>
    public AdsWorld(ConsentSettings? consent = null, MediationSettings? mediation = null, string remote = "{}", bool debugBuild = false)
    {
        ResetProcessState();
        PlatformInfo.OverrideDebugBuild(debugBuild);
        T = new TestWorld();
        SynchronizationContext.SetSynchronizationContext(T.World.MainThread);
        AdsConsentController.CaptureForTests(T.World.MainThread);
        Consent = new ConsentStandIn(consent ?? NoConsentNeeded(), headless: true);
        ConsentInformation.Service = Consent;
        Mediation = new MediationStandIn(mediation ?? new MediationSettings(), headless: true);
        AdMediation.Service = Mediation;
        SdkServices.Backend = new RemoteValues(remote);
    }

    public TestWorld T { get; }
    public ConsentStandIn Consent { get; }
    public MediationStandIn Mediation { get; }

    /// <summary>Real seconds since the world started.</summary>
    public float Now => T.World.Time.RealtimeSinceStartup;

    public IReadOnlyList<string> Lines => T.Log.Messages;

    /// <summary>
    /// The ads manager on an object "Ads" beside a machine "Ads" that takes every event and has no
    /// transition, so each event it receives is kept in its recent events. Starts with the next frame.
    /// </summary>
    public (MediationAdsManager Manager, Machine Machine) AddManager(string fsmName = "Ads")
    {
        var obj = T.Create("Ads");
        var machine = obj.AddComponent<Machine>();
        machine.MachineName = "Ads";
        machine.Load(MachineData.Parse("""{ "states": [ { "name": "Listen", "actions": [ { "type": "Wait", "fields": { "time": 100000 } } ] } ] }""", "ads-test.json"));
        var manager = obj.AddComponent<MediationAdsManager>();
        manager.FsmName = fsmName;
        return (manager, machine);
    }

    /// <summary>Adds an object with a machine built from <paramref name="json"/>; it starts with the next frame.</summary>
    public Machine AddMachine(string json, string objectName = "Level")
    {
        var machine = T.Create(objectName).AddComponent<Machine>();
        machine.Load(MachineData.Parse(json, "ads-test.json"));
        return machine;
    }

    /// <summary>The ads events the machine received, oldest first.</summary>
    public static string[] Events(Machine machine) =>
        machine.Inspect().RecentEvents.Where(e => e.Event.StartsWith("L/", StringComparison.Ordinal)).Select(e => e.Event).ToArray();

    /// <summary>The real time of the frame in which the machine received each ads event.</summary>
    public float[] EventTimes(Machine machine) =>
        machine.Inspect().RecentEvents.Where(e => e.Event.StartsWith("L/", StringComparison.Ordinal)).Select(e => _frameTimes[e.Frame]).ToArray();

    /// <summary>The real time of the frame in which the first line containing <paramref name="fragment"/> was logged.</summary>
    public float TimeOf(string fragment) => _frameTimes[T.Log.Entries.First(e => e.Message.Contains(fragment, StringComparison.Ordinal)).Frame];

    /// <summary>The real time of a frame this world stepped.</summary>
    public float TimeOfFrame(int frame) => _frameTimes[frame];

    public int Count(string fragment) => Lines.Count(m => m.Contains(fragment, StringComparison.Ordinal));

    public void Step(int frames = 1, float? dt = null)
    {
        for (int i = 0; i < frames; i++)
        {
            T.Step(1, dt);
            _frameTimes[T.World.Time.FrameCount] = Now;
        }
    }

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> more of clock time have passed.</summary>
    public void Advance(float seconds, float dt = 0.05f)
    {
        double end = T.Clock.Now + seconds - 1e-6;
        if (T.World.Time.FrameCount == 0) Step();
        while (T.Clock.Now < end) Step(1, dt);
    }

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/> of clock time.</summary>
    public void Until(Func<bool> done, float maxSeconds = 30, float dt = 0.05f)
    {
        if (T.World.Time.FrameCount == 0) Step();
        double end = T.Clock.Now + maxSeconds;
        while (!done() && T.Clock.Now < end) Step(1, dt);
        Assert.True(done(), $"not reached within {maxSeconds} s (now {Now:0.00} s); last lines:\n" + string.Join("\n", Lines.TakeLast(15)));
    }

    /// <summary>Runs until the line containing <paramref name="fragment"/> has been logged.</summary>
    public void UntilLogged(string fragment, float maxSeconds = 30) => Until(() => T.Log.Contains(fragment), maxSeconds);

    public void Dispose()
    {
        // A worker answer still running would log into the next test.
        Consent.WaitForWorkerAnswers(TimeSpan.FromSeconds(5));
        T.Dispose();
        ResetProcessState();
        ConsentInformation.Service = new ConsentStandIn(new ConsentSettings());
        AdMediation.Service = new MediationStandIn(new MediationSettings());
        PlatformInfo.OverrideDebugBuild(null);
    }

    static void ResetProcessState()
    {
        Prompts.Clear();
        Toasts.Clear();
        SdkServices.Reset();
        SdkHost.Reset();
        SdkHost.Headless = true;
        InterstitialPacing.ResetForTests();
        MediationAdsManager.ResetForTests();
        NotificationPermissionAsker.ResetForTests();
        AdsConsentController.CaptureForTests(null);
        AdConfig.Use(TestAds);
        AudioListener.volume = 1f;
    }

    /// <summary>A backend whose remote configuration holds fixed values, or throws on every read.</summary>
    sealed class RemoteValues(string json) : IGameBackend, IRemoteConfig
    {
        readonly RuntimeConfig? _config = json == "throw" ? null : new RuntimeConfig(
            JsonDocument.Parse(json).RootElement.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone()), ConfigOrigin.Remote);

        public RuntimeConfig AppConfig => _config ?? throw new InvalidOperationException("remote configuration broken (test)");

        public event Action<ConfigResponse>? FetchCompleted { add { } remove { } }
        public void FetchConfigs(object userAttributes, object appAttributes) => throw new NotSupportedException();
        public Task<ConfigResponse> FetchConfigsAsync(object userAttributes, object appAttributes) => throw new NotSupportedException();

        public Task InitializeAsync() => Task.CompletedTask;
        public bool IsInitialized => true;
        public IAuthenticationService Auth => throw new NotSupportedException();
        public ICloudSave CloudSave => throw new NotSupportedException();
        public IRemoteConfig RemoteConfig => this;
    }
}
