/*
 * Rewrites a System.Text.Json error as a SettingsException: Describe takes the JSON path and
 * position, Plain rewords the message, and KindOf names the expected type. Rewording matches the
 * library's English message text, so an unrecognised message keeps its wording and loses only its
 * location suffix.
 */
using System.Text.Json;

namespace Sdk.Settings;

/// <summary>Turns the JSON reader's errors into settings errors that say where and what, in plain words.</summary>
internal static class SettingsJson
{
    public static SettingsException Describe(string file, JsonException ex)
    {
        string path = string.IsNullOrEmpty(ex.Path) ? "$" : ex.Path;
        string problem = Plain(ex.Message);
        if (ex.LineNumber is long line && ex.BytePositionInLine is long position)
            problem += $" (line {line + 1}, position {position + 1})";
        return new SettingsException(file, path, problem, ex);
    }

    static string Plain(string message)
    {
        // The reader appends its own location; the exception above reports it once.
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0) cut = message.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        if (cut >= 0) message = message[..cut];

        // "The JSON value could not be converted to System.Int32." loses this prefix and its final
        // period, and KindOf turns the remaining System.Int32 into "a whole number".
        const string converted = "The JSON value could not be converted to ";
        if (message.StartsWith(converted, StringComparison.Ordinal))
            return "expected " + KindOf(message[converted.Length..].TrimEnd('.'));

        const string unmapped = "The JSON property '";
        if (message.StartsWith(unmapped, StringComparison.Ordinal) && message.Contains("could not be mapped", StringComparison.Ordinal))
        {
            string name = message[unmapped.Length..message.IndexOf('\'', unmapped.Length)];
            return $"unknown member '{name}' (members are camelCase; check the spelling)";
        }
        // Messages from NamedEnumConverter already list the accepted names, so they pass through
        // here.
        return message;
    }

    static string KindOf(string typeName) => typeName switch
    {
        "System.Int32" or "System.Int64" => "a whole number",
        "System.Boolean" => "true or false",
        "System.String" => "a string",
        "System.Double" or "System.Single" => "a number",
        _ when typeName.StartsWith("System.Collections.Generic.Dictionary", StringComparison.Ordinal) => "an object of key-value pairs",
        _ => "an object",
    };
}
