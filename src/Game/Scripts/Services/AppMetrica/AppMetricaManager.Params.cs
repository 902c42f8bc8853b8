// The parameter records of the analytics events. Their JSON is the event's parameter object:
// field names as keys, in declaration order, so the names and order here are the wire format.

public sealed partial class AppMetricaManager
{
    public enum ReasonOfLevelFailure
    {
        KilledByEnemy = 0,
    }

    public sealed class LevelParams
    {
        public int chapter_ID;
        public int level_ID;
        public string level_key = "";
        public int character_ID;
        public int weapon_ID;
    }

    public sealed class LevelFailedParams
    {
        public int chapter_ID;
        public int level_ID;
        public string level_key = "";
        public int character_ID;
        public int weapon_ID;
        public string reason = "";
    }

    public sealed class InfinityParams
    {
        public int killed;
        public int best;
        public int character_ID;
        public int weapon_ID;
    }

    public sealed class BuyCharacterParams
    {
        public int Character_ID;
    }

    public sealed class BuyWeaponParams
    {
        public int Weapon_ID;
    }

    public sealed class UpgradeSkillParams
    {
        public int Skill_ID;
        public string Skill_Name = "";
        public int Skill_Level;
    }

    public sealed class TutorialStageCompleteParams
    {
        public int tutorialStage_ID;
    }

    public sealed class WatchRewardAdsParams
    {
        public string WatchRewardAdsFrom = "";
    }
}
