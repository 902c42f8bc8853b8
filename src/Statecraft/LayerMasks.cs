namespace Statecraft;

/// <summary>Layer masks made from lists of layer numbers, as machine data gives them.</summary>
public static class LayerMasks
{
    /// <summary>Every layer except layer 2 ("Ignore Raycast"): what an empty selection stands for.</summary>
    public const int AllButIgnoreRaycast = ~(1 << 2);

    /// <summary>
    /// ORs in one bit per listed layer (the shift count taken modulo 32, so 40 means layer 8) and
    /// inverts the result when asked. A mask of 0 would hit nothing, so it becomes every layer
    /// but layer 2: an empty list gives -5, or -1 when inverted.
    /// </summary>
    public static int FromList(IReadOnlyList<int>? layers, bool invert)
    {
        int mask = 0;
        if (layers is not null)
            foreach (int layer in layers) mask |= 1 << (layer & 31);
        if (invert) mask = ~mask;
        return mask == 0 ? AllButIgnoreRaycast : mask;
    }
}
