using System.Reflection;
using Engine;

namespace App;

/// <summary>The composition root: sets up the engine, the services and the first scene, then runs a host.</summary>
public sealed class Game(Options options)
{
    public int Run()
    {
        if (options.DataDir is { } dir) DataFolder.Use(dir);
        Directory.CreateDirectory(DataFolder.Path);
        Log.AddSink(new ConsoleLogSink());
        using var file = new FileLogSink(DataFolder.Combine("game.log"));
        Log.AddSink(file);
        Log.AddSink(Overlay.Lines);

        Prefs.Store = new PrefsStore(DataFolder.Path);
        var world = new World(new RealClock());
        world.MainThread.Install();

        var assemblies = GameAssemblies();
        foreach (var a in assemblies) ComponentRegistry.RegisterAssembly(a);
        Startup.Run(assemblies);

        Log.Info("running headless (no window)");
        var host = new HeadlessHost(world);
        host.Run(new RunLimits { Frames = options.Frames });

        world.SendApplicationQuit();
        Prefs.Save();
        return 0;
    }

    /// <summary>The assemblies whose components, actions and start-up hooks make up the game.</summary>
    static Assembly[] GameAssemblies() => [typeof(World).Assembly];
}

/// <summary>The last log lines, for the in-window console.</summary>
public static class Overlay
{
    public static readonly MemoryLogSink Lines = new(200);
}
