/*
 * Forwards each call to one shared PrefsStore held in a static field, so the host must assign
 * Store before anything here except HasStore is read or called.
 */
using System.Diagnostics.CodeAnalysis;

namespace Engine;

/// <summary>
/// Static access to the game's one <see cref="PrefsStore"/>, for code that has no way to be
/// handed it (state-machine actions, services). The host sets <see cref="Store"/> at start-up.
/// </summary>
public static class Prefs
{
    static PrefsStore? _store;

    /// <summary>
    /// Assigning null is allowed and unsets the store, after which reading this property throws
    /// again.
    /// </summary>
    [AllowNull]
    public static PrefsStore Store
    {
        get => _store ?? throw new InvalidOperationException(
            "No prefs store is set: assign Prefs.Store (for example new PrefsStore(DataFolder.Path)) before using Prefs.");
        set => _store = value;
    }

    /// <summary>
    /// Tests the field directly, so it can be asked before start-up without the exception that
    /// Store raises.
    /// </summary>
    public static bool HasStore => _store is not null;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();
    public static IReadOnlyList<string> Keys => Store.Keys;
    /// <summary>
    /// The count belongs to the current store and starts at 0 in a new one, so numbers from before
    /// and after a swap of Store are not comparable.
    /// </summary>
    public static int Version => Store.Version;
    public static bool HasUnsavedChanges => Store.HasUnsavedChanges;
}
