using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Engine.Desktop;

/// <summary>
/// A virtual X display (Xvfb) for machines without a screen: tests, benchmarks, CI. Xvfb picks
/// a free display number itself and reports it once it accepts clients; DISPLAY is then set for
/// this process (in the native environment too, where the window library reads it).
/// Disposing stops the server and restores DISPLAY.
/// </summary>
public sealed partial class VirtualDisplay : IDisposable
{
    readonly Process _server;
    readonly string? _previous;

    public string Display { get; }

    VirtualDisplay(Process server, string display, string? previous)
    {
        _server = server;
        Display = display;
        _previous = previous;
    }

    /// <summary>
    /// Starts Xvfb with one screen of the given size and points DISPLAY at it. Throws with the
    /// reason when Xvfb is missing or does not come up within <paramref name="timeout"/>.
    /// </summary>
    public static VirtualDisplay Start(int width = 1280, int height = 720, TimeSpan? timeout = null)
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Local socket only; "-displayfd 1" makes Xvfb choose a free number and print it when ready.
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
            start.ArgumentList.Add(arg);

        Process server;
        try { server = Process.Start(start) ?? throw new InvalidOperationException("Xvfb did not start"); }
        catch (System.ComponentModel.Win32Exception ex)
        {
            throw new InvalidOperationException("Xvfb is not installed (apt-get install xvfb): " + ex.Message, ex);
        }
        var errors = new System.Text.StringBuilder();
        server.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (errors) errors.AppendLine(e.Data); };
        server.BeginErrorReadLine();

        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(timeout ?? TimeSpan.FromSeconds(15)) || string.IsNullOrWhiteSpace(line.Result))
        {
            try { server.Kill(); } catch (InvalidOperationException) { }
            string said;
            lock (errors) said = errors.ToString().Trim();
            throw new InvalidOperationException("Xvfb did not report a display" + (said.Length > 0 ? ": " + said : ""));
        }
        string display = ":" + line.Result.Trim();
        string? previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(display);
        return new VirtualDisplay(server, display, previous);
    }

    static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        // .NET keeps its own copy of the environment; the window library reads the process's.
        if (OperatingSystem.IsLinux())
        {
            if (value is null) unsetenv("DISPLAY");
            else setenv("DISPLAY", value, 1);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int unsetenv(string name);

    public void Dispose()
    {
        SetDisplay(_previous);
        try
        {
            if (!_server.HasExited)
            {
                _server.Kill();
                _server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException) { }
        _server.Dispose();
    }
}
