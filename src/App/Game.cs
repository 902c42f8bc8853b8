/*
 * Brings the game up in a fixed order, runs it in a window or headless, then winds it down. Folder
 * and logs come first, then prefs and world, type registration, services, start-up hooks and the
 * first scene, each leaning on what was set before it. Much of this state is static, so it belongs
 * to the process and not to a Game instance.
 */
using System.Reflection;
using Engine;
using Engine.Desktop;
using Engine.UI;
using NodeGraph;
using Sdk;
using Sdk.Ads;
using Sdk.Consent;
using Sdk.Settings;
using Statecraft;

namespace App;

/// <summary>The composition root: sets up the engine, the services and the first scene, then runs a host.</summary>
public sealed class Game(Options options)
{
    public int Run()
    {
        // Must precede the other uses of DataFolder, or the log and prefs would go to the default
        // folder.
        if (options.DataDir is { } dir) DataFolder.Use(dir);
        Directory.CreateDirectory(DataFolder.Path);
        Log.AddSink(new ConsoleLogSink());
        using var file = new FileLogSink(DataFolder.Combine("game.log"));
        Log.AddSink(file);
        Log.AddSink(Overlay.Lines);

        // A missing display leads to the same headless run as the option does, and the services
        // are told of it too.
        bool window = !options.Headless && DesktopHost.DisplayAvailable;
        Prefs.Store = new PrefsStore(DataFolder.Path);
        var world = new World(new RealClock());
        world.MainThread.Install();

        var assemblies = GameAssemblies();
        // Registers the types before the scene loads, since loading may need to find them by then.
        Register(assemblies);
        StartServices(headless: !window);
        Startup.Run(assemblies);

        world.SceneLoader = new SceneFiles();
        world.GetOrAddSystem<UiSystem>();
        // Without a first scene there is nothing to run; the exception reaches the entry point,
        // which returns 1.
        if (!world.LoadSceneNow(options.Scene))
            throw new InvalidOperationException($"the first scene \"{options.Scene}\" could not be loaded (see the log)");

        if (window)
        {
            using var host = new DesktopHost(world, new DesktopHostOptions { Title = "Action Game" });
            host.Run(new RunLimits { Frames = options.Frames });
        }
        else
        {
            Log.Info(options.Headless ? "running headless (no window)" : "no display found: running headless (no window)");
            new HeadlessHost(world).Run(new RunLimits { Frames = options.Frames });
            world.SendApplicationQuit();
        }
        // Waits before the prefs are saved, so changes made by this late work are written too.
        world.FinishPendingWork(maxSeconds: 1.5);
        Prefs.Save();
        return 0;
    }

    void StartServices(bool headless)
    {
        var settings = ServiceSettings.LoadOrDefaults();
        // Overrides the loaded setting before the services are created from it; a relative path is
        // resolved against the current directory.
        if (options.CloudDir is { } cloud) settings.Backend.CloudFolder = Path.GetFullPath(cloud);
        SdkHost.Headless = headless;
        SdkServices.CreateDesktop(settings);
        ConsentInformation.Service = new ConsentStandIn(Section(settings, "consent", ConsentSettings.FromJson), headless);
        AdMediation.Service = new MediationStandIn(Section(settings, "mediation", MediationSettings.FromJson), headless);
    }

    /// <summary>
    /// Reads one optional settings section. A missing section quietly gives defaults, and one that
    /// raises SettingsException gives defaults with a warning, so neither stops the start; other
    /// exceptions pass through.
    /// </summary>
    static T Section<T>(ServiceSettings settings, string name, Func<System.Text.Json.JsonElement, string, T> read) where T : new()
    {
        if (!settings.OtherSections.TryGetValue(name, out var json)) return new T();
        try { return read(json, ServiceSettings.DefaultFile); }
        catch (SettingsException ex)
        {
            Log.Warning($"{ex.Message}; the \"{name}\" settings use their defaults");
            return new T();
        }
    }

    static void Register(IReadOnlyList<Assembly> assemblies)
    {
        foreach (var a in assemblies)
        {
            ComponentRegistry.RegisterAssembly(a);
            ActionRegistry.RegisterAssembly(a);
            NodeGraphTypes.RegisterAssembly(a);
        }
        CanvasFile.RegisterLoaders();
    }

    /// <summary>The assemblies whose components, actions, graph nodes and start-up hooks make up the game.</summary>
    static Assembly[] GameAssemblies() =>
    [
        typeof(World).Assembly, typeof(Machine).Assembly, typeof(NodeCanvas).Assembly,
        typeof(SdkServices).Assembly, typeof(CloudSaveSync).Assembly,
    ];
}

/// <summary>The last log lines, for the in-window console.</summary>
public static class Overlay
{
    public static readonly MemoryLogSink Lines = new(200);
}
