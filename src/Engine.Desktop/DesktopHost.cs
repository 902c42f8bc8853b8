using System.Diagnostics;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Runs a world in a desktop window: the loop, the window (resizable down to a minimum size,
/// F11 or Alt+Enter for full screen), the renderer, keyboard and mouse input, screen capture
/// and the frame-rate target. Closing the window ends the run; losing focus or minimising
/// sends the pause hook, coming back sends it again with false; the quit hook runs once when
/// the run ends. F3 shows the debug overlay, F12 saves a screenshot into the data folder.
/// Audio sources play through the sound device when one opens; without one the game is silent.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    readonly DesktopHostOptions _options;
    readonly MemoryLogSink _log = new(400);
    SceneRenderer? _renderer;
    FontLibrary? _fonts;
    WindowScreen? _screen;
    FrameCapture? _capture;
    RaylibAudio? _audio;
    IScreen? _previousScreen;
    IInputSource? _previousInput;
    IFrameRenderer? _previousRenderer;
    bool _paused, _hadFocus;
    int _appliedFps = int.MinValue;

    string? _scratch;

    public World World { get; }
    public bool IsOpen { get; private set; }

    /// <summary>Whether the F3 overlay is shown.</summary>
    public bool DebugOverlayVisible
    {
        get => _renderer?.Debug.Visible ?? false;
        set { if (_renderer is not null) _renderer.Debug.Visible = value; }
    }

    public DesktopHost(World world, DesktopHostOptions? options = null)
    {
        World = world;
        _options = options ?? new DesktopHostOptions();
    }

    /// <summary>False on Linux when neither an X nor a Wayland display is set: run headless there.</summary>
    public static bool DisplayAvailable =>
        !OperatingSystem.IsLinux()
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    /// <summary>Opens the window and puts the host's screen, input, renderer and capture in place.</summary>
    public void Open()
    {
        if (IsOpen) return;
        if (!DisplayAvailable) throw new InvalidOperationException("no display to open a window on (DISPLAY is not set); run headless");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Antialiasing) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        OpenWindowInScratchFolder();
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened; see the log above");
        IsOpen = true;
        Raylib.SetWindowMinSize(_options.MinWidth, _options.MinHeight);
        // Escape belongs to the game ("Cancel"), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);

        Log.AddSink(_log);
        _screen = new WindowScreen(_options.MinWidth, _options.MinHeight);
        if (_options.FullScreen) _screen.ToggleFullScreen();
        _previousScreen = Screen.Current;
        Screen.Use(_screen);
        _capture = new FrameCapture();
        ScreenCapture.Use(_capture);
        _fonts = new FontLibrary();
        TextMetrics.Use(_fonts);
        _renderer = new SceneRenderer(_fonts, _log);
        _previousInput = World.InputSource;
        _previousRenderer = World.Renderer;
        World.InputSource = new KeyboardMouseInput();
        World.Renderer = _renderer;
        World.GetOrAddSystem<UiSystem>();
        _audio = RaylibAudio.TryOpen();
        if (_audio is not null) World.GetOrAddSystem<AudioSystem>().Backend = _audio;
        Log.Info($"window open: {_options.Width}x{_options.Height}, {Rlgl.GetVersion()}, font {_fonts.Path ?? "built-in"}");
    }

    /// <summary>
    /// raylib saves a screenshot of its own on F12 into the folder that is current when the window
    /// opens; the host saves the real one into the data folder, so raylib's copy goes to a scratch
    /// folder that is removed on close instead of littering the working directory.
    /// </summary>
    void OpenWindowInScratchFolder()
    {
        _scratch = Path.Combine(Path.GetTempPath(), $"game-window-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(_scratch);
        string current = Directory.GetCurrentDirectory();
        Directory.SetCurrentDirectory(_scratch);
        try { Raylib.InitWindow(_options.Width, _options.Height, _options.Title); }
        finally { Directory.SetCurrentDirectory(current); }
    }

    /// <summary>Runs frames until the window closes, the game quits or a limit is reached; returns the frames run.</summary>
    public int Run(RunLimits? limits = null)
    {
        Open();
        var clock = Stopwatch.StartNew();
        int frames = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !World.QuitRequested)
            {
                if (limits?.Frames is { } max && frames >= max) break;
                if (limits?.Seconds is { } seconds && clock.Elapsed.TotalSeconds >= seconds) break;
                RunFrame();
                frames++;
            }
            World.SendApplicationQuit();
        }
        finally { Close(); }
        return frames;
    }

    /// <summary>One frame: window keys, pause, pacing, the world's step (which draws), then the frame is shown.</summary>
    public void RunFrame()
    {
        HandleWindowKeys(out bool screenshot);
        UpdatePause();
        ApplyFrameRate();
        World.Step();
        _audio?.Update();
        if (screenshot) SaveScreenshot();
        _renderer!.Present();
    }

    void HandleWindowKeys(out bool screenshot)
    {
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) _screen!.ToggleFullScreen();
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) _renderer!.Debug.Toggle();
        screenshot = Raylib.IsKeyPressed(KeyboardKey.F12);
    }

    void UpdatePause()
    {
        bool focused = Raylib.IsWindowFocused();
        _hadFocus |= focused;
        // A window that never had focus (a display without a window manager) is not paused for it.
        bool paused = Raylib.IsWindowMinimized() || (_hadFocus && !focused);
        if (paused == _paused) return;
        _paused = paused;
        World.SendApplicationPause(paused);
    }

    void ApplyFrameRate()
    {
        int target = FrameRate.Target;
        int fps = target == FrameRate.PlatformDefault ? MonitorRate() : Math.Max(0, target);
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    static int MonitorRate()
    {
        int rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return rate > 0 ? rate : 60;
    }

    void SaveScreenshot()
    {
        try { Log.Info("screenshot saved: " + _capture!.SaveScreenshot()); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Log.Error("screenshot could not be saved: " + ex.Message);
        }
    }

    /// <summary>Closes the window and puts back what the host replaced.</summary>
    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        World.InputSource = _previousInput;
        World.Renderer = _previousRenderer;
        if (_audio is not null)
        {
            if (World.GetSystem<AudioSystem>() is { } audio && audio.Backend == _audio) audio.Backend = SilentAudioBackend.Instance;
            _audio.Dispose();
            _audio = null;
        }
        if (_previousScreen is not null) Screen.Use(_previousScreen);
        ScreenCapture.UseHeadless();
        TextMetrics.UseEstimate();
        _renderer?.Dispose();
        _fonts?.Dispose();
        _renderer = null;
        _fonts = null;
        Raylib.CloseWindow();
        try { if (_scratch is not null) Directory.Delete(_scratch, recursive: true); }
        catch (IOException) { }
        _scratch = null;
        Log.RemoveSink(_log);
        _appliedFps = int.MinValue;
    }

    public void Dispose() => Close();
}
