using System.Numerics;

namespace Engine.Rendering;

/// <summary>Debug drawing for game code: lines that the debug overlay shows for a while.</summary>
public static class Debug
{
    /// <summary>Draws a line for <paramref name="duration"/> seconds of game time (0: this frame only).</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color? color = null, float duration = 0f) =>
        World.Current.GetOrAddSystem<DebugLines>().Add(start, end, color ?? Color.White, duration);

    /// <summary>Draws the segment from <paramref name="start"/> to start + <paramref name="direction"/>.</summary>
    public static void DrawRay(Vector3 start, Vector3 direction, Color? color = null, float duration = 0f) =>
        DrawLine(start, start + direction, color, duration);
}
