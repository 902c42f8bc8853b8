/*
 * Checks which events AppMetricaManager reports, the JSON they carry and where the values come
 * from: the global variables, or the local variables of a named machine on the same object.
 * Manager fills the globals and builds that object, Call fires an event method by its name, and
 * the recorder held by Run collects the result. JSON is compared as text, so property order and
 * spacing count. A Run has to exist before Manager is called, since its world hosts the object.
 */
using Engine;
using Sdk;
using Sdk.Analytics;
using Statecraft;

namespace Game.Tests.Services.Analytics;

public class AppMetricaManagerTests
{
    /// <summary>A world with an activated analytics service that records events, in a release build.</summary>
    sealed class Run : IDisposable
    {
        public readonly ActionWorld W = new();
        public readonly RecordingAnalytics Analytics = new() { IsActivated = true };

        public Run()
        {
            SdkServices.Analytics = Analytics;
            // Tests start from a release build because a debug build also logs each event; a test
            // that wants the debug case overrides this after creating its Run.
            PlatformInfo.OverrideDebugBuild(false);
        }

        public void Dispose()
        {
            PlatformInfo.OverrideDebugBuild(null);
            W.Dispose();
        }
    }

    /// <summary>A manager beside a machine "FSM" holding the menu's local variables, with the game's globals set.</summary>
    static AppMetricaManager Manager(ActionWorld w, bool infinity = false, int skill = 2, string machineName = "FSM")
    {
        // The last character and weapon here are 2 and 0, while the machine's locals below are 6
        // and 7. The values differ so that an event reading the wrong source shows up in its JSON.
        var g = Machine.Globals;
        g.AddString("MainGameplayStringValue_CurentValueOfPart", "1");
        g.AddString("MainGameplayStringValue_CurentValueOfLevel", "3");
        g.AddInt("MainGameplayKeyVarriable_LastCharacterKeyInt", 2);
        g.AddInt("MainGameplayKeyVarriable_LastWeaponKeyInt", 0);
        g.AddBool("MainSystemBoolVarriable_GameInfinityMoodOn", infinity);
        g.AddInt("MainGameplayIntVarriable_ValueOfKilledEnemy", 17);
        // The best result is text with spaces and a plus sign, yet the expected JSON has the
        // number 42, so the manager has to parse it leniently.
        g.AddString("MainGameplayIntVarriable_BestResultOfKillingEnemyInfinityModeKeyInt", " +42 ");
        g.AddInt("VX_SkillsKey_HealthInt", 3);
        g.AddInt("VX_SkillsKey_StaminaInt", 4);
        g.AddInt("VX_SkillsKey_ForceInt", 5);
        // The weapon id is deliberately a string variable while the character id is an int: both
        // must come out as JSON numbers, 7 and 6.
        var machine = w.Add("", objectName: "Menu", variablesJson: $$"""
            [ { "name": "LocSetExt_CharacterID_CharacterList", "kind": "int", "value": 6 },
              { "name": "LocSetExt_WeaponID_WeaponList", "kind": "string", "value": "7" },
              { "name": "LocSetExt_SkillID_ControllerUI", "kind": "int", "value": {{skill}} },
              { "name": "LocSetExt_TutorialStage", "kind": "int", "value": 2 },
              { "name": "LocSetExt_RewardFrom_ControllerUI", "kind": "string", "value": "Shop" } ]
            """);
        // With the default "FSM" the machine matches the name the manager looks for without
        // further setup; any other name hides the locals until fsmName is changed to it.
        machine.MachineName = machineName;
        var manager = machine.SceneObject.AddComponent<AppMetricaManager>();
        // Runs a frame with the manager in place before a test calls it.
        w.T.Step();
        return manager;
    }

    /// <summary>
    /// The event methods are looked up by name, so renaming one breaks its callers without a
    /// compile error. The assertion turns that into a failure naming the method.
    /// </summary>
    static void Call(AppMetricaManager manager, string method) => Assert.True(MethodCache.TryCall(manager, method), method + " is not callable by name");

    /// <summary>
    /// The columns are the method, the infinity mode flag, and the expected event and JSON, where
    /// null means nothing may be sent. The two modes exclude each other: a failed level is reported
    /// only outside infinity mode and a finished infinity run only inside it.
    /// </summary>
    public static TheoryData<string, bool, string?, string?> Events => new()
    {
        { "AppMetricaEvent_LevelComplete", false, "Level_Complete", """{"chapter_ID":1,"level_ID":3,"level_key":"1-3","character_ID":2,"weapon_ID":0}""" },
        { "AppMetricaEvent_LevelFailed", false, "Level_Failed", """{"chapter_ID":1,"level_ID":3,"level_key":"1-3","character_ID":2,"weapon_ID":0,"reason":"KilledByEnemy"}""" },
        { "AppMetricaEvent_LevelFailed", true, null, null },
        { "AppMetricaEvent_InfinityModeFinished", true, "Infinity_Mode_Finished", """{"killed":17,"best":42,"character_ID":2,"weapon_ID":0}""" },
        { "AppMetricaEvent_InfinityModeFinished", false, null, null },
        { "AppMetricaEvent_BuyCharacter", false, "Buy_Character", """{"Character_ID":6}""" },
        { "AppMetricaEvent_BuyWeapon", false, "Buy_Weapon", """{"Weapon_ID":7}""" },
        { "AppMetricaEvent_UpgradeSkill", false, "Upgrade_Skill", """{"Skill_ID":2,"Skill_Name":"Stamina","Skill_Level":4}""" },
        { "AppMetricaEvent_TutorialStageComplete", false, "Tutorial_Stage_Complete", """{"tutorialStage_ID":2}""" },
        { "AppMetricaEvent_StartWatchRewardAds", false, "Watch_Reward_Ads", """{"WatchRewardAdsFrom":"Shop"}""" },
        { "AppMetricaEvent_RewardAdsGranted", false, "Reward_Ads_Granted", """{"WatchRewardAdsFrom":"Shop"}""" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void EachEventMethodReportsItsRecordAsCompactJson(string method, bool infinity, string? expectedEvent, string? expectedJson)
    {
        using var r = new Run();
        var manager = Manager(r.W, infinity);
        Call(manager, method);
        // Assert.Single also fails when the event is sent twice, and returns the one record for
        // the comparison.
        if (expectedEvent is null) Assert.Empty(r.Analytics.Events);
        else Assert.Equal((expectedEvent, expectedJson), Assert.Single(r.Analytics.Events));
    }

    /// <summary>
    /// Manager gives the skills the distinct levels 3, 4 and 5, so the level proves which variable
    /// was read. The force skill is reported under the name Power.
    /// </summary>
    [Theory]
    [InlineData(1, "Health", 3)]
    [InlineData(2, "Stamina", 4)]
    [InlineData(3, "Power", 5)]
    [InlineData(0, "Unknown", 5)]   // any other id reads the force skill's level
    [InlineData(7, "Unknown", 5)]
    public void TheSkillIdPicksTheNameAndLevel(int skill, string name, int level)
    {
        using var r = new Run();
        Call(Manager(r.W, skill: skill), "AppMetricaEvent_UpgradeSkill");
        Assert.Equal($$"""{"Skill_ID":{{skill}},"Skill_Name":"{{name}}","Skill_Level":{{level}}}""", Assert.Single(r.Analytics.Events).Json);
    }

    /// <summary>
    /// A text counts only if it parses to a number above zero; otherwise the last played value
    /// replaces it, each of the two on its own. Thus part " -3" with level "5" gives 8 and 5, while
    /// " 4 " and "+6" are accepted as 4 and 6.
    /// </summary>
    [Theory]
    [InlineData("2", "0", "\"chapter_ID\":2,\"level_ID\":9,\"level_key\":\"2-9\"")]      // level 0: the last selected level
    [InlineData("x", "-4", "\"chapter_ID\":8,\"level_ID\":9,\"level_key\":\"8-9\"")]     // unparsable part, negative level: the ints
    [InlineData(" -3", "5", "\"chapter_ID\":8,\"level_ID\":5,\"level_key\":\"8-5\"")]
    [InlineData(" 4 ", "+6", "\"chapter_ID\":4,\"level_ID\":6,\"level_key\":\"4-6\"")]
    public void PartAndLevelFallBackToTheLastPlayedInts(string partText, string levelText, string expected)
    {
        using var r = new Run();
        var manager = Manager(r.W);
        // Replaces the values Manager has just set; both variables exist by then, so the lookup
        // cannot give null.
        Machine.Globals.GetString("MainGameplayStringValue_CurentValueOfPart")!.Value = partText;
        Machine.Globals.GetString("MainGameplayStringValue_CurentValueOfLevel")!.Value = levelText;
        // The fallback part is stored as a string although its name ends in KeyInt, while the
        // fallback level is an int, so the manager must cope with a number held as text.
        Machine.Globals.AddString("MainGameplayKeyVarriable_LastPartKeyInt", "8");
        Machine.Globals.AddInt("MainGameplayIntVarriable_LastSelectedLevelNumber", 9);
        Call(manager, "AppMetricaEvent_LevelComplete");
        // The comma after the expected piece ends level_key at a property boundary; the character
        // and weapon ids behind it are left to the other tests.
        Assert.StartsWith("{" + expected + ",", Assert.Single(r.Analytics.Events).Json);
    }

    [Fact]
    public void MissingVariablesReadAsZeroFalseOrEmpty()
    {
        using var r = new Run();
        // This object has no machine and no globals are set, so every lookup by the manager
        // misses.
        var manager = r.W.T.Add<AppMetricaManager>("Bare");
        r.W.T.Step();
        // Six calls give only five events: the missing infinity flag reads as false, which
        // silences the infinity event and lets the failed level through.
        foreach (string method in new[] { "AppMetricaEvent_LevelComplete", "AppMetricaEvent_LevelFailed", "AppMetricaEvent_InfinityModeFinished",
                     "AppMetricaEvent_BuyCharacter", "AppMetricaEvent_UpgradeSkill", "AppMetricaEvent_StartWatchRewardAds" })
            Call(manager, method);
        Assert.Equal(
            [
                ("Level_Complete", """{"chapter_ID":0,"level_ID":0,"level_key":"0-0","character_ID":0,"weapon_ID":0}"""),
                ("Level_Failed", """{"chapter_ID":0,"level_ID":0,"level_key":"0-0","character_ID":0,"weapon_ID":0,"reason":"KilledByEnemy"}"""),
                ("Buy_Character", """{"Character_ID":0}"""),
                ("Upgrade_Skill", """{"Skill_ID":0,"Skill_Name":"Unknown","Skill_Level":0}"""),
                ("Watch_Reward_Ads", """{"WatchRewardAdsFrom":""}"""),
            ], r.Analytics.Events);
    }

    [Fact]
    public void LocalsComeFromTheMachineNamedFsmNameFoundOnceItExists()
    {
        using var r = new Run();
        // The machine is called "Shop" while the manager still looks for its default name, so the
        // first call finds no locals and reports 0. The second call on the same manager reports 6,
        // which shows that a failed lookup must not be remembered.
        var manager = Manager(r.W, machineName: "Shop");
        Call(manager, "AppMetricaEvent_BuyCharacter");
        manager.fsmName = "Shop";
        Call(manager, "AppMetricaEvent_BuyCharacter");
        Assert.Equal(["""{"Character_ID":0}""", """{"Character_ID":6}"""], r.Analytics.Events.Select(e => e.Json));
    }

    [Fact]
    public void WhenAnalyticsIsNotActivatedEachSendIsAWarningWithItsJson()
    {
        using var r = new Run();
        // The recorder stores events whatever this flag says, so an empty list proves that the
        // manager itself checks it before sending. The payload must then appear in the log.
        r.Analytics.IsActivated = false;
        Call(Manager(r.W), "AppMetricaEvent_LevelComplete");
        Assert.Empty(r.Analytics.Events);
        Assert.True(r.W.T.Log.Contains(
            """[Analytics] Level_Complete not sent: AppMetrica not activated. {"chapter_ID":1,"level_ID":3,"level_key":"1-3","character_ID":2,"weapon_ID":0}"""));
    }

    /// <summary>
    /// The two switches are independent: test mode adds one flush and no log line, a debug build
    /// adds the log line and no flush.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0, false)]
    [InlineData(true, false, 1, false)]
    [InlineData(false, true, 0, true)]
    public void TestModeFlushesAndADebugBuildLogsEachEvent(bool testMode, bool debugBuild, int flushes, bool logged)
    {
        using var r = new Run();
        PlatformInfo.OverrideDebugBuild(debugBuild);
        var manager = Manager(r.W);
        manager.TestMode = testMode;
        Call(manager, "AppMetricaEvent_BuyWeapon");
        Assert.Equal(flushes, r.Analytics.Flushes);
        Assert.Equal(logged, r.W.T.Log.Contains("""[Analytics] Buy_Weapon {"Weapon_ID":7}"""));
    }

    [Fact]
    public void EventsReachTheDesktopStandInsFile()
    {
        using var r = new Run();
        // Replaces the recorder, so the event passes through the service that writes to a file in
        // the world's data folder.
        var desktop = new DesktopAnalytics(r.W.Settings, r.W.T.DataDir);
        desktop.Activate(new AnalyticsConfig("5d0c8a47-3e21-4b9f-a6d2-7f81c0e9b534"));
        SdkServices.Analytics = desktop;
        var manager = Manager(r.W);
        // Test mode makes the manager ask for a flush right after the event, before the file is
        // read back.
        manager.TestMode = true;
        Call(manager, "AppMetricaEvent_TutorialStageComplete");
        // Only the last line is checked, so whatever was written before the event does not matter.
        string line = File.ReadLines(desktop.FilePath).Last();
        Assert.Contains("\"event\":\"Tutorial_Stage_Complete\",\"params\":{\"tutorialStage_ID\":2}", line);
    }
}
