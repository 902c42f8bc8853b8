using Engine;
using Engine.UI;
using UiPrompt = Engine.UI.PromptRequest;

namespace Sdk;

/// <summary>
/// What the stand-ins need from the program that hosts them. Prompts show as modal UI in the
/// window (<see cref="Prompts"/>); when nobody can answer them — headless by the app's flag or the
/// settings', or no renderer draws the world — the settings' answer is given for the player.
/// </summary>
public static class SdkHost
{
    /// <summary>No player at the window: every prompt is answered from the service settings. The app sets it for <c>--headless</c>.</summary>
    public static bool Headless { get; set; }

    public static void Reset() => Headless = false;

    /// <summary>True when prompts get the settings' answer rather than the player's.</summary>
    internal static bool AnswersFromSettings(bool headlessBySettings) =>
        Headless || headlessBySettings || World.Current.Renderer is null;

    /// <summary>
    /// Shows a modal prompt; <paramref name="answered"/> gets the chosen button's index on the main
    /// thread, always after this call returns, as a real dialog's answer would come. Call on the main thread.
    /// </summary>
    internal static void Ask(PromptRequest request, bool headlessBySettings, Action<int> answered)
    {
        var world = World.Current;
        var prompt = new UiPrompt
        {
            Title = request.Title,
            Message = request.Text,
            Buttons = request.Choices,
            OnAnswer = index => OnMainThread(world, () => answered(index), $"answer to the prompt \"{request.Title}\""),
        };
        if (AnswersFromSettings(headlessBySettings))
            AnswerWhenShown(world, prompt, request);
        Prompts.Show(prompt);
    }

    /// <summary>A short message in the window, and in the log (which is all a headless run shows).</summary>
    internal static void Toast(string source, string text)
    {
        Toasts.Show(text);
        Log.Info($"[sdk:{source}] toast: {text}");
    }

    static void AnswerWhenShown(World world, UiPrompt prompt, PromptRequest request)
    {
        // Prompts come one at a time: this one may wait behind another service's.
        void OnShown(UiPrompt shown)
        {
            if (shown != prompt) return;
            Prompts.Shown -= OnShown;
            // Not from inside Shown: the prompt queue is still handing the screen over.
            world.MainThread.Post(_ =>
            {
                if (Prompts.Active != prompt) return;
                int choice = Math.Clamp(request.HeadlessChoice, 0, request.Choices.Count - 1);
                Log.Info($"[sdk:{request.Source}] prompt \"{request.Title}\" answered \"{request.Choices[choice]}\" (from settings)");
                Prompts.Answer(choice);
            }, null);
        }
        Prompts.Shown += OnShown;
    }

    static void OnMainThread(World world, Action work, string what)
    {
        void Run()
        {
            try { work(); }
            catch (Exception ex) { Log.Exception(ex, what); }
        }
        if (world.MainThread.IsMainThread) Run();
        else world.MainThread.Post(_ => Run(), null);
    }
}
