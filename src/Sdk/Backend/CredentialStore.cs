using Engine;

namespace Sdk.Backend;

/// <summary>
/// The device's memory of the last signed-in player, in the data folder, like a session token:
/// a reinstall (a fresh data folder) forgets it, so anonymous sign-in then makes a new player.
/// </summary>
internal sealed class CredentialStore(string dataFolder)
{
    public const string FileName = "backend-credentials.json";

    public string FilePath { get; } = Path.Combine(dataFolder, FileName);

    /// <summary>The stored player id, or null. A damaged file is set aside with a warning and counts as none.</summary>
    public string? Load()
    {
        if (!File.Exists(FilePath)) return null;
        try
        {
            var stored = Json.FromJson<StoredCredentials>(File.ReadAllText(FilePath));
            if (stored is not null && PlayerStore.IsValidId(stored.playerId)) return stored.playerId;
            throw new InvalidDataException("no valid \"playerId\"");
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or JsonFormatException)
        {
            string aside = AtomicFile.SetAside(FilePath);
            Log.Warning($"[sdk:backend] stored credentials '{FilePath}' are damaged ({ex.Message}); kept as '{aside}', signing in afresh");
            return null;
        }
    }

    public void Save(string playerId) => AtomicFile.WriteAllText(FilePath, Json.ToJson(new StoredCredentials { playerId = playerId }));

    public void Clear()
    {
        if (File.Exists(FilePath)) File.Delete(FilePath);
    }

    sealed class StoredCredentials
    {
        public string playerId = "";
    }
}
