using Engine;

/// <summary>Frame-rate presets, called by name from UI controls and state machines.</summary>
[SceneComponent]
public sealed class FPS : Component
{
    void set30fps() => FrameRate.Target = 30;

    void set60fps() => FrameRate.Target = 60;

    void set120fps() => FrameRate.Target = 120;
}
