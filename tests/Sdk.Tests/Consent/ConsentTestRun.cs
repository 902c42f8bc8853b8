using Engine.Testing;
using Sdk.Consent;

namespace Sdk.Tests.Consent;

/// <summary>A test world with a consent stand-in, stepped so that worker answers land before each next frame.</summary>
sealed class ConsentTestRun : IDisposable
{
    public TestWorld T { get; } = new();
    public ConsentStandIn Consent { get; }

    public ConsentTestRun(ConsentSettings settings)
    {
        SdkHost.Reset();
        Engine.UI.Prompts.Clear();
        Consent = new ConsentStandIn(settings);
        T.Step();
    }

    public int MainThreadId => Environment.CurrentManagedThreadId;

    /// <summary>Runs frames for <paramref name="seconds"/>, waiting after each for what the worker threads were handed.</summary>
    public void Run(float seconds)
    {
        double end = T.Clock.Now + seconds - 1e-6;
        while (T.Clock.Now < end)
        {
            T.Step();
            Assert.True(Consent.WaitForWorkerAnswers(TimeSpan.FromSeconds(10)), "a consent answer did not return");
        }
    }

    /// <summary>How often the consent form was answered from the settings, by the log.</summary>
    public int FormsAnsweredFromSettings => T.Log.Messages.Count(m => m.Contains($"prompt \"{ConsentPrompt.Title}\" answered"));

    public void Dispose()
    {
        SdkHost.Reset();
        Engine.UI.Prompts.Clear();
        T.Dispose();
    }
}

/// <summary>A player at a window: remembers each prompt shown and answers it with a set button in the next frame.</summary>
sealed class PlayerAtWindow : Engine.IFrameRenderer, IDisposable
{
    readonly int _button;

    public PlayerAtWindow(Engine.World world, int button)
    {
        _button = button;
        world.Renderer = this;
        Engine.UI.Prompts.Shown += OnShown;
    }

    public List<string> Shown { get; } = [];

    void OnShown(Engine.UI.PromptRequest prompt)
    {
        Shown.Add(prompt.Title);
        Engine.World.Current.MainThread.Post(_ => Engine.UI.Prompts.Answer(_button), null);
    }

    public void Render(Engine.World world) { }

    public void Dispose() => Engine.UI.Prompts.Shown -= OnShown;
}
