using System.Numerics;
using Engine.Testing;
using Engine.UI;

namespace Engine.Tests;

/// <summary>
/// A test world with a 1280x720 screen whose "renderer" composes the overlay each frame, as
/// the desktop host does, and a script of mouse input by frame.
/// </summary>
internal sealed class UiFixture : IDisposable, IFrameRenderer
{
    readonly ScreenSize _screen;

    public TestWorld T { get; } = new();
    public UiDrawList? LastOverlay { get; private set; }

    public UiFixture(int width = 1280, int height = 720)
    {
        _screen = new ScreenSize(width, height);
        Prompts.Clear();
        Toasts.Clear();
        T.World.Renderer = this;
        T.World.GetOrAddSystem<UiSystem>();   // the host adds it at start, as prompts need it before any element exists
    }

    public void Render(World world) => LastOverlay = UiFrame.Compose(world);

    /// <summary>Moves the mouse to a screen point (bottom-left origin) in a frame.</summary>
    public UiFixture MoveAt(int frame, Vector2 position)
    {
        T.Input.At(frame, i => i.MousePosition = position);
        return this;
    }

    /// <summary>Presses the left button at one point and releases it at another, a frame later.</summary>
    public UiFixture ClickAt(int frame, Vector2 press, Vector2? release = null)
    {
        T.Input.At(frame, i => { i.MousePosition = press; i.SetMouseButton(0, true); });
        T.Input.At(frame + 1, i => { i.MousePosition = release ?? press; i.SetMouseButton(0, false); });
        return this;
    }

    public void Dispose()
    {
        Prompts.Clear();
        Toasts.Clear();
        T.Dispose();
        _screen.Dispose();
    }
}

/// <summary>Receives by-name calls from UI events.</summary>
public sealed class UiReceiver : Component
{
    public readonly List<string> Calls = [];

    void Restart() => Calls.Add("Restart");
    void SetVolume(float volume) => Calls.Add("SetVolume " + volume.ToString(System.Globalization.CultureInfo.InvariantCulture));
    void OnShapeChanged(int index) => Calls.Add("OnShapeChanged " + index);
}
