using System.Collections;
using Engine;
using Sdk;

// The start-up synchronisation, its deadline, and the uploads.
public sealed partial class CloudSaveSync
{
    /// <summary>Lets the game go on with local progress when the cloud is slow: 6 s, or 20 s on a fresh install.</summary>
    IEnumerator StartupTimeout()
    {
        float deadline = Now + (LocalMeta(TakeSnapshot()).level > 0 ? startupTimeout : freshInstallTimeout);
        while (!StartupDone && Now < deadline) yield return null;
        if (StartupDone) yield break;
        Log.Info("[CloudSave] не успели к загрузке — игра идёт на локальном сейве");
        StartupDone = true;
    }

    /// <summary>Signs in, loads the cloud copy and decides: take it, park it for the next launch, or upload the local one.</summary>
    async Task StartupSync()
    {
        try
        {
            if (!await SignIn()) return;
            _signedIn = true;
            var backend = SdkServices.Backend;
            Log.Info("[CloudSave] вошли: игрок " + backend.Auth.PlayerId + ", " + (_viaPlayGames ? "Google Play Games" : "анонимно"));

            var loaded = await backend.CloudSave.LoadAsync(new HashSet<string>(StringComparer.Ordinal) { CloudDataKey, CloudMetaKey });
            string? json = loaded.TryGetValue(CloudDataKey, out var data) ? data.GetAsString() : null;
            Meta? cloud = loaded.TryGetValue(CloudMetaKey, out var meta) ? meta.GetAs<Meta>() : null;
            _cloudMeta = cloud;
            _cloudKnown = true;

            var snap = TakeSnapshot();
            var local = LocalMeta(snap);
            if (string.IsNullOrEmpty(json) || cloud is null)
            {
                await Upload();
                return;
            }
            if (!CloudWins(local, cloud, Hash(JsonOf(snap))))
            {
                await Upload();
                return;
            }
            if (StartupDone)
            {
                // The game already runs on local progress: the next launch decides.
                File.WriteAllText(PendingPath, json);
                Log.Info($"[CloudSave] облачный сейв (уровней {cloud.level}) применится при следующем запуске");
                return;
            }
            // Text that holds no snapshot is damaged data, not an empty save: nothing is applied.
            var taken = ParseSnapshot(json)
                ?? throw new InvalidDataException($"cloud \"{CloudDataKey}\" holds no snapshot: {Excerpt(json)}");
            Write(taken);
            Prefs.SetString(SyncedHashPref, Hash(JsonOf(TakeSnapshot())));
            Prefs.Save();
            Log.Info($"[CloudSave] взят облачный сейв: уровней {cloud.level} (локально {local.level})");
        }
        catch (Exception ex)
        {
            Log.Warning("[CloudSave] синхронизация при старте не удалась: " + ex.Message);
        }
        finally
        {
            StartupDone = true;
            _nextCheck = Now + uploadInterval;
        }
    }

    /// <summary>
    /// Uploads local progress when it changed since the last synchronisation and is not behind
    /// the cloud's. While the cloud's summary is unknown nothing is uploaded, unless
    /// <paramref name="reloadUnknownSummary"/> lets this call load it first.
    /// </summary>
    async Task Upload(bool reloadUnknownSummary = false)
    {
        if (!_signedIn || _uploading) return;
        _uploading = true;
        try
        {
            // Learnt even when there is nothing to upload now, so that a later pause or quit
            // upload has the summary to compare with.
            if (!_cloudKnown && reloadUnknownSummary) await ReloadCloudSummary();
            var snap = TakeSnapshot();
            var meta = LocalMeta(snap);
            if (snap.ints.Count == 0) return;
            string json = JsonOf(snap);
            string hash = Hash(json);
            if (hash == Prefs.GetString(SyncedHashPref, "")) return;
            if (!_cloudKnown) return;
            if (_cloudMeta is { } cloud && IsBehind(meta, cloud)) return;

            await SdkServices.Backend.CloudSave.SaveAsync(new Dictionary<string, object>(StringComparer.Ordinal)
            {
                [CloudDataKey] = json,
                [CloudMetaKey] = meta,
            });
            Prefs.SetString(SyncedHashPref, hash);
            Prefs.Save();
            _cloudMeta = meta;
        }
        catch (Exception ex)
        {
            Log.Warning("[CloudSave] выгрузка не удалась: " + ex.Message);
        }
        finally
        {
            _uploading = false;
        }
    }

    /// <summary>Loads the cloud's summary alone, for a run whose start-up load did not answer.</summary>
    async Task ReloadCloudSummary()
    {
        var loaded = await SdkServices.Backend.CloudSave.LoadAsync(new HashSet<string>(StringComparer.Ordinal) { CloudMetaKey });
        _cloudMeta = loaded.TryGetValue(CloudMetaKey, out var meta) ? meta.GetAs<Meta>() : null;
        _cloudKnown = true;
    }

    /// <summary>Fewer levels, or as many with fewer stars; equal progress is not behind.</summary>
    static bool IsBehind(Meta local, Meta cloud) =>
        local.level < cloud.level || (local.level == cloud.level && local.stars < cloud.stars);

    static string Excerpt(string text) => text.Length <= 40 ? $"\"{text}\"" : $"\"{text[..40]}...\"";
}
