namespace Sdk.Ads;

/// <summary>What a rewarded ad grants: a reward name and an amount, as set for the ad unit.</summary>
public sealed record AdReward(string Name, int Amount)
{
    public override string ToString() => $"name: {Name}, amount: {Amount}";
}
