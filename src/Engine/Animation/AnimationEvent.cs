namespace Engine.Animation;

/// <summary>Calls <see cref="method"/> by name on the animator's object <see cref="time"/> seconds after <see cref="state"/> starts.</summary>
public sealed class AnimationEvent
{
    public AnimState state;
    public float time;
    public string method = "";

    public AnimationEvent() { }

    public AnimationEvent(AnimState state, float time, string method)
    {
        this.state = state;
        this.time = time;
        this.method = method;
    }
}
