/*
 * Checks how the consent section of the service settings is read from JSON: which spellings are
 * accepted, and how a wrong section is reported with file, path and problem.
 */
using System.Text.Json;
using Sdk.Consent;
using Sdk.Settings;

namespace Sdk.Tests.Consent;

public class ConsentSettingsTests
{
    [Fact]
    public void The_consent_section_reads_camel_case_members_and_enum_names_in_any_case()
    {
        var settings = ConsentSettings.FromJson(Section("""
            { "answerThread": "main", "updateLatencyMs": 5, "initialStatus": "Obtained",
              "consentRequired": true, "headlessAnswer": "decline", "failShow": true, /* kept */ }
            """));

        // Compares the whole object, so a member that was read wrongly or dropped fails the test.
        Assert.Equal(new ConsentSettings
        {
            AnswerThread = CallbackThread.Main, UpdateLatencyMs = 5, InitialStatus = ConsentStatus.Obtained,
            ConsentRequired = true, HeadlessAnswer = ConsentAnswer.Decline, FailShow = true,
        }, settings);
    }

    /// <summary>
    /// The first row differs from the real member only in the capital S, so member names are
    /// matched by case although enum names are not. The others give an unknown enum name, a
    /// negative latency and an array in place of an object.
    /// </summary>
    [Theory]
    [InlineData("""{ "updateLatencyMS": 5 }""", "$.consent", "unknown member 'updateLatencyMS'")]
    [InlineData("""{ "headlessAnswer": "yes" }""", "$.consent.headlessAnswer", "\"Consent\", \"Decline\", \"Dismiss\"")]
    [InlineData("""{ "formLatencyMs": -3 }""", "$.consent.formLatencyMs", "must be 0 or more")]
    [InlineData("""[]""", "$.consent", "must be an object")]
    public void A_wrong_consent_section_names_the_file_the_member_and_the_problem(string json, string path, string problem)
    {
        var error = Assert.Throws<SettingsException>(() => ConsentSettings.FromJson(Section(json), "settings/services.json"));

        Assert.Equal("settings/services.json", error.File);
        // The reported path may go on past the expected one, so only its start is compared.
        Assert.StartsWith(path, error.JsonPath);
        Assert.Contains(problem, error.Problem);
    }

    /// <summary>
    /// Skips comments and allows trailing commas, which the first test's text contains; the default
    /// options would throw before FromJson was reached.
    /// </summary>
    static JsonElement Section(string json) =>
        JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }).RootElement;
}
