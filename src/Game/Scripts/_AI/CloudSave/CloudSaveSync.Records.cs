using System.Security.Cryptography;
using System.Text;
using Engine;

// What travels to the cloud and how two copies of progress are compared: the key list, the
// snapshot of the listed integer preferences, its summary, its hash, the conflict rule, and
// the pending file that parks a cloud copy for the next launch.
public sealed partial class CloudSaveSync
{
    const string KeysResource = "CloudSaveKeys";
    const string CloudDataKey = "save_prefs";
    const string CloudMetaKey = "save_meta";
    const string SyncedHashPref = "CloudSave.SyncedHash";
    const string PlayGamesAskedPref = "CloudSave.PlayGamesAsked";
    const string LevelKeyPrefix = "MainLevelKeyVarriable_";
    const string StarsKeyPrefix = "MainLevelStarsKeyVarriable_";
    const string PendingFileName = "cloudsave_pending.json";

    // Timings in seconds of real time.
    const float startupTimeout = 6f;
    const float freshInstallTimeout = 20f;
    const float uploadInterval = 30f;

    static string[]? _keys;

    /// <summary>Progress in brief: what the conflict rule compares.</summary>
    internal sealed class Meta
    {
        public int level;
        public int stars;

        /// <summary>Milliseconds since the Unix epoch (UTC); 0 when not stamped.</summary>
        public long time;
    }

    internal sealed class IntEntry
    {
        public string k = "";
        public int v;
    }

    /// <summary>The listed integer preferences, in key-list order.</summary>
    internal sealed class Snapshot
    {
        public List<IntEntry> ints = [];
    }

    /// <summary>The synchronised preference keys, read once per process from the "CloudSaveKeys" text resource.</summary>
    internal static string[] Keys()
    {
        if (_keys is not null) return _keys;
        string? text = Resources.LoadText(KeysResource);
        // Lines are kept as written: a trailing blank names another key, so nothing is trimmed.
        _keys = text is null ? [] : text.Split(['\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        if (_keys.Length == 0) Log.Warning("[CloudSave] нет списка ключей (Resources/CloudSaveKeys.txt)");
        return _keys;
    }

    /// <summary>The current values of the listed keys that exist locally, read as integers.</summary>
    internal static Snapshot TakeSnapshot()
    {
        var snapshot = new Snapshot();
        foreach (string key in Keys())
            if (Prefs.HasKey(key)) snapshot.ints.Add(new IntEntry { k = key, v = Prefs.GetInt(key, 0) });
        return snapshot;
    }

    /// <summary>Completed levels and the star sum of <paramref name="s"/>; time stays 0.</summary>
    internal static Meta MetaOf(Snapshot? s)
    {
        var meta = new Meta();
        if (s is null) return meta;
        foreach (var entry in s.ints)
        {
            if (entry.v < 1) continue;
            if (entry.k.StartsWith(LevelKeyPrefix, StringComparison.Ordinal)) meta.level++;
            else if (entry.k.StartsWith(StarsKeyPrefix, StringComparison.Ordinal)) meta.stars += entry.v;
        }
        return meta;
    }

    /// <summary>The summary of <paramref name="s"/> stamped with the present moment.</summary>
    internal static Meta LocalMeta(Snapshot s)
    {
        var meta = MetaOf(s);
        meta.time = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
        return meta;
    }

    /// <summary>Writes every entry as an integer preference (listed now or not) and saves once.</summary>
    internal static void Write(Snapshot? s)
    {
        if (s is null) return;
        foreach (var entry in s.ints) Prefs.SetInt(entry.k, entry.v);
        Prefs.Save();
    }

    /// <summary>Base64 of the MD5 digest of the UTF-8 text: 24 characters.</summary>
    internal static string Hash(string text) => Convert.ToBase64String(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    internal static string JsonOf(Snapshot s) => Json.ToJson(s);

    /// <summary>
    /// Reads snapshot text. Blank text or "null" hold no snapshot (null); so does an object
    /// whose "ints" is null.
    /// </summary>
    /// <exception cref="JsonFormatException">The text is not a snapshot.</exception>
    /// <exception cref="InvalidDataException">An entry has no key.</exception>
    internal static Snapshot? ParseSnapshot(string? text)
    {
        var snapshot = Json.FromJson<Snapshot>(text);
        if (snapshot?.ints is null) return null;
        for (int i = 0; i < snapshot.ints.Count; i++)
            if (string.IsNullOrEmpty(snapshot.ints[i]?.k))
                throw new InvalidDataException($"snapshot entry {i} has no key");
        return snapshot;
    }

    /// <summary>
    /// True when the cloud copy is to replace local progress: more levels wins, then more
    /// stars; at a tie an unchanged local copy yields to the cloud, a changed one only to a
    /// cloud copy stamped later.
    /// </summary>
    internal static bool CloudWins(Meta local, Meta cloud, string localHash)
    {
        if (local.level != cloud.level) return cloud.level > local.level;
        if (local.stars != cloud.stars) return cloud.stars > local.stars;
        if (localHash == Prefs.GetString(SyncedHashPref, "")) return true;
        return cloud.time > local.time;
    }

    internal static string PendingPath => Path.Combine(DataFolder.Path, PendingFileName);

    /// <summary>
    /// Applies the cloud copy the previous run parked, when it is strictly ahead of local
    /// progress; the file is consumed either way.
    /// </summary>
    [StartupHook]
    internal static void ApplyPending()
    {
        string path = PendingPath;
        if (!File.Exists(path)) return;
        try
        {
            var pending = ParseSnapshot(File.ReadAllText(path));
            var local = LocalMeta(TakeSnapshot());
            var cloud = MetaOf(pending);
            bool ahead = cloud.level > local.level || (cloud.level == local.level && cloud.stars > local.stars);
            if (pending is not null && ahead)
            {
                Write(pending);
                Prefs.SetString(SyncedHashPref, Hash(JsonOf(TakeSnapshot())));
                Prefs.Save();
                Log.Info($"[CloudSave] применён облачный сейв из прошлого запуска: уровней {cloud.level}");
            }
        }
        catch (Exception ex)
        {
            Log.Warning("[CloudSave] не удалось применить отложенный сейв: " + ex.Message);
        }
        try { File.Delete(path); }
        catch (Exception) { /* a file that cannot go is read again next launch, and applies only if still ahead */ }
    }
}
