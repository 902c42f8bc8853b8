namespace Sdk;

/// <summary>A modal question a stand-in puts to the player: sign in, allow notifications, rate the game.</summary>
internal sealed class PromptRequest
{
    /// <summary>Which service asks, for the log ("play-games", "notifications", "review").</summary>
    public required string Source { get; init; }

    public required string Title { get; init; }
    public string Text { get; init; } = "";

    /// <summary>The buttons, in order; the answer is an index into this list.</summary>
    public required IReadOnlyList<string> Choices { get; init; }

    /// <summary>The choice taken when the prompt is answered from settings (headless).</summary>
    public int HeadlessChoice { get; init; }
}
