namespace Sdk.Ads;

/// <summary>When a rewarded ad reports its reward, against its close.</summary>
public enum RewardOrder
{
    /// <summary>When the countdown ends, before the close.</summary>
    BeforeClose,

    /// <summary>After the close, once the reward delay has passed.</summary>
    AfterClose,

    /// <summary>Not at all: the ad closes without a reward.</summary>
    Never,
}
