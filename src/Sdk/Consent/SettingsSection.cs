using System.Text.Json;
using Sdk.Settings;

namespace Sdk.Consent;

/// <summary>
/// Reads one top-level section of the services settings into its record, with the rules of the
/// whole file (camelCase members, enum values by name, misspelt members refused) and errors that
/// give the member's full path in the file. Shared by the consent and the mediation settings.
/// </summary>
internal static class SettingsSection
{
    static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = System.Text.Json.Serialization.JsonUnmappedMemberHandling.Disallow,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new NamedEnumConverterFactory() },
    };

    /// <exception cref="SettingsException">The section does not fit <typeparamref name="T"/>.</exception>
    public static T Read<T>(JsonElement section, string name, string file) where T : class
    {
        string root = "$." + name;
        if (section.ValueKind != JsonValueKind.Object)
            throw new SettingsException(file, root, $"must be an object, found {section.ValueKind.ToString().ToLowerInvariant()}");
        try
        {
            return section.Deserialize<T>(Options)!;
        }
        catch (JsonException ex)
        {
            // Line numbers would count from the section, not the file: leave them out.
            var described = SettingsJson.Describe(file, new JsonException(ex.Message, ex.Path, null, null, ex));
            string path = described.JsonPath == "$" ? root : root + described.JsonPath[1..];
            throw new SettingsException(file, path, described.Problem, ex);
        }
    }
}
