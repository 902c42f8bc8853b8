using System.Diagnostics;

namespace Engine;

/// <summary>
/// Opens a link with the operating system's own opener. The link is passed as a single
/// argument, never through a shell, so no character in it can become a command.
/// A failure to start the opener throws; <see cref="PlatformInfo.OpenUrl"/> logs it.
/// </summary>
internal static class SystemUrlLauncher
{
    public static bool Launch(Uri uri)
    {
        // The opener runs on its own; we only hold the handle long enough to know it started.
        using Process? process = Process.Start(StartInfoFor(uri));
        return process is not null;
    }

    internal static ProcessStartInfo StartInfoFor(Uri uri)
    {
        var start = new ProcessStartInfo(OpenerProgram())
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }

    static string OpenerProgram() =>
        OperatingSystem.IsWindows() ? "explorer"
        : OperatingSystem.IsMacOS() ? "open"
        : "xdg-open";
}
