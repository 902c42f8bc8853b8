using Engine;
using Engine.Testing;
using Engine.UI;
using Sdk;
using Sdk.Settings;
using Statecraft;

namespace Game.Tests.Services;

/// <summary>
/// A test world on the manual clock for the game's small services: prompts answered from the
/// stand-in settings, the game's actions registered, and machines built from JSON. Every
/// service a test needs is set by the test itself; all are forgotten when disposed.
/// </summary>
internal sealed class ActionWorld : IDisposable
{
    static ActionWorld() => ActionRegistry.RegisterAssembly(typeof(GameProgress).Assembly);

    public ActionWorld()
    {
        Prompts.Clear();
        Toasts.Clear();
        SdkServices.Reset();
        SdkHost.Reset();
        SdkHost.Headless = true;
        T = new TestWorld();
    }

    public TestWorld T { get; }

    /// <summary>Stand-in settings with prompts answered from them.</summary>
    public ServiceSettings Settings { get; } = new() { Headless = true };

    /// <summary>
    /// Adds an object with a machine of one state "Run" holding <paramref name="actionsJson"/>,
    /// whose events lead to states named after them, then runs its first frame.
    /// </summary>
    public Machine Run(string actionsJson, string[]? events = null, string objectName = "Machine", string variablesJson = "[]")
    {
        var machine = Add(actionsJson, events, objectName, variablesJson);
        T.Step();
        return machine;
    }

    /// <summary>Adds an object with a machine built from the whole of <paramref name="json"/> and runs its first frame.</summary>
    public Machine RunMachine(string json, string objectName = "Machine")
    {
        var machine = T.Create(objectName).AddComponent<Machine>();
        machine.Load(MachineData.Parse(json, "test-machine.json"));
        T.Step();
        return machine;
    }

    public Machine Add(string actionsJson, string[]? events = null, string objectName = "Machine", string variablesJson = "[]")
    {
        string transitions = string.Join(", ", (events ?? []).Select(e => $"\"{e}\": \"{e}\""));
        string targets = string.Concat((events ?? []).Select(e => $", {{ \"name\": \"{e}\" }}"));
        string json = $$"""
            { "variables": {{variablesJson}},
              "states": [ { "name": "Run", "actions": [ {{actionsJson}} ], "transitions": { {{transitions}} } } {{targets}} ] }
            """;
        var machine = T.Create(objectName).AddComponent<Machine>();
        machine.Load(MachineData.Parse(json, "test-machine.json"));
        return machine;
    }

    public void Dispose()
    {
        T.Dispose();
        Prompts.Clear();
        Toasts.Clear();
        SdkServices.Reset();
        SdkHost.Reset();
    }
}
