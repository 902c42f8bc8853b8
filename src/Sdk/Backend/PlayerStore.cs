using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;

namespace Sdk.Backend;

/// <summary>
/// The backend's side of the stand-in, kept in the cloud folder: one folder per player with its
/// record (id, linked accounts) and its cloud data. Files are read at every call, so two backends
/// on one cloud folder (a second device, a reinstall) see each other's writes.
/// </summary>
internal sealed partial class PlayerStore(string cloudFolder)
{
    public string CloudFolder { get; } = Path.GetFullPath(cloudFolder);

    string PlayersFolder => Path.Combine(CloudFolder, "players");

    public string PlayerFolder(string id) => Path.Combine(PlayersFolder, id);

    public string RecordPath(string id) => Path.Combine(PlayerFolder(id), "player.json");

    public string DataPath(string id) => Path.Combine(PlayerFolder(id), "data.json");

    /// <summary>Player ids are folder names: letters, digits, '-' and '_' only, so stored text can never point elsewhere.</summary>
    public static bool IsValidId(string? id) => id is not null && IdPattern().IsMatch(id);

    public bool Exists(string id) => IsValidId(id) && File.Exists(RecordPath(id));

    public PlayerRecord Create()
    {
        var record = new PlayerRecord { id = "p" + Guid.NewGuid().ToString("N")[..16], createdUnixMs = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() };
        Write(record);
        return record;
    }

    /// <exception cref="RequestFailedException"><see cref="RequestErrorCodes.DataDamaged"/> when the record cannot be read.</exception>
    public PlayerRecord Read(string id)
    {
        string path = RecordPath(id);
        try
        {
            return Json.FromJson<PlayerRecord>(File.ReadAllText(path))
                ?? throw new InvalidDataException("the record is empty");
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or JsonFormatException or UnauthorizedAccessException)
        {
            throw new RequestFailedException(RequestErrorCodes.DataDamaged, $"player record '{path}' cannot be read: {ex.Message}", ex);
        }
    }

    public void Write(PlayerRecord record) => AtomicFile.WriteAllText(RecordPath(record.id), Json.ToJson(record));

    /// <summary>The player that owns the account, or null. Records that cannot be read are skipped with a warning.</summary>
    public string? FindByIdentity(string typeId, string userId)
    {
        if (!Directory.Exists(PlayersFolder)) return null;
        foreach (string folder in Directory.EnumerateDirectories(PlayersFolder).Order(StringComparer.Ordinal))
        {
            string id = Path.GetFileName(folder);
            if (!Exists(id)) continue;
            PlayerRecord record;
            try { record = Read(id); }
            catch (RequestFailedException ex)
            {
                Log.Warning("[sdk:backend] " + ex.Message);
                continue;
            }
            if (record.identities.Any(i => i.typeId == typeId && i.userId == userId)) return id;
        }
        return null;
    }

    /// <exception cref="RequestFailedException"><see cref="RequestErrorCodes.DataDamaged"/> when the data file cannot be read.</exception>
    public Dictionary<string, JsonElement> ReadData(string id)
    {
        try
        {
            return JsonFiles.ReadObject(DataPath(id));
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // Refused rather than treated as empty: a save on top would lose the player's progress.
            throw new RequestFailedException(RequestErrorCodes.DataDamaged, $"cloud data '{DataPath(id)}' cannot be read: {ex.Message}", ex);
        }
    }

    public void WriteData(string id, Dictionary<string, JsonElement> data) =>
        JsonFiles.WriteObject(DataPath(id), data.OrderBy(p => p.Key, StringComparer.Ordinal));

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex IdPattern();
}

/// <summary>A player as stored in its folder.</summary>
internal sealed class PlayerRecord
{
    public string id = "";
    public long createdUnixMs;
    public List<IdentityRecord> identities = [];
}

internal sealed class IdentityRecord
{
    public string typeId = "";
    public string userId = "";
}
