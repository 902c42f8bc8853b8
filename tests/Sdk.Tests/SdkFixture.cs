using Engine;
using Engine.Testing;
using Engine.UI;
using Sdk.Backend;
using Sdk.Settings;

namespace Sdk.Tests;

/// <summary>
/// A test world on the manual clock, stand-in settings to tweak, and a cloud folder of the test's
/// own (never the default beside the data folder, which tests share). Async calls are driven by
/// stepping the world until they complete.
/// </summary>
public sealed class SdkFixture : IDisposable
{
    readonly List<string> _folders = [];

    public SdkFixture()
    {
        Prompts.Clear();
        Toasts.Clear();
        SdkHost.Reset();
        SdkServices.Reset();
        CloudDir = NewFolder("cloud");
    }

    public TestWorld T { get; } = new();
    public ServiceSettings Settings { get; } = new();
    public string CloudDir { get; }

    /// <summary>A backend on the test's data folder (or another "device's") and the test's cloud folder.</summary>
    public DesktopGameBackend Backend(string? dataDir = null) => new(Settings, dataDir ?? T.DataDir, CloudDir);

    /// <summary>A fresh folder, as a reinstall's data folder or a second device's.</summary>
    public string NewFolder(string name = "data")
    {
        string path = Path.Combine(Path.GetTempPath(), $"sdk-test-{name}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(path);
        _folders.Add(path);
        return path;
    }

    /// <summary>Steps the world until the task ends, at most <paramref name="maxSeconds"/> of clock time.</summary>
    public void StepUntilDone(Task task, float maxSeconds = 5)
    {
        if (T.World.Time.FrameCount == 0) T.Step();
        double end = T.Clock.Now + maxSeconds;
        while (!task.IsCompleted && T.Clock.Now < end) T.Step();
        Assert.True(task.IsCompleted, $"the call did not complete within {maxSeconds} s of clock time");
    }

    /// <summary>Runs the task to its end and throws its error, if any.</summary>
    public void Run(Task task, float maxSeconds = 5)
    {
        StepUntilDone(task, maxSeconds);
        task.GetAwaiter().GetResult();
    }

    public TResult Run<TResult>(Task<TResult> task, float maxSeconds = 5)
    {
        StepUntilDone(task, maxSeconds);
        return task.GetAwaiter().GetResult();
    }

    /// <summary>Runs the task and returns the error it fails with, which must be exactly a <typeparamref name="TException"/>.</summary>
    public TException Fails<TException>(Task task, float maxSeconds = 5) where TException : Exception
    {
        StepUntilDone(task, maxSeconds);
        Assert.True(task.IsFaulted, "the call succeeded");
        return Assert.IsType<TException>(task.Exception!.InnerException);
    }

    /// <summary>A backend that is initialised and signed in anonymously.</summary>
    public DesktopGameBackend SignedIn(string? dataDir = null)
    {
        var backend = Backend(dataDir);
        Run(backend.InitializeAsync());
        Run(backend.Auth.SignInAnonymouslyAsync());
        return backend;
    }

    public void Dispose()
    {
        Prompts.Clear();
        Toasts.Clear();
        SdkHost.Reset();
        T.Dispose();
        foreach (string folder in _folders)
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }
}
