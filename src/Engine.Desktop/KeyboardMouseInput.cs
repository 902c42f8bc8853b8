using System.Numerics;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Feeds the window's keyboard and mouse into the engine's input model each frame.
/// Axes: "Horizontal" (A/D, left/right arrows), "Vertical" (W/S, up/down arrows), "Mouse X" and
/// "Mouse Y" (mouse movement, a tenth of a pixel per unit, up is positive), "Mouse ScrollWheel"
/// (a tenth per notch). Buttons: "Fire1" left mouse or left Ctrl, "Fire2" right mouse,
/// "Fire3" middle mouse or left Alt, "Jump" space, "Submit" Enter, "Cancel" Escape. The mouse
/// position has its origin at the bottom left, like the camera's screen-point ray.
/// </summary>
internal sealed class KeyboardMouseInput : IInputSource
{
    const float MouseUnitsPerPixel = 0.1f;
    const float ScrollUnitsPerNotch = 0.1f;

    public void Poll(InputState input, float deltaTime)
    {
        input.SetAxis("Horizontal", Axis(Down(KeyboardKey.D) || Down(KeyboardKey.Right), Down(KeyboardKey.A) || Down(KeyboardKey.Left)));
        input.SetAxis("Vertical", Axis(Down(KeyboardKey.W) || Down(KeyboardKey.Up), Down(KeyboardKey.S) || Down(KeyboardKey.Down)));
        var delta = Raylib.GetMouseDelta();
        input.SetAxis("Mouse X", delta.X * MouseUnitsPerPixel, smoothed: false);
        input.SetAxis("Mouse Y", -delta.Y * MouseUnitsPerPixel, smoothed: false);
        input.SetAxis("Mouse ScrollWheel", Raylib.GetMouseWheelMove() * ScrollUnitsPerNotch, smoothed: false);

        bool left = Raylib.IsMouseButtonDown(MouseButton.Left);
        bool right = Raylib.IsMouseButtonDown(MouseButton.Right);
        bool middle = Raylib.IsMouseButtonDown(MouseButton.Middle);
        input.SetMouseButton(0, left);
        input.SetMouseButton(1, right);
        input.SetMouseButton(2, middle);
        input.SetButton("Fire1", left || Down(KeyboardKey.LeftControl));
        input.SetButton("Fire2", right);
        input.SetButton("Fire3", middle || Down(KeyboardKey.LeftAlt));
        input.SetButton("Jump", Down(KeyboardKey.Space));
        input.SetButton("Submit", Down(KeyboardKey.Enter) || Down(KeyboardKey.KpEnter));
        input.SetButton("Cancel", Down(KeyboardKey.Escape));

        foreach (var (key, keyboard) in KeyMap.All) input.SetKey(key, Down(keyboard));

        var mouse = Raylib.GetMousePosition();
        input.MousePosition = new Vector2(mouse.X, Raylib.GetScreenHeight() - mouse.Y);
    }

    static bool Down(KeyboardKey key) => Raylib.IsKeyDown(key);

    static float Axis(bool positive, bool negative) => (positive ? 1f : 0f) - (negative ? 1f : 0f);
}
