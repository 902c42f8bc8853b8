namespace Sdk.Backend;

/// <summary>The signed-in player's data in the cloud, by key.</summary>
public interface ICloudSave
{
    /// <summary>Loads the given keys in one call; keys the cloud does not hold are missing from the result.</summary>
    Task<IReadOnlyDictionary<string, CloudItem>> LoadAsync(ISet<string> keys);

    /// <summary>
    /// Saves every entry in one call: all of them are stored or none. A value is a string (kept as
    /// text) or a record, number or bool (kept as the engine's JSON of it).
    /// </summary>
    Task SaveAsync(IDictionary<string, object> data);
}
