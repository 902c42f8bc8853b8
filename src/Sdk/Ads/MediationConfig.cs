namespace Sdk.Ads;

/// <summary>What a successful initialisation reports: the app key, the user id and the consent flag it was made with.</summary>
public sealed record MediationConfig(string AppKey, string? UserId, bool? Consent)
{
    public override string ToString() =>
        $"appKey: {AppKey}, userId: {UserId ?? "none"}, consent: {(Consent is { } c ? (c ? "true" : "false") : "not set")}";
}
