using Sdk.Ads;
using Sdk.Settings;

namespace Sdk.Tests.Ads;

public class MediationStandInTests
{
    /// <summary>
    /// Code 100 is the failure asked for by the settings; 101 is a malformed app key, here an empty
    /// one and one with a space.
    /// </summary>
    [Theory]
    [InlineData(false, "85460dcd", "init success 85460dcd")]
    [InlineData(true, "85460dcd", "init failed 100")]
    [InlineData(false, "", "init failed 101")]
    [InlineData(false, "8546 0dcd", "init failed 101")]
    public void Init_reports_one_outcome_after_its_latency_on_the_main_thread(bool failInit, string appKey, string outcome)
    {
        using var run = new AdTestRun(new MediationSettings { InitLatencyMs = 300, FailInit = failInit });

        run.Mediation.Init(appKey);
        Assert.Empty(run.Events);
        // Stops at 0.25 s, short of the 300 ms latency; the next advance reaches 0.35 s and passes
        // it.
        run.T.Advance(0.25f);
        Assert.Empty(run.Events);
        run.T.Advance(0.1f);

        Assert.Equal([outcome], run.Names);
        Assert.Equal([Environment.CurrentManagedThreadId], run.EventThreads);
        Assert.Equal(outcome.StartsWith("init success"), run.Mediation.IsInitialized);
        // A further second shows that the outcome is not reported twice.
        run.T.Advance(1f);
        Assert.Single(run.Events);
    }

    [Fact]
    public void The_consent_and_metadata_set_before_init_are_kept_and_reported()
    {
        using var run = new AdTestRun(new MediationSettings());
        MediationConfig? config = null;
        run.Mediation.OnInitSuccess += c => config = c;

        run.Mediation.SetConsent(false);
        run.Mediation.SetMetaData("do_not_sell", "false");
        run.Mediation.SetMetaData("is_child_directed", "false");
        // Not an accepted value: it is still kept as given, and the log carries a warning.
        run.Mediation.SetMetaData("is_deviceid_optout", "no");
        run.Mediation.Init("85460dcd", "player-1");
        run.T.Advance(1f);

        // Compares by value; the final false is the consent set above.
        Assert.Equal(new MediationConfig("85460dcd", "player-1", false), config);
        Assert.Equal(["do_not_sell=false", "is_child_directed=false", "is_deviceid_optout=no"],
            run.Mediation.MetaData.Select(m => $"{m.Key}={m.Value}"));
        Assert.True(run.T.Log.Contains("\"is_deviceid_optout\" takes \"true\" or \"false\""));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(400)]
    public void A_load_reports_loaded_after_its_latency_and_never_inside_the_call(int latencyMs)
    {
        using var run = new AdTestRun(new MediationSettings { LoadLatencyMs = latencyMs });
        run.Initialise();
        var ad = run.Watch(run.Mediation.CreateInterstitialAd("iu3f2g5ak0ldx7ut"));

        ad.Load();
        Assert.Empty(run.Events);
        Assert.False(ad.IsAdReady());
        // For 400 ms this advances 0.35 s. For 0 the argument is negative, and there must still be
        // no event before the next advance.
        run.T.Advance(latencyMs / 1000f - 0.05f);
        Assert.Empty(run.Events);
        run.T.Advance(0.1f);

        Assert.Equal(["interstitial loaded"], run.Names);
        Assert.Equal([Environment.CurrentManagedThreadId], run.EventThreads);
        Assert.True(ad.IsAdReady());
    }

    /// <summary>
    /// The test turns each situation name into its set-up, so a new row also needs a branch there.
    /// </summary>
    public static TheoryData<string, int> LoadFailures => new()
    {
        { "no fill", AdErrorCodes.NoFill },
        { "not initialised", AdErrorCodes.NotInitialized },
        { "load in progress", AdErrorCodes.LoadInProgress },
    };

    [Theory]
    [MemberData(nameof(LoadFailures))]
    public void A_load_that_cannot_fill_reports_load_failed_with_its_code(string situation, int code)
    {
        // A rate of 0 never fills and 1 does so each time, which keeps chance out of the other two
        // situations.
        using var run = new AdTestRun(new MediationSettings { FillRate = situation == "no fill" ? 0 : 1 });
        if (situation != "not initialised") run.Initialise();
        var ad = run.Watch(run.Mediation.CreateRewardedAd("5xw1ufl7lj1m3ufe"));

        ad.Load();
        // The second call fails while the first carries on and fills, so this case also records a
        // loaded event and ends with the ad ready.
        if (situation == "load in progress") ad.Load();
        // Failures that are known at once, such as a missing init, are not raised inside the call
        // either.
        Assert.Empty(run.Events);
        run.T.Advance(1f);

        Assert.Contains($"rewarded load failed {code}", run.Names);
        Assert.Equal(situation == "load in progress", ad.IsAdReady());
    }

    [Fact]
    public void A_partial_fill_rate_gives_the_same_fills_for_the_same_seed()
    {
        static string Fills(int seed)
        {
            using var run = new AdTestRun(new MediationSettings { FillRate = 0.5, Seed = seed, LoadLatencyMs = 0 });
            run.Initialise();
            var fills = new System.Text.StringBuilder();
            for (int i = 0; i < 24; i++)
            {
                var ad = run.Mediation.CreateInterstitialAd("iu3f2g5ak0ldx7ut");
                ad.OnAdLoaded += _ => fills.Append('+');
                ad.OnAdLoadFailed += _ => fills.Append('-');
                ad.Load();
                // With zero latency one step delivers the outcome, so each of the 24 loads is
                // settled before the next; the length check below confirms one sign per load.
                run.T.Step();
            }
            return fills.ToString();
        }

        string first = Fills(7);
        Assert.Equal(24, first.Length);
        Assert.Equal(first, Fills(7));
        // Both signs must occur, or a rate treated as 0 or 1 would pass the comparison above.
        Assert.Contains('+', first);
        Assert.Contains('-', first);
        Assert.NotEqual(first, Fills(8));
    }

    [Fact]
    public void A_shown_ad_covers_the_window_and_headless_closes_by_itself_after_its_duration()
    {
        using var run = new AdTestRun(new MediationSettings { AdDurationMs = 2000 });
        run.Initialise();
        var ad = run.Watch(run.Mediation.CreateInterstitialAd("iu3f2g5ak0ldx7ut"));
        ad.Load();
        run.T.Advance(1f);
        run.Events.Clear();

        ad.Show();
        Assert.Empty(run.Events);
        // Show uses up the loaded ad at once, before the displayed event is raised.
        Assert.False(ad.IsAdReady());
        run.T.Step();

        // All three events come in the same step, in this order.
        Assert.Equal(["interstitial displayed", "impression interstitial", "interstitial info changed"], run.Names);
        Assert.NotNull(run.Overlay);
        // Stays just under the 2 s duration; the next advance brings the total past it.
        run.T.Advance(1.9f);
        Assert.DoesNotContain("interstitial closed", run.Names);
        run.T.Advance(0.2f);

        Assert.Equal("interstitial closed", run.Names.Last());
        // The close may fall on a frame after the duration ends, so 1.5 frames of 1/60 s are
        // allowed: 2 to 2.025 s.
        Assert.InRange(run.TimeOf("interstitial closed") - run.TimeOf("interstitial displayed"), 2f, 2f + 1.5f / 60);
        Assert.All(run.EventThreads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
        // The overlay is looked for one step after the close event, once its removal has taken
        // effect.
        run.T.Step();
        Assert.Null(run.Overlay);
        Assert.False(ad.IsAdReady());
    }

    [Fact]
    public void In_a_window_the_ad_waits_for_the_close_button_which_works_once_the_countdown_ended()
    {
        using var run = new AdTestRun(new MediationSettings { AdDurationMs = 1000 });
        // A renderer makes the world count as windowed. Without one, the ad would close by itself
        // as in the test above.
        run.T.World.Renderer = new Window();
        run.Initialise();
        var ad = run.Watch(run.Mediation.CreateInterstitialAd("iu3f2g5ak0ldx7ut"));
        ad.Load();
        run.T.Advance(1f);
        ad.Show();
        run.T.Step();
        // The overlay and its buttons exist only after the step that displays the ad.
        var close = Button(run, "Close");

        // Clicked while the 1 s countdown runs, so it must do nothing; nor is it remembered, as
        // the 3 s that follow bring no close.
        close.Click();
        run.T.Advance(3f);
        Assert.DoesNotContain("interstitial closed", run.Names);
        Button(run, "Visit advertiser").Click();
        Assert.Contains("interstitial clicked", run.Names);

        close.Click();
        // The close event is raised within the click itself, without waiting for a step.
        Assert.Equal("interstitial closed", run.Names.Last());
        run.T.Step();
        Assert.Null(run.Overlay);
    }

    public static TheoryData<string, int> DisplayFailures => new()
    {
        { "not loaded", AdErrorCodes.NotReady },
        { "display fails", AdErrorCodes.DisplayFailed },
        { "another ad on screen", AdErrorCodes.AnotherAdShowing },
    };

    [Theory]
    [MemberData(nameof(DisplayFailures))]
    public void A_show_that_cannot_display_reports_display_failed_and_puts_nothing_on_screen(string situation, int code)
    {
        // Long enough that the other ad is still on screen when the show fails.
        using var run = new AdTestRun(new MediationSettings { FailDisplay = situation == "display fails", AdDurationMs = 10_000 });
        run.Initialise();
        var ad = run.Watch(run.Mediation.CreateInterstitialAd("iu3f2g5ak0ldx7ut"));
        if (situation != "not loaded") ad.Load();
        if (situation == "another ad on screen")
        {
            var other = run.Mediation.CreateRewardedAd("5xw1ufl7lj1m3ufe");
            other.Load();
            run.T.Advance(1f);
            other.Show();
        }
        // Does two jobs: it lets the ad's own load finish, and where another ad was shown, lets
        // that one reach the screen.
        run.T.Advance(1f);
        run.Events.Clear();
        // Null in the first two situations and the other ad's overlay in the third, so the same
        // comparison later covers all of them.
        var overlayBefore = run.Overlay;

        ad.Show();
        Assert.Empty(run.Events);
        // Leaves time for a stray displayed or closed event to appear, while the other ad is still
        // within its 10 s.
        run.T.Advance(3f);

        Assert.Equal([$"interstitial display failed {code}"], run.Names);
        Assert.Same(overlayBefore, run.Overlay);
        // Being blocked by another ad leaves this one loaded for a later try, whereas a failed
        // display uses it up.
        Assert.Equal(situation == "another ad on screen", ad.IsAdReady());
    }

    /// <summary>
    /// The lists hold the complete expected sequence; they differ only in whether and where the
    /// reward comes relative to the close.
    /// </summary>
    public static TheoryData<RewardOrder, string[]> RewardOrders => new()
    {
        { RewardOrder.BeforeClose, ["rewarded displayed", "impression rewarded", "rewarded info changed", "rewarded Coins 5", "rewarded closed"] },
        { RewardOrder.AfterClose, ["rewarded displayed", "impression rewarded", "rewarded info changed", "rewarded closed", "rewarded Coins 5"] },
        { RewardOrder.Never, ["rewarded displayed", "impression rewarded", "rewarded info changed", "rewarded closed"] },
    };

    [Theory]
    [MemberData(nameof(RewardOrders))]
    public void A_rewarded_ad_reports_its_reward_in_the_order_the_settings_give(RewardOrder order, string[] events)
    {
        using var run = new AdTestRun(new MediationSettings
        {
            AdDurationMs = 1000, RewardOrder = order, RewardDelayMs = 500, RewardName = "Coins", RewardAmount = 5,
        });
        run.Initialise();
        var ad = run.Watch(run.Mediation.CreateRewardedAd("5xw1ufl7lj1m3ufe"));
        ad.Load();
        run.T.Advance(1f);
        run.Events.Clear();

        ad.Show();
        // Covers the 1 s ad and the 0.5 s reward delay with room to spare, so for Never a late
        // reward would be caught.
        run.T.Advance(5f);

        Assert.Equal(events, run.Names);
        Assert.All(run.EventThreads, id => Assert.Equal(Environment.CurrentManagedThreadId, id));
        float closed = run.TimeOf("rewarded closed");
        // Exact equality works because reward and close are raised at the same moment; the delay
        // does not apply in this order.
        if (order == RewardOrder.BeforeClose) Assert.Equal(closed, run.TimeOf("rewarded Coins 5"));
        // The delay counts from the close, again with 1.5 frames allowed: 0.5 to 0.525 s.
        if (order == RewardOrder.AfterClose) Assert.InRange(run.TimeOf("rewarded Coins 5") - closed, 0.5f, 0.5f + 1.5f / 60);
    }

    [Fact]
    public void A_destroyed_ad_reports_nothing_more_and_leaves_the_screen_at_once()
    {
        using var run = new AdTestRun(new MediationSettings());
        run.Initialise();
        var loading = run.Watch(run.Mediation.CreateInterstitialAd("iu3f2g5ak0ldx7ut"));
        var shown = run.Watch(run.Mediation.CreateRewardedAd("5xw1ufl7lj1m3ufe"));
        shown.Load();
        run.T.Advance(1f);
        shown.Show();
        run.T.Step();
        // Left pending on purpose, so that Destroy meets one ad in mid-load and one on screen.
        loading.Load();
        run.Events.Clear();

        loading.Destroy();
        // Taking down a displayed ad this way raises no closed event, as the empty record at the
        // end shows.
        shown.Destroy();
        run.T.Step();
        Assert.Null(run.Overlay);
        // On a destroyed ad Show only writes to the log; it does not even report a display
        // failure.
        shown.Show();
        run.T.Advance(5f);

        Assert.Empty(run.Events);
        Assert.True(run.T.Log.Contains("Show on the destroyed rewarded ad 5xw1ufl7lj1m3ufe is ignored"));
    }

    [Fact]
    public void Out_of_range_settings_are_refused_with_the_setting_named()
    {
        // Settings built in code do not pass through FromJson, so the constructor checks the range
        // too and names the member by the same JSON path.
        var error = Assert.Throws<SettingsException>(() => new MediationStandIn(new MediationSettings { FillRate = 1.5 }));
        Assert.Equal("$.mediation.fillRate", error.JsonPath);
    }

    /// <summary>
    /// Needs an ad on screen. Looks only at the overlay's direct children, and Single fails if the
    /// name is missing or occurs twice.
    /// </summary>
    static Engine.UI.UiButton Button(AdTestRun run, string name) =>
        run.Overlay!.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == name).GetComponent<Engine.UI.UiButton>()!;

    /// <summary>A window that draws nothing: enough for the stand-in to leave closing to the player.</summary>
    sealed class Window : Engine.IFrameRenderer
    {
        public void Render(Engine.World world) { }
    }
}
