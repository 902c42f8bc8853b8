namespace Engine.Animation;

/// <summary>How a rule tests its parameter.</summary>
public enum AnimatorCondition
{
    /// <summary>A bool that is true, or a trigger that is set.</summary>
    If,

    /// <summary>A bool that is false.</summary>
    IfNot,
    Greater,
    Less,
    Equals,
    NotEqual,
}

/// <summary>
/// One rule of an animator's state model: when its parameter meets the condition, the state is
/// <see cref="state"/>. Rules are tried in order every frame and the first that holds wins. A rule
/// on a trigger uses the trigger up and keeps its state for <see cref="hold"/> seconds (0: for the
/// frame it fired in; below 0: until a trigger rule before it, or itself, fires again).
/// </summary>
public sealed class AnimatorRule
{
    public string parameter = "";
    public AnimatorCondition condition;

    /// <summary>Compared with a float or int parameter by Greater, Less, Equals and NotEqual.</summary>
    public float threshold;
    public AnimState state;
    public float hold;

    public AnimatorRule() { }

    public AnimatorRule(string parameter, AnimatorCondition condition, float threshold, AnimState state, float hold = 0f)
    {
        this.parameter = parameter;
        this.condition = condition;
        this.threshold = threshold;
        this.state = state;
        this.hold = hold;
    }
}
