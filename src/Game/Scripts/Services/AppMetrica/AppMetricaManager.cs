using System.Globalization;
using Engine;
using Sdk;
using Statecraft;

/// <summary>
/// Reports the game's analytics events. The state machines call the nine event methods by name;
/// each gathers its values from global state-machine variables or from the local variables of
/// the machine <see cref="fsmName"/> on this object, and reports them as one JSON object. A
/// missing variable reads as 0, false or the empty text, and the event still goes out.
/// </summary>
[SceneComponent]
public sealed partial class AppMetricaManager : Component
{
    /// <summary>Flush the analytics buffer after every report, so events show up at once while testing.</summary>
    public bool TestMode;

    /// <summary>The machine on this object whose local variables the events read.</summary>
    public string fsmName = "FSM";

    Machine? _fsm;

    const string GlobPart = "MainGameplayStringValue_CurentValueOfPart";
    const string GlobPartInt = "MainGameplayKeyVarriable_LastPartKeyInt";
    const string GlobLevel = "MainGameplayStringValue_CurentValueOfLevel";
    const string GlobLevelInt = "MainGameplayIntVarriable_LastSelectedLevelNumber";
    const string GlobCharacter = "MainGameplayKeyVarriable_LastCharacterKeyInt";
    const string GlobWeapon = "MainGameplayKeyVarriable_LastWeaponKeyInt";
    const string GlobInfinity = "MainSystemBoolVarriable_GameInfinityMoodOn";
    const string GlobKilled = "MainGameplayIntVarriable_ValueOfKilledEnemy";
    const string GlobBestInfinity = "MainGameplayIntVarriable_BestResultOfKillingEnemyInfinityModeKeyInt";
    const string VarCharacterId = "LocSetExt_CharacterID_CharacterList";
    const string VarWeaponId = "LocSetExt_WeaponID_WeaponList";
    const string VarSkillId = "LocSetExt_SkillID_ControllerUI";
    const string VarTutorialStage = "LocSetExt_TutorialStage";
    const string VarRewardFrom = "LocSetExt_RewardFrom_ControllerUI";

    // ---- events, called by name --------------------------------------------------------------

    public void AppMetricaEvent_LevelComplete()
    {
        int part = Part(), level = Level();
        Send("Level_Complete", new LevelParams
        {
            chapter_ID = part,
            level_ID = level,
            level_key = LevelKey(part, level),
            character_ID = GlobalInt(GlobCharacter),
            weapon_ID = GlobalInt(GlobWeapon),
        });
    }

    /// <summary>Not sent in the endless mode, which reports its end with its own event.</summary>
    public void AppMetricaEvent_LevelFailed()
    {
        if (GlobalBool(GlobInfinity)) return;
        int part = Part(), level = Level();
        Send("Level_Failed", new LevelFailedParams
        {
            chapter_ID = part,
            level_ID = level,
            level_key = LevelKey(part, level),
            character_ID = GlobalInt(GlobCharacter),
            weapon_ID = GlobalInt(GlobWeapon),
            reason = nameof(ReasonOfLevelFailure.KilledByEnemy),
        });
    }

    /// <summary>Sent only in the endless mode.</summary>
    public void AppMetricaEvent_InfinityModeFinished()
    {
        if (!GlobalBool(GlobInfinity)) return;
        Send("Infinity_Mode_Finished", new InfinityParams
        {
            killed = GlobalInt(GlobKilled),
            best = GlobalInt(GlobBestInfinity),
            character_ID = GlobalInt(GlobCharacter),
            weapon_ID = GlobalInt(GlobWeapon),
        });
    }

    public void AppMetricaEvent_BuyCharacter() =>
        Send("Buy_Character", new BuyCharacterParams { Character_ID = LocalInt(VarCharacterId) });

    public void AppMetricaEvent_BuyWeapon() =>
        Send("Buy_Weapon", new BuyWeaponParams { Weapon_ID = LocalInt(VarWeaponId) });

    public void AppMetricaEvent_UpgradeSkill()
    {
        int skill = LocalInt(VarSkillId);
        var (name, levelVariable) = skill switch
        {
            1 => ("Health", "VX_SkillsKey_HealthInt"),
            2 => ("Stamina", "VX_SkillsKey_StaminaInt"),
            3 => ("Power", "VX_SkillsKey_ForceInt"),
            _ => ("Unknown", "VX_SkillsKey_ForceInt"),
        };
        Send("Upgrade_Skill", new UpgradeSkillParams { Skill_ID = skill, Skill_Name = name, Skill_Level = GlobalInt(levelVariable) });
    }

    public void AppMetricaEvent_TutorialStageComplete() =>
        Send("Tutorial_Stage_Complete", new TutorialStageCompleteParams { tutorialStage_ID = LocalInt(VarTutorialStage) });

    public void AppMetricaEvent_StartWatchRewardAds() =>
        Send("Watch_Reward_Ads", new WatchRewardAdsParams { WatchRewardAdsFrom = LocalString(VarRewardFrom) });

    public void AppMetricaEvent_RewardAdsGranted() =>
        Send("Reward_Ads_Granted", new WatchRewardAdsParams { WatchRewardAdsFrom = LocalString(VarRewardFrom) });

    // ---- variables ---------------------------------------------------------------------------

    /// <summary>The local variables of the machine <see cref="fsmName"/>; looked up again on every call until it exists.</summary>
    VariableStore? Locals
    {
        get
        {
            if (Live.IsNone(_fsm)) _fsm = Machine.Find(SceneObject, fsmName);
            return _fsm?.Variables;
        }
    }

    static int GlobalInt(string name) => IntIn(Machine.Globals, name);

    static bool GlobalBool(string name) => Machine.Globals.GetBool(name)?.Value ?? false;

    int LocalInt(string name) => Locals is { } locals ? IntIn(locals, name) : 0;

    string LocalString(string name) => Locals?.GetString(name)?.Value ?? "";

    /// <summary>An int variable, or a text one holding a decimal integer; 0 otherwise.</summary>
    static int IntIn(VariableStore store, string name)
    {
        if (store.GetInt(name) is { } number) return number.Value;
        if (store.GetString(name) is { } text)
            return int.TryParse(text.Value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int parsed) ? parsed : 0;
        return 0;
    }

    // The current-value texts are filled on the level screens; the last-played ints cover the rest.
    static int Part() => GlobalInt(GlobPart) is > 0 and var part ? part : GlobalInt(GlobPartInt);

    static int Level() => GlobalInt(GlobLevel) is > 0 and var level ? level : GlobalInt(GlobLevelInt);

    static string LevelKey(int part, int level) => string.Create(CultureInfo.InvariantCulture, $"{part}-{level}");

    // ---- sending -----------------------------------------------------------------------------

    void Send(string nameOfEvent, object parameters)
    {
        string json = Json.ToJson(parameters);
        var analytics = SdkServices.Analytics;
        if (!analytics.IsActivated)
        {
            Log.Warning("[Analytics] " + nameOfEvent + " not sent: AppMetrica not activated. " + json);
            return;
        }
        analytics.ReportEvent(nameOfEvent, json);
        if (TestMode) analytics.SendEventsBuffer();
        if (PlatformInfo.IsDebugBuild) Log.Info("[Analytics] " + nameOfEvent + " " + json);
    }
}
