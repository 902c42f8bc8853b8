namespace Sdk.Settings;

/// <summary>How one stand-in call behaves: how long it takes, whether it fails, whether it answers at all.</summary>
public class CallSettings
{
    /// <summary>Real-time milliseconds before the call answers (or fails).</summary>
    public int LatencyMs { get; set; } = 50;

    /// <summary>The call never completes: its task stays pending for the rest of the run.</summary>
    public bool NeverAnswers { get; set; }

    /// <summary>When set, the call fails this way after its latency; null makes it succeed.</summary>
    public CallFailure? Fail { get; set; }

    internal virtual void Validate(SettingsProblems problems, string path)
    {
        problems.NonNegative(path + ".latencyMs", LatencyMs);
        Fail?.Validate(problems, path + ".fail");
    }
}

/// <summary>Which error a failing call raises.</summary>
public enum FailureKind
{
    /// <summary><see cref="Sdk.Backend.RequestFailedException"/>: the request did not go through (network, service).</summary>
    Request,

    /// <summary><see cref="Sdk.Backend.AuthenticationException"/>: the authentication service refused the request.</summary>
    Authentication,
}

/// <summary>A simulated failure: the error kind, its code and message, and how many calls it hits.</summary>
public sealed class CallFailure
{
    public FailureKind Kind { get; set; } = FailureKind.Request;

    /// <summary>The error code the exception carries (see <see cref="Sdk.Backend.RequestErrorCodes"/>, <see cref="Sdk.Backend.AuthenticationErrorCodes"/>).</summary>
    public int Code { get; set; } = Backend.RequestErrorCodes.ServiceUnavailable;

    public string Message { get; set; } = "the service is unreachable (simulated)";

    /// <summary>How many calls fail before the call starts to succeed; 0 means every call fails.</summary>
    public int Times { get; set; }

    internal void Validate(SettingsProblems problems, string path)
    {
        problems.NonNegative(path + ".times", Times);
        if (Message is null) problems.Add(path + ".message", "must be a string");
    }
}
