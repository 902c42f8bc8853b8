using System.Globalization;

namespace Sdk.Ads;

/// <summary>What the mediation tells about one ad: its unit, format, the network that filled it, where it shows, what it earned.</summary>
public sealed record AdInfo
{
    public string AdUnitId { get; init; } = "";

    /// <summary>"interstitial" or "rewarded".</summary>
    public string AdFormat { get; init; } = "";

    /// <summary>The network that filled the ad; empty before a fill.</summary>
    public string AdNetwork { get; init; } = "";

    /// <summary>Which fill of this ad object this is (1 for the first); 0 before a fill.</summary>
    public int FillNumber { get; init; }

    /// <summary>The placement the ad was shown for; null until it is shown.</summary>
    public string? PlacementName { get; init; }

    /// <summary>Estimated revenue of the impression in US dollars; null until the impression.</summary>
    public double? Revenue { get; init; }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"adUnitId: {AdUnitId}, adFormat: {AdFormat}, adNetwork: {Text(AdNetwork)}, fill: {FillNumber}, placement: {PlacementName ?? "none"}, revenue: {(Revenue is { } r ? r.ToString("0.######", CultureInfo.InvariantCulture) : "none")}");

    static string Text(string value) => value.Length == 0 ? "none" : value;
}
