/*
 * Loads and saves the signed-in player's keyed JSON values through the player store, each behind a
 * simulated call that decides when and whether it answers. Both operations check their arguments,
 * fix the player id and copy their input first, then await the answer, and touch the store only
 * after it. The backend must be initialised and a player signed in before either is called.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Sdk.Backend;

/// <summary>Cloud data of the desktop backend: one JSON file per player in the cloud folder, written atomically.</summary>
internal sealed partial class DesktopCloudSave : ICloudSave
{
    readonly DesktopGameBackend _backend;
    readonly DesktopAuthentication _auth;
    readonly PlayerStore _players;
    readonly SimulatedCall _load, _save;

    public DesktopCloudSave(DesktopGameBackend backend, DesktopAuthentication auth, PlayerStore players)
    {
        _backend = backend;
        _auth = auth;
        _players = players;
        _load = new SimulatedCall(() => backend.Settings.Backend.CloudLoad);
        _save = new SimulatedCall(() => backend.Settings.Backend.CloudSave);
    }

    public async Task<IReadOnlyDictionary<string, CloudItem>> LoadAsync(ISet<string> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        string player = RequirePlayer();
        // Copied before the await, so a caller changing its set meanwhile does not alter this
        // load.
        string[] wanted = keys.ToArray();
        foreach (string key in wanted) CheckKey(key);
        await _load.Answer().OnMainThread();
        var data = _players.ReadData(player);
        var found = new Dictionary<string, CloudItem>(StringComparer.Ordinal);
        foreach (string key in wanted)
            if (data.TryGetValue(key, out var value)) found[key] = new CloudItem(key, value);
        return found;
    }

    public async Task SaveAsync(IDictionary<string, object> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        string player = RequirePlayer();
        // The values are taken now, as the caller had them, not when the save answers.
        var values = new List<KeyValuePair<string, JsonElement>>(data.Count);
        foreach (var (key, value) in data)
        {
            // One bad key or null value rejects the whole save here, before anything is stored.
            CheckKey(key);
            if (value is null) throw new ArgumentException($"cloud value of '{key}' is null; save a string or a record", nameof(data));
            values.Add(new(key, JsonFiles.ToElement(value)));
        }
        await _save.Answer().OnMainThread();
        // Merges into what is stored now: {a:1, b:2} saved with {b:3} becomes {a:1, b:3}.
        // Unreadable data makes the read throw, so the file is not overwritten.
        var stored = _players.ReadData(player);
        foreach (var (key, value) in values) stored[key] = value;
        _players.WriteData(player, stored);
    }

    /// <summary>
    /// Callers keep the returned id across their await, so a sign-out meanwhile does not redirect
    /// the request.
    /// </summary>
    string RequirePlayer()
    {
        _backend.RequireInitialized();
        return _auth.PlayerId ?? throw new RequestFailedException(RequestErrorCodes.NotSignedIn, "the cloud save needs a signed-in player");
    }

    static void CheckKey(string key)
    {
        if (key is null || !KeyPattern().IsMatch(key))
            throw new ArgumentException($"cloud key '{key}' must be 1 to 255 letters, digits, '_' or '-'");
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,255}$")]
    private static partial Regex KeyPattern();
}
