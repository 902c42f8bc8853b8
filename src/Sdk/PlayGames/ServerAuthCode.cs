namespace Sdk.PlayGames;

/// <summary>
/// The server access codes the Play Games stand-in hands out and the backend stand-in redeems:
/// a code names the account it was issued for, so the two need share nothing else.
/// </summary>
internal static class ServerAuthCode
{
    public const char Separator = '|';
    const string Prefix = "pgs-code";

    public static string Issue(string accountId, int serial) =>
        $"{Prefix}{Separator}{accountId}{Separator}{serial}-{Guid.NewGuid():N}";

    public static bool TryRead(string? code, out string accountId)
    {
        accountId = "";
        if (string.IsNullOrEmpty(code)) return false;
        string[] parts = code.Split(Separator);
        if (parts.Length != 3 || parts[0] != Prefix || parts[1].Length == 0 || parts[2].Length == 0) return false;
        accountId = parts[1];
        return true;
    }
}
