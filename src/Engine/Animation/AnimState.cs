namespace Engine.Animation;

/// <summary>What a character is doing, as the renderer shows it.</summary>
public enum AnimState
{
    Idle,
    Walk,
    Run,
    Crouch,
    Shoot,
    Reload,
    Dead,
}
