using System.Numerics;

namespace Engine;

/// <summary>Keys the engine knows; the desktop host maps its keyboard onto these.</summary>
public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace, Delete,
    Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Feeds the input model once per frame (the desktop host, or a script in headless runs).</summary>
public interface IInputSource
{
    void Poll(InputState input, float deltaTime);
}

/// <summary>
/// The input of one frame, by name: axes, buttons, keys, mouse. Sources set raw values;
/// smoothed axes, and pressed/released edges, are worked out here.
/// </summary>
public sealed class InputState
{
    sealed class Button
    {
        public bool Held, WasHeld, Down, Up;
    }

    readonly Dictionary<string, float> _raw = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _smooth = new(StringComparer.Ordinal);
    readonly HashSet<string> _direct = new(StringComparer.Ordinal);
    readonly Dictionary<string, Button> _buttons = new(StringComparer.Ordinal);
    readonly Dictionary<Key, Button> _keys = [];
    readonly Button[] _mouse = [new(), new(), new()];

    /// <summary>Units per second that a smoothed axis moves toward its raw value.</summary>
    public float AxisSensitivity { get; set; } = 3f;

    /// <summary>Mouse position in pixels, origin at the bottom left, like the camera's screen-point ray.</summary>
    public Vector2 MousePosition { get; set; }

    public bool AnyKey { get; private set; }

    /// <summary>
    /// Sets an axis for this frame. Key-driven axes ease toward the value (<see cref="GetAxis"/>);
    /// pointer axes such as mouse movement pass <paramref name="smoothed"/> false and read as set.
    /// </summary>
    public void SetAxis(string name, float raw, bool smoothed = true)
    {
        _raw[name] = Math.Clamp(raw, -1000f, 1000f);
        if (smoothed) _direct.Remove(name);
        else _direct.Add(name);
    }

    public void SetButton(string name, bool held) => Get(_buttons, name).Held = held;

    public void SetKey(Key key, bool held) => Get(_keys, key).Held = held;

    public void SetMouseButton(int button, bool held)
    {
        if (button is >= 0 and < 3) _mouse[button].Held = held;
    }

    /// <summary>The smoothed value of an axis; 0 for an axis nobody sets.</summary>
    public float GetAxis(string name) => _smooth.TryGetValue(name, out var v) ? v : 0f;

    public float GetAxisRaw(string name) => _raw.TryGetValue(name, out var v) ? v : 0f;

    public bool GetButton(string name) => _buttons.TryGetValue(name, out var b) && b.Held;
    public bool GetButtonDown(string name) => _buttons.TryGetValue(name, out var b) && b.Down;
    public bool GetButtonUp(string name) => _buttons.TryGetValue(name, out var b) && b.Up;
    public bool GetKey(Key key) => _keys.TryGetValue(key, out var b) && b.Held;
    public bool GetKeyDown(Key key) => _keys.TryGetValue(key, out var b) && b.Down;
    public bool GetKeyUp(Key key) => _keys.TryGetValue(key, out var b) && b.Up;
    public bool GetMouseButton(int button) => button is >= 0 and < 3 && _mouse[button].Held;
    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && _mouse[button].Down;
    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && _mouse[button].Up;

    /// <summary>Called by the loop after the source polled: edges and smoothing for this frame.</summary>
    internal void EndPoll(float deltaTime)
    {
        bool any = false;
        foreach (var b in _buttons.Values) any |= Edge(b);
        foreach (var b in _keys.Values) any |= Edge(b);
        foreach (var b in _mouse) any |= Edge(b);
        AnyKey = any;
        float step = AxisSensitivity * deltaTime;
        foreach (var (name, raw) in _raw)
        {
            _smooth.TryGetValue(name, out var current);
            _smooth[name] = _direct.Contains(name) ? raw : MoveTowards(current, raw, step);
        }
    }

    static bool Edge(Button b)
    {
        b.Down = b.Held && !b.WasHeld;
        b.Up = !b.Held && b.WasHeld;
        b.WasHeld = b.Held;
        return b.Held;
    }

    static float MoveTowards(float current, float target, float maxDelta) =>
        Math.Abs(target - current) <= maxDelta ? target : current + Math.Sign(target - current) * maxDelta;

    static Button Get<TKey>(Dictionary<TKey, Button> map, TKey key) where TKey : notnull
    {
        if (!map.TryGetValue(key, out var b)) map[key] = b = new Button();
        return b;
    }
}

/// <summary>Input of the current world, for game code.</summary>
public static class Input
{
    static InputState S => World.Current.Input;
    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static bool GetKey(Key key) => S.GetKey(key);
    public static bool GetKeyDown(Key key) => S.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => S.GetKeyUp(key);
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static Vector2 MousePosition => S.MousePosition;
    public static bool AnyKey => S.AnyKey;
}
