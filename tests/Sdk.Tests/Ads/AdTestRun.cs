using Engine;
using Engine.Testing;
using Sdk.Ads;

namespace Sdk.Tests.Ads;

/// <summary>A test world with a mediation stand-in and a log of every event it raised, with the real time and thread.</summary>
sealed class AdTestRun : IDisposable
{
    public TestWorld T { get; } = new();
    public MediationStandIn Mediation { get; }
    public List<(string Event, float Time)> Events { get; } = [];
    public List<int> EventThreads { get; } = [];

    public AdTestRun(MediationSettings settings)
    {
        SdkHost.Reset();
        Mediation = new MediationStandIn(settings);
        Mediation.OnInitSuccess += c => Record("init success " + c.AppKey);
        Mediation.OnInitFailed += e => Record("init failed " + e.Code);
        Mediation.OnImpressionDataReady += d => Record("impression " + d.AdFormat);
        T.Step();
    }

    public float Now => T.World.Time.RealtimeSinceStartup;

    public IEnumerable<string> Names => Events.Select(e => e.Event);

    public void Record(string name)
    {
        Events.Add((name, Now));
        EventThreads.Add(Environment.CurrentManagedThreadId);
    }

    /// <summary>Initialises with a well-formed app key and runs until the outcome.</summary>
    public void Initialise()
    {
        Mediation.Init("85460dcd");
        // Converts milliseconds to seconds and goes slightly past the outcome: 300 ms gives 0.35
        // s.
        T.Advance(Mediation.Settings.InitLatencyMs / 1000f + 0.05f);
        Assert.True(Mediation.IsInitialized);
        // Drops the init event so that tests compare ad events alone.
        Events.Clear();
        EventThreads.Clear();
    }

    /// <summary>
    /// Inside this method T means the type parameter and hides the world property of the same name.
    /// </summary>
    public T Watch<T>(T ad) where T : IFullScreenAd
    {
        string kind = ad is IRewardedAd ? "rewarded" : "interstitial";
        ad.OnAdLoaded += _ => Record(kind + " loaded");
        ad.OnAdLoadFailed += e => Record($"{kind} load failed {e.Code}");
        ad.OnAdDisplayed += _ => Record(kind + " displayed");
        ad.OnAdDisplayFailed += (_, e) => Record($"{kind} display failed {e.Code}");
        ad.OnAdClicked += _ => Record(kind + " clicked");
        ad.OnAdClosed += _ => Record(kind + " closed");
        ad.OnAdInfoChanged += _ => Record(kind + " info changed");
        // Name and amount become part of the text, as in "rewarded Coins 5", so one string
        // comparison checks both.
        if (ad is IRewardedAd rewarded) rewarded.OnAdRewarded += (_, r) => Record($"rewarded {r.Name} {r.Amount}");
        return ad;
    }

    /// <summary>
    /// Gives the first occurrence, and throws if the event was never recorded.
    /// </summary>
    public float TimeOf(string name) => Events.First(e => e.Event == name).Time;

    /// <summary>
    /// Null when no ad is on screen; an overlay already marked destroyed does not count.
    /// </summary>
    public SceneObject? Overlay => T.World.Objects.FirstOrDefault(o => o.Name == "Ad overlay" && !o.IsDestroyed);

    public void Dispose()
    {
        SdkHost.Reset();
        T.Dispose();
    }
}
