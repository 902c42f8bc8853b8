using System.Text.Json;
using Sdk.Settings;

namespace Sdk.Consent;

/// <summary>
/// How the consent stand-in behaves: the "consent" section of the services settings. The
/// defaults answer quickly with consent not required, so ads may be requested at once.
/// </summary>
public sealed record ConsentSettings
{
    /// <summary>The thread the answers come on; <see cref="CallbackThread.Never"/> drops them, like a hung service.</summary>
    public CallbackThread AnswerThread { get; set; } = CallbackThread.Worker;

    /// <summary>Real-time milliseconds before a consent-information update answers.</summary>
    public int UpdateLatencyMs { get; set; } = 100;

    /// <summary>Real-time milliseconds to load the form (and to find that none is needed).</summary>
    public int FormLatencyMs { get; set; } = 100;

    /// <summary>
    /// The status before the first update, as if kept from an earlier run. <see cref="ConsentStatus.Obtained"/>
    /// means the player agreed then.
    /// </summary>
    public ConsentStatus InitialStatus { get; set; } = ConsentStatus.Unknown;

    /// <summary>The player's region asks for a consent form (a request's debug geography overrides it).</summary>
    public bool ConsentRequired { get; set; }

    /// <summary>The answer given for the player when no window shows the form.</summary>
    public ConsentAnswer HeadlessAnswer { get; set; } = ConsentAnswer.Consent;

    /// <summary>Every update fails with <see cref="FormErrorCodes.Network"/>.</summary>
    public bool FailUpdate { get; set; }

    /// <summary>Every form load fails with <see cref="FormErrorCodes.Internal"/>.</summary>
    public bool FailLoad { get; set; }

    /// <summary>Every form show fails with <see cref="FormErrorCodes.Internal"/>.</summary>
    public bool FailShow { get; set; }

    /// <summary>Reads the "consent" section of a services settings file and checks it.</summary>
    /// <exception cref="SettingsException">A member is misspelt, of the wrong kind or out of range.</exception>
    public static ConsentSettings FromJson(JsonElement section, string file = ServiceSettings.DefaultFile)
    {
        var settings = SettingsSection.Read<ConsentSettings>(section, "consent", file);
        var problems = new SettingsProblems();
        settings.Validate(problems, "$.consent");
        problems.ThrowIfAny(file);
        return settings;
    }

    internal void Validate(SettingsProblems problems, string path)
    {
        if (!Enum.IsDefined(AnswerThread))
            problems.Add(path + ".answerThread", $"must be \"Worker\", \"Main\" or \"Never\", found \"{AnswerThread}\"");
        problems.NonNegative(path + ".updateLatencyMs", UpdateLatencyMs);
        problems.NonNegative(path + ".formLatencyMs", FormLatencyMs);
        if (!Enum.IsDefined(InitialStatus))
            problems.Add(path + ".initialStatus", $"must be \"Unknown\", \"NotRequired\", \"Required\" or \"Obtained\", found \"{InitialStatus}\"");
        if (!Enum.IsDefined(HeadlessAnswer))
            problems.Add(path + ".headlessAnswer", $"must be \"Consent\", \"Decline\" or \"Dismiss\", found \"{HeadlessAnswer}\"");
    }
}
