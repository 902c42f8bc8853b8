namespace Engine.UI;

/// <summary>
/// A modal question: a title, a message and one button per answer. <see cref="OnAnswer"/> gets
/// the index of the button chosen, on the thread that answers (the main thread in a window).
/// </summary>
public sealed class PromptRequest
{
    public string Title { get; init; } = "";
    public string Message { get; init; } = "";
    public IReadOnlyList<string> Buttons { get; init; } = ["OK"];
    public Action<int>? OnAnswer { get; init; }
}
