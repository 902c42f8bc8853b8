namespace Engine.UI;

/// <summary>
/// Modal prompts of the application (sign-in, consent, permission, review): one is shown at a
/// time and others wait in order. While one is shown, the pointer reaches nothing else. They
/// belong to the application, not a scene, so they survive scene loads. Headless runs answer
/// through <see cref="Answer"/> (callers decide the answer from their settings).
/// Any thread may show a prompt.
/// </summary>
public static class Prompts
{
    static readonly object Gate = new();
    static readonly Queue<PromptRequest> Waiting = new();
    static PromptRequest? _active;

    /// <summary>The prompt on screen, or null.</summary>
    public static PromptRequest? Active
    {
        get { lock (Gate) return _active; }
    }

    /// <summary>Prompts shown or waiting.</summary>
    public static int Count
    {
        get { lock (Gate) return Waiting.Count + (_active is null ? 0 : 1); }
    }

    /// <summary>Raised when a prompt comes on screen, on the thread that made it current.</summary>
    public static event Action<PromptRequest>? Shown;

    public static void Show(PromptRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.Buttons.Count == 0)
            throw new ArgumentException($"prompt \"{request.Title}\" has no buttons, so it could never be answered");
        bool nowActive;
        lock (Gate)
        {
            nowActive = _active is null;
            if (nowActive) _active = request;
            else Waiting.Enqueue(request);
        }
        if (nowActive) RaiseShown(request);
    }

    /// <summary>Answers the prompt on screen with button <paramref name="index"/>; the next waiting prompt comes up.</summary>
    public static void Answer(int index)
    {
        PromptRequest answered;
        PromptRequest? next;
        lock (Gate)
        {
            answered = _active ?? throw new InvalidOperationException("no prompt is shown");
            if ((uint)index >= (uint)answered.Buttons.Count)
                throw new ArgumentOutOfRangeException(nameof(index), $"prompt \"{answered.Title}\" has {answered.Buttons.Count} buttons, not a button {index}");
            _active = next = Waiting.Count > 0 ? Waiting.Dequeue() : null;
        }
        try { answered.OnAnswer?.Invoke(index); }
        catch (Exception ex) { Log.Exception(ex, $"answer to prompt \"{answered.Title}\""); }
        if (next is not null) RaiseShown(next);
    }

    /// <summary>Drops every prompt without answering (a host shutting down, a test starting clean).</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            _active = null;
            Waiting.Clear();
        }
    }

    static void RaiseShown(PromptRequest request)
    {
        try { Shown?.Invoke(request); }
        catch (Exception ex) { Log.Exception(ex, $"Shown of prompt \"{request.Title}\""); }
    }
}
