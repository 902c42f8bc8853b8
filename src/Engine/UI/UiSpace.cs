using System.Numerics;

namespace Engine.UI;

/// <summary>Converts between screen space (origin bottom left, as the mouse) and draw space (origin top left).</summary>
public static class UiSpace
{
    public static Rect ToDraw(Rect screen) => new(screen.x, Screen.Height - screen.y - screen.height, screen.width, screen.height);

    public static Vector2 ToDraw(Vector2 screen) => new(screen.X, Screen.Height - screen.Y);
}
