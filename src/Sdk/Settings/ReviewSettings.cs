using Sdk.Review;

namespace Sdk.Settings;

/// <summary>In-app review: how the request and launch flows answer, and the headless rating.</summary>
public sealed class ReviewSettings
{
    public ReviewStepSettings Request { get; set; } = new();
    public ReviewStepSettings Launch { get; set; } = new();

    /// <summary>Stars the player gives when headless, 1 to 5; 0 closes the dialog without rating.</summary>
    public int HeadlessStars { get; set; } = 5;

    internal void Validate(SettingsProblems problems, string path)
    {
        if (problems.Present(path + ".request", Request)) Request.Validate(problems, path + ".request");
        if (problems.Present(path + ".launch", Launch)) Launch.Validate(problems, path + ".launch");
        if (HeadlessStars is < 0 or > 5) problems.Add(path + ".headlessStars", $"must be 0 to 5, found {HeadlessStars}");
    }
}

/// <summary>One review step: its delay, the error it reports, or no answer at all.</summary>
public sealed class ReviewStepSettings
{
    public int DelayMs { get; set; } = 100;
    public ReviewErrorCode Error { get; set; } = ReviewErrorCode.NoError;
    public bool NeverAnswers { get; set; }

    internal void Validate(SettingsProblems problems, string path) => problems.NonNegative(path + ".delayMs", DelayMs);
}
