using System.Globalization;
using System.Text.Json;

namespace Sdk.Ads;

/// <summary>One displayed ad as the mediation's revenue reports see it.</summary>
public sealed record ImpressionData
{
    public string AdUnitId { get; init; } = "";
    public string AdFormat { get; init; } = "";
    public string AdNetwork { get; init; } = "";
    public string PlacementName { get; init; } = "";

    /// <summary>Estimated revenue in US dollars.</summary>
    public double Revenue { get; init; }

    /// <summary>How the revenue was found: always "estimated" here.</summary>
    public string Precision { get; init; } = "estimated";

    /// <summary>A short text for logs.</summary>
    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"adUnitId: {AdUnitId}, adFormat: {AdFormat}, adNetwork: {AdNetwork}, placement: {PlacementName}, revenue: {Revenue:0.######}");

    /// <summary>Every member as one JSON object, for analytics that forward impressions whole.</summary>
    public string AllData => JsonSerializer.Serialize(new SortedDictionary<string, object>(StringComparer.Ordinal)
    {
        ["adFormat"] = AdFormat,
        ["adNetwork"] = AdNetwork,
        ["adUnitId"] = AdUnitId,
        ["placement"] = PlacementName,
        ["precision"] = Precision,
        ["revenue"] = Revenue,
    });
}
