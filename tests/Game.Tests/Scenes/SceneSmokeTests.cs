using System.Net;
using System.Reflection;
using Engine;
using Engine.Testing;
using Engine.UI;
using NodeGraph;
using Sdk;
using Sdk.Analytics;
using Sdk.Settings;
using Statecraft;

namespace Game.Tests.Scenes;

/// <summary>
/// The shipped scenes, loaded from the assets folder as the app loads them: every scene runs
/// cleanly, and the services bench answers its buttons with results and the services' own lines.
/// </summary>
public class SceneSmokeTests
{
    /// <summary>
    /// A launch on the manual clock set up like the app's: the game's assemblies registered,
    /// the desktop stand-ins on the shipped settings (prompts answered from them), analytics
    /// activated with the build's key, the repository's assets. The cloud folder is the test's own.
    /// </summary>
    sealed class Launch : IDisposable
    {
        static readonly Assembly[] GameAssemblies =
        [
            typeof(World).Assembly, typeof(Machine).Assembly, typeof(NodeCanvas).Assembly,
            typeof(SdkServices).Assembly, typeof(CloudSaveSync).Assembly,
        ];

        /// <summary>
        /// Runs once per process, before the first Launch is built, because the registries are
        /// static and outlive a single launch.
        /// </summary>
        static Launch()
        {
            foreach (var a in GameAssemblies)
            {
                ComponentRegistry.RegisterAssembly(a);
                ActionRegistry.RegisterAssembly(a);
                NodeGraphTypes.RegisterAssembly(a);
            }
            CanvasFile.RegisterLoaders();
        }

        /// <summary>
        /// The GUID gives each launch its own folder, so saves from one test cannot turn up in
        /// another.
        /// </summary>
        readonly string _cloud = Path.Combine(Path.GetTempPath(), "scene-smoke-cloud-" + Guid.NewGuid().ToString("N"));
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the rate from before
        /// the scene could change it; Dispose puts it back.
        /// </summary>
        readonly int _frameRate = FrameRate.Target;

        public Launch()
        {
            // The assets folder has to be chosen first, since the settings, the build's analytics
            // key and the scene files are read after it.
            Assets.Use(AssetsFolder);
            // Cleared here as well as in Dispose, because other tests in the same process may have
            // left service state behind. It has to come before the set-up below, which it would
            // otherwise wipe.
            ForgetEarlierRuns();
            PlatformInfo.OverrideLanguage("English");
            SdkHost.Headless = true;
            T = new TestWorld();
            var settings = ServiceSettings.LoadOrDefaults();
            // Redirected before CreateDesktop receives the settings, so the services are built on
            // the test's own folder and not on the shipped one.
            settings.Backend.CloudFolder = _cloud;
            SdkServices.CreateDesktop(settings);
            // Fresh consent and ad services per run, as at process start: the ads manager initialises once per service.
            Sdk.Consent.ConsentInformation.Service = new Sdk.Consent.ConsentStandIn(new Sdk.Consent.ConsentSettings { AnswerThread = Sdk.Settings.CallbackThread.Main }, headless: true);
            Sdk.Ads.AdMediation.Service = new Sdk.Ads.MediationStandIn(new Sdk.Ads.MediationSettings(), headless: true);
            // Needs the services from CreateDesktop to exist. The analytics tests depend on it for
            // the event lines they look for in the file.
            SdkServices.Analytics.Activate(new AnalyticsConfig(BuildSettings.Current.Analytics.ApiKey) { Logs = true });
            T.World.SceneLoader = new SceneFiles();
        }

        public TestWorld T { get; }

        /// <summary>
        /// A lazy query: each enumeration reads the log as it is at that moment, so it can be asked
        /// again after further steps.
        /// </summary>
        public IEnumerable<LogEntry> Errors => T.Log.Entries.Where(e => e.Level == LogLevel.Error);

        public void Load(string scene) => Assert.True(T.World.LoadSceneNow(scene), $"scene \"{scene}\" did not load:\n{LogText}");

        public string LogText => string.Join("\n", T.Log.Messages);

        string AnalyticsFile => Path.Combine(T.DataDir, "analytics.jsonl");

        /// <summary>
        /// Empty while no event has been written, so a mark taken that early has an analytics
        /// length of 0 and everything later counts as new.
        /// </summary>
        string AnalyticsText => File.Exists(AnalyticsFile) ? File.ReadAllText(AnalyticsFile) : "";

        /// <summary>How far the log and the analytics file have come.</summary>
        public (int LogLines, int AnalyticsChars) Mark() => (T.Log.Messages.Count, AnalyticsText.Length);

        /// <summary>The log lines and analytics lines written since <paramref name="mark"/>.</summary>
        public string EvidenceSince((int LogLines, int AnalyticsChars) mark) =>
            string.Join("\n", T.Log.Messages.Skip(mark.LogLines)) + "\n" + AnalyticsText[mark.AnalyticsChars..];

        /// <summary>Steps frames until <paramref name="done"/> holds; fails after <paramref name="seconds"/> of clock time.</summary>
        public void Until(Func<bool> done, float seconds, string what)
        {
            // The limit is in the world's clock time, which moves only through T.Step, so a slow
            // machine does not cause a timeout. The condition is tested before the first step; if
            // it already holds, no frame runs.
            double end = T.Clock.Now + seconds;
            while (!done() && T.Clock.Now < end) T.Step();
            // Tested once more after the loop, so a condition met by the very last step still
            // passes.
            Assert.True(done(), $"{what}: not within {seconds} s; last log lines:\n" + string.Join("\n", T.Log.Messages.TakeLast(15)));
        }

        public void Dispose()
        {
            // The world goes first, while the services its objects may use are still in place;
            // only then is the shared state reset.
            T.Dispose();
            ForgetEarlierRuns();
            PlatformInfo.OverrideLanguage(null);
            // A fresh screen undoes a window size set by the resolution buttons, which later tests
            // would otherwise inherit.
            Screen.Use(new HeadlessScreen());
            FrameRate.Target = _frameRate;
            // The folder may not exist if nothing was saved. Delete then throws
            // DirectoryNotFoundException, which is an IOException and is swallowed, so a failed
            // clean-up does not fail the test.
            try { Directory.Delete(_cloud, recursive: true); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }

        /// <summary>The process-wide state the services keep between launches.</summary>
        static void ForgetEarlierRuns()
        {
            // A service that gains static state needs its reset added to this list, or one test's
            // state will leak into the next.
            Prompts.Clear();
            Toasts.Clear();
            SdkServices.Reset();
            SdkHost.Reset();
            CloudSaveSync.ResetForTests();
            Statecraft.Actions.RemoteConfigInitialize.ResetForTests();
            LocalizationSystem.ResetForTests();
            NotificationPermissionAsker.ResetForTests();
        }
    }

    /// <summary>
    /// The services bench after its start-up (remote configuration fetched, the start-up wait
    /// over): loaded straight away, as <c>--scene ServicesBench</c> does, or reached from the menu
    /// after the boot, as the player gets there.
    /// </summary>
    sealed class Bench : IDisposable
    {
        public readonly Launch L = new();

        public Bench(bool fromTheMenu = false)
        {
            if (fromTheMenu)
            {
                L.Load("Boot");
                // The boot scene moves on to the menu by itself; the wait allows it five seconds
                // of clock time.
                L.Until(() => T.World.ActiveSceneName == "Menu", 5, "the boot reaching the menu");
                // Gives the menu one frame before the pointer is placed over its button.
                T.Step();
                Click("Bench");
                L.Until(() => T.World.ActiveSceneName == "ServicesBench", 1, "the menu opening the bench");
            }
            else
            {
                L.Load("ServicesBench");
            }
            // Waiting here means tests begin after the start-up, so its log lines come before any
            // mark they take and its result text is already final.
            L.Until(() => Result("StartupResult") == "QZ_WaitStartupSync → done", 3, "the bench's start-up");
        }

        public TestWorld T => L.T;

        /// <summary>
        /// Throws when the object or its text component is missing, so a renamed result fails with
        /// its path and not with a null reference.
        /// </summary>
        public string Result(string name) => Ui<UiText>("Results/" + name).text;

        /// <summary>Clicks a button as the player does: pointer over its middle, left button down, then up.</summary>
        public void Click(string button)
        {
            // Taken afresh for each click, since the layout changes with the window size. A button
            // at x 100 with width 200 is clicked at x 200.
            var rect = Ui<UiButton>(button).ScreenRect;
            var input = T.World.Input;
            input.MousePosition = new System.Numerics.Vector2(rect.x + rect.width / 2, rect.y + rect.height / 2);
            input.SetMouseButton(0, true);
            // Press and release need a frame each: without this step the input would go down and
            // up between two updates and the UI would see no press.
            T.Step();
            input.SetMouseButton(0, false);
            T.Step();
        }

        /// <summary>A component of an object under the bench's canvas, by its path below it.</summary>
        public TUi Ui<TUi>(string path) where TUi : UiElement
        {
            // Destroyed objects are left out so that a canvas from the scene just left does not
            // count. Single then demands exactly one live root canvas and throws on none or
            // several.
            var canvas = T.World.Objects.Single(o => o.Name == "Canvas" && o.Transform.Parent is null && !o.IsDestroyed);
            // Throwing xunit's own exception makes a missing object read as a test failure with
            // the path in it.
            var found = canvas.Transform.Find(path) ?? throw new Xunit.Sdk.XunitException($"no \"Canvas/{path}\" in the bench");
            return found.SceneObject.GetComponent<TUi>() ?? throw new Xunit.Sdk.XunitException($"\"Canvas/{path}\" has no {typeof(TUi).Name}");
        }

        public void Dispose() => L.Dispose();
    }

    /// <summary>
    /// Found once, when the test class is first used, and shared by the launches and the scene
    /// list.
    /// </summary>
    static string AssetsFolder { get; } = FindAssets();

    static string FindAssets()
    {
        // Climbs from the test binaries towards the drive root, where Parent is null and the loop
        // ends.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "assets");
            // Requires a Scenes folder inside, so some other folder called assets on the way up is
            // passed over.
            if (Directory.Exists(Path.Combine(candidate, "Scenes"))) return candidate;
        }
        throw new DirectoryNotFoundException("no assets/Scenes folder above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Reads the folder when the tests are listed, so a new scene file is covered without a change
    /// here.
    /// </summary>
    public static TheoryData<string> SceneNames()
    {
        var names = new TheoryData<string>();
        // GetFiles promises no order; the ordinal sort keeps the test list the same on each
        // machine.
        foreach (string file in Directory.GetFiles(Path.Combine(AssetsFolder, "Scenes"), "*.json").Order(StringComparer.Ordinal))
            names.Add(Path.GetFileNameWithoutExtension(file));
        return names;
    }

    [Theory]
    [MemberData(nameof(SceneNames))]
    public void EverySceneRunsWithoutErrors(string scene)
    {
        using var launch = new Launch();
        launch.Load(scene);
        // Runs past the first frame, so errors from later updates are caught as well as those from
        // loading.
        launch.T.Step(120);
        Assert.True(!launch.Errors.Any(), $"errors while running \"{scene}\":\n" + string.Join("\n", launch.Errors.Select(e => e.Message)));
    }

    [Fact]
    public void TheBenchStartsWithAQuietLog()
    {
        using var bench = new Bench();
        bench.T.Step(60);
        // Stricter than the run over all scenes: a warning fails here too, and entries from the
        // start-up are included.
        var noisy = bench.T.Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToArray();
        Assert.True(noisy.Length == 0, "warnings or errors at the bench's start:\n" + string.Join("\n", noisy));
        Assert.Equal("English", bench.Result("LanguageResult"));
        Assert.Equal("Look at my game!", bench.Result("TextResult"));
        Assert.Equal("1280 × 720", bench.Result("ScreenResult"));
        Assert.Equal("выкл / off", bench.Result("EndlessResult"));
    }

    /// <summary>
    /// A button, the result it shows, and a line the service it drives writes after the click
    /// (in the log or the analytics file); none for the helpers that write nothing of their own.
    /// </summary>
    public static TheoryData<string, string, string, string?> Buttons => new()
    {
        { "AnalyticsButtons/LevelComplete", "AnalyticsResult", "Level_Complete → sent",
          """event":"Level_Complete","params":{"chapter_ID":2,"level_ID":4,"level_key":"2-4","character_ID":1,"weapon_ID":3}""" },
        { "AnalyticsButtons/LevelFailed", "AnalyticsResult", "Level_Failed → sent",
          """event":"Level_Failed","params":{"chapter_ID":2,"level_ID":4,"level_key":"2-4","character_ID":1,"weapon_ID":3,"reason":"KilledByEnemy"}""" },
        { "AnalyticsButtons/InfinityFinished", "AnalyticsResult", "Infinity_Mode_Finished → skipped", null },
        { "AnalyticsButtons/BuyCharacter", "AnalyticsResult", "Buy_Character → sent", """event":"Buy_Character","params":{"Character_ID":5}""" },
        { "AnalyticsButtons/BuyWeapon", "AnalyticsResult", "Buy_Weapon → sent", """event":"Buy_Weapon","params":{"Weapon_ID":2}""" },
        { "AnalyticsButtons/UpgradeSkill", "AnalyticsResult", "Upgrade_Skill → sent",
          """event":"Upgrade_Skill","params":{"Skill_ID":2,"Skill_Name":"Stamina","Skill_Level":2}""" },
        { "AnalyticsButtons/TutorialStage", "AnalyticsResult", "Tutorial_Stage_Complete → sent",
          """event":"Tutorial_Stage_Complete","params":{"tutorialStage_ID":3}""" },
        { "AnalyticsButtons/RewardStart", "AnalyticsResult", "Watch_Reward_Ads → sent",
          """event":"Watch_Reward_Ads","params":{"WatchRewardAdsFrom":"ServicesBench"}""" },
        { "AnalyticsButtons/RewardGranted", "AnalyticsResult", "Reward_Ads_Granted → sent",
          """event":"Reward_Ads_Granted","params":{"WatchRewardAdsFrom":"ServicesBench"}""" },
        { "AnalyticsButtons/NotifyInit", "NotifyResult", "QZ_NotificationInit → success", "[QZ_NotificationInit] Android: init OK" },
        // Without the channel the schedule fails: the failure path, as the action reports it.
        { "AnalyticsButtons/NotifyShow", "NotifyResult", "QZ_NotificationShow → failure", "[QZ_NotificationShow] Android schedule failed: " },
        { "AnalyticsButtons/NotifyAsk", "NotifyResult", "Ask → permission requested", "[Notifications] permission: Allowed" },
        { "ServiceButtons/ReadConfig", "ConfigIntResult", "3", "Remote Config Result = 3" },
        { "ServiceButtons/ReadConfig", "ConfigBoolResult", "False", "Remote Config Result = False" },
        { "ServiceButtons/ReadConfig", "ConfigStringResult", "(absent: default)", "Remote Config Result = (absent: default)" },
        { "ServiceButtons/FetchAgain", "StartupResult", "QZ_WaitStartupSync → done", "[RemoteConfig] fetch: Remote Success" },
        { "ServiceButtons/MissingKey", "TextResult", "not found → Bench.NoSuchKey", null },
        { "ServiceButtons/Review", "ReviewResult", "QZ_RequestInAppReview → started", "[Rate] Android review flow finished: NoError" },
        { "ServiceButtons/Share", "ShareResult", "ShareWithScreenshots → started", "[sdk:share] toast: Shared to " },
        { "ServiceButtons/Internet", "InternetResult", "CheckForInternet → online", null },
        { "ServiceButtons/Platform", "PlatformResult", "desktop: no value written", null },
        { "ServiceButtons/Resolution", "ScreenResult", "1280 × 720", null },
        { "AdButtons/Victory", "AdsResult", "QZ_InterstitialAllowed → no (reason in log)", "[Ads] interstitial skipped: " },
        { "AdButtons/Defeat", "AdsResult", "QZ_InterstitialAllowed → no (reason in log)", "[Ads] interstitial skipped: " },
        { "AdButtons/Decision", "AdsResult", "QZ_InterstitialAllowed → no (reason in log)", "[Ads] interstitial skipped: " },
        { "AdButtons/Interstitial", "AdsResult", "interstitial requested (Ads machine: F3)", null },
        { "AdButtons/Rewarded", "AdsResult", "rewarded requested (Ads machine: F3)", null },
        { "AdButtons/Consent", "AdsResult", "QZ_AdsShowConsent → asked", null },
        { "AdButtons/Levels", "AdsResult", "3 levels completed", null },
    };

    /// <summary>
    /// Each row gets a bench of its own, so rows do not depend on each other: NotifyShow fails in
    /// its row precisely because nobody pressed NotifyInit before it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Buttons))]
    public void EachButtonShowsItsResultAndTheServiceAnswers(string button, string result, string shown, string? evidence)
    {
        // The resolver is static, so it is kept here and put back in the finally block even when
        // an assertion throws.
        var resolver = Statecraft.Actions.CheckForInternet.Resolver;
        // Answers the name lookup with the loopback address, so the Internet row gives "online"
        // without a network.
        Statecraft.Actions.CheckForInternet.Resolver = _ => [IPAddress.Loopback];
        try
        {
            using var bench = new Bench();
            // Taken before the click so that start-up output does not count. FetchAgain shows why:
            // StartupResult already reads "done" and the start-up has fetched once, so only a
            // fetch line written after this mark proves the button worked.
            var before = bench.L.Mark();
            bench.Click(button);
            bench.L.Until(() => bench.Result(result) == shown, 2, $"{button} → {result} \"{shown}\" (shows \"{bench.Result(result)}\")");
            // Waited for separately, because the service's line may come some frames after the
            // text on the bench. Rows with null evidence are finished once the text is right.
            if (evidence is not null)
                bench.L.Until(() => bench.L.EvidenceSince(before).Contains(evidence, StringComparison.Ordinal), 3, $"{button}: \"{evidence}\" in the log or the analytics file");
        }
        finally
        {
            Statecraft.Actions.CheckForInternet.Resolver = resolver;
        }
    }

    [Fact]
    public void TheEndlessFlagDecidesWhichEndOfLevelEventGoesOut()
    {
        // The bench starts with endless off, so one toggle turns it on.
        using var bench = new Bench();
        bench.Click("AnalyticsButtons/ToggleEndless");
        bench.L.Until(() => bench.Result("EndlessResult") == "вкл / on", 1, "endless on");

        bench.Click("AnalyticsButtons/LevelFailed");
        // Waiting for this text before the next click matters, since both buttons write to the
        // same result and the second would overwrite the first.
        bench.L.Until(() => bench.Result("AnalyticsResult") == "Level_Failed → skipped (endless)", 1, "level failed skipped");
        bench.Click("AnalyticsButtons/InfinityFinished");
        bench.L.Until(() => bench.Result("AnalyticsResult") == "Infinity_Mode_Finished → sent", 1, "endless finished sent");

        // By now the finished event has been reported as sent. The whole file is read, so the
        // second check covers everything since the launch began.
        string written = File.ReadAllText(Path.Combine(bench.T.DataDir, "analytics.jsonl"));
        Assert.Contains("""event":"Infinity_Mode_Finished","params":{"killed":27,"best":42,"character_ID":1,"weapon_ID":3}""", written);
        Assert.DoesNotContain("Level_Failed", written);

        // Toggling again shows that the flag goes back to off and does not merely switch on.
        bench.Click("AnalyticsButtons/ToggleEndless");
        bench.L.Until(() => bench.Result("EndlessResult") == "выкл / off", 1, "endless off");
    }

    [Fact]
    public void ANotificationScheduledAfterItsChannelFallsDueFiveSecondsLater()
    {
        using var bench = new Bench();
        // The channel has to be registered first; scheduling without it ends in failure, as the
        // NotifyShow row of the button table shows.
        bench.Click("AnalyticsButtons/NotifyInit");
        bench.L.Until(() => bench.Result("NotifyResult") == "QZ_NotificationInit → success", 1, "channel registered");
        bench.Click("AnalyticsButtons/NotifyShow");
        bench.L.Until(() => bench.Result("NotifyResult") == "QZ_NotificationShow → success", 1, "notification scheduled");
        Assert.True(bench.T.Log.Contains("[QZ_NotificationShow] Android: scheduled"));

        // Counted after scheduling, so a title logged while scheduling cannot be mistaken for the
        // delivery.
        int lines = bench.T.Log.Messages.Count;
        // Together with the one-second wait below this brackets the delay: nothing may appear in
        // the first 4.5 s, and the notification must appear by about 5.5 s.
        bench.T.Advance(4.5f);
        Assert.DoesNotContain(bench.T.Log.Messages.Skip(lines), m => m.Contains("Стенд сервисов / Services bench", StringComparison.Ordinal));
        bench.L.Until(() => bench.T.Log.Messages.Skip(lines).Any(m => m.StartsWith("[sdk:notifications] ", StringComparison.Ordinal)
            && m.Contains("Стенд сервисов / Services bench", StringComparison.Ordinal)), 1, "the notification falls due");
        Assert.False(bench.L.Errors.Any(), string.Join("\n", bench.L.Errors.Select(e => e.Message)));
    }

    [Fact]
    public void TheLanguageButtonsSwitchTheTablesAndTheBenchReReadsItsTexts()
    {
        using var bench = new Bench();
        bench.Click("ServiceButtons/Russian");
        bench.L.Until(() => bench.Result("TextResult") == "Посмотри на мою игру!", 1, "Russian text");
        // The service reports the language by its English name while the bench shows the name in
        // that language, so the two halves differ for Russian and are equal for English.
        Assert.Equal(("Russian", "Русский"), (SdkServices.Localization.CurrentLanguage, bench.Result("LanguageResult")));

        // The way back is tested too, since English is also the starting language and its text
        // alone would not prove a switch.
        bench.Click("ServiceButtons/English");
        bench.L.Until(() => bench.Result("TextResult") == "Look at my game!", 1, "English text");
        Assert.Equal(("English", "English"), (SdkServices.Localization.CurrentLanguage, bench.Result("LanguageResult")));
    }

    [Theory]
    [InlineData("Fps30", 30)]
    [InlineData("Fps60", 60)]
    [InlineData("Fps120", 120)]
    public void TheFrameRateButtonsCallThePresetsByName(string button, int target)
    {
        using var bench = new Bench();
        bench.Click("ServiceButtons/" + button);
        // Checked straight after the click, whose two frames are enough for the preset to be
        // applied; the text on the bench gets up to a second. Fps30, for instance, must set 30 and
        // show "FPS.set30fps → 30 fps".
        Assert.Equal(target, FrameRate.Target);
        bench.L.Until(() => bench.Result("FpsResult") == $"FPS.set{target}fps → {target} fps", 1, "the frame-rate result");
    }

    [Fact]
    public void TheResolutionButtonsResizeTheScreenAndReadItBack()
    {
        using var bench = new Bench();
        bench.Click("ServiceButtons/Res1024");
        bench.L.Until(() => bench.Result("ScreenResult") == "1024 × 576", 1, "1024 × 576 read back");
        // Compares the screen itself, so the text cannot pass by merely repeating the requested
        // size.
        Assert.Equal((1024, 576), (Screen.Width, Screen.Height));

        // The layout follows the smaller window: the next button is still under the pointer.
        bench.Click("ServiceButtons/Res1280");
        bench.L.Until(() => bench.Result("ScreenResult") == "1280 × 720", 1, "1280 × 720 read back");
        Assert.Equal((1280, 720), (Screen.Width, Screen.Height));
    }

    [Fact]
    public void EveryButtonIsTheTopmostElementAtItsMiddle()
    {
        using var bench = new Bench();
        var ui = bench.T.World.GetSystem<UiSystem>()!;
        // The list runs from back to front, so the last element that covers a point is the one on
        // top.
        var elements = ui.DrawOrder();
        var blocked = new List<string>();
        foreach (var button in elements.OfType<UiButton>())
        {
            var r = button.ScreenRect;
            var middle = new System.Numerics.Vector2(r.x + r.width / 2, r.y + r.height / 2);
            // Elements that let the pointer through are ignored, so a label over its button does
            // no harm. The button is found at the same middle point that Bench.Click uses; if this
            // test fails, clicks elsewhere may land on the wrong element.
            var top = elements.Last(e => e.BlocksPointer && e.ScreenRect.Contains(middle));
            // Gathered and not asserted at once, so a single run names all the covered buttons.
            if (top != button) blocked.Add($"{button.Name} is under {top.Name}");
        }
        Assert.Empty(blocked);
    }

    [Fact]
    public void ReachedFromTheMenuTheBenchDrivesTheServiceObjectsTheBootKeeps()
    {
        using var bench = new Bench(fromTheMenu: true);
        // Taken once the bench is ready, so a permission line from the boot or the menu would not
        // count as the answer to the click below.
        var before = bench.L.Mark();
        bench.Click("ServiceButtons/Russian");
        bench.L.Until(() => bench.Result("LanguageResult") == "Русский", 1, "the language switched");
        bench.Click("AnalyticsButtons/NotifyAsk");
        // The evidence is the log line, which shows that the asker object carried over from the
        // boot scene received the request.
        bench.L.Until(() => bench.L.EvidenceSince(before).Contains("[Notifications] permission: Allowed", StringComparison.Ordinal), 2, "the boot's asker asked");

        Assert.Equal("Russian", SdkServices.Localization.CurrentLanguage);
        // Searches the whole log from the boot onwards, so a complaint about a missing component
        // during either scene change fails the test as well.
        Assert.DoesNotContain(bench.T.Log.Messages, m => m.Contains("has no", StringComparison.Ordinal));
        Assert.False(bench.L.Errors.Any(), string.Join("\n", bench.L.Errors.Select(e => e.Message)));
    }

    [Fact]
    public void BackLoadsTheMenu()
    {
        using var bench = new Bench();
        bench.Click("Back");
        // The click is handled in an update and the scene is swapped afterwards, so a few frames
        // have to pass before the active scene is read.
        bench.T.Step(2);
        Assert.Equal("Menu", bench.T.World.ActiveSceneName);
    }
}
