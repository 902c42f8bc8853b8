namespace Sdk.Consent;

/// <summary>The consent form as a modal prompt: the player's choice, or the settings' when nobody is at the window.</summary>
internal static class ConsentPrompt
{
    public const string Source = "consent";
    public const string Title = "Your privacy";

    // The order follows ConsentAnswer, so a choice is an answer.
    static readonly string[] Choices = ["Consent", "Do not consent", "Close"];

    const string Text =
        "We and our partners use data from this device to show you ads and measure them. " +
        "Do you agree to ads chosen for you?";

    /// <summary>Shows the form; <paramref name="answered"/> runs later, on the main thread.</summary>
    public static void Ask(ConsentAnswer headlessAnswer, bool headless, Action<ConsentAnswer> answered)
    {
        var request = new PromptRequest
        {
            Source = Source,
            Title = Title,
            Text = Text,
            Choices = Choices,
            HeadlessChoice = (int)headlessAnswer,
        };
        SdkHost.Ask(request, headless, choice => answered((ConsentAnswer)choice));
    }
}
