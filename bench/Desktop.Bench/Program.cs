using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Desktop.Bench;
using Engine;
using Engine.Desktop;
using Engine.Rendering;

// Frames per second of the desktop renderer with 100 characters and 500 primitives at
// 1280x720. Without a display it starts its own virtual one (software GL under Xvfb).
//   dotnet run -c Release --project bench/Desktop.Bench -- [--frames N] [--screenshot file.png] [--antialiasing]

int frames = 600, warmup = 60;
string? screenshot = null;
bool antialiasing = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--screenshot": screenshot = args[++i]; break;
        case "--antialiasing": antialiasing = true; break;
        default: Console.Error.WriteLine($"unknown argument {args[i]}"); return 2;
    }
}

using var display = DesktopHost.DisplayAvailable ? null : VirtualDisplay.Start(1280, 720);
Log.AddSink(new ConsoleLogSink());
using var world = new World();
BenchScene.Build(world);
FrameRate.Target = 0; // no cap: measure what the renderer can do
var host = new DesktopHost(world, new DesktopHostOptions { Title = "Desktop benchmark", Width = 1280, Height = 720, Antialiasing = antialiasing });
host.Open();
try
{
    for (int i = 0; i < warmup; i++) host.RunFrame();
    var watch = Stopwatch.StartNew();
    for (int i = 0; i < frames; i++) host.RunFrame();
    watch.Stop();
    double fps = frames / watch.Elapsed.TotalSeconds;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"desktop renderer: {fps:F1} fps{(antialiasing ? " with 4x anti-aliasing" : "")} ({1000 / fps:F2} ms a frame) over {frames} frames, {BenchScene.Characters} characters, {BenchScene.Primitives} primitives, {Screen.Width}x{Screen.Height}, display {Environment.GetEnvironmentVariable("DISPLAY")}"));

    if (screenshot is not null)
    {
        var shooter = new SceneObject("Screenshot", world).AddComponent<Shooter>();
        shooter.path = Path.GetFullPath(screenshot);
        host.RunFrame();
        host.RunFrame();
        Console.WriteLine("screenshot: " + shooter.path);
    }
}
finally { host.Close(); }
return 0;

/// <summary>Saves the frame just drawn, from the end of the frame as game code would.</summary>
sealed class Shooter : Component
{
    public string path = "";

    protected override void Start() => StartRoutine(Save());

    IEnumerator Save()
    {
        yield return WaitEndOfFrame.Instance;
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, shot.EncodeToPng());
        shot.Destroy();
    }
}
