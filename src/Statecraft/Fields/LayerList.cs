namespace Statecraft;

/// <summary>A list of layer numbers that actions turn into a layer mask (see <see cref="LayerMasks.FromList"/>).</summary>
public sealed class LayerList
{
    int[] _layers;

    public LayerList(params int[] layers)
    {
        _layers = layers ?? [];
    }

    public int[] Layers
    {
        get => _layers;
        set => _layers = value ?? [];
    }

    public int Count => _layers.Length;

    public int ToMask(bool invert = false) => LayerMasks.FromList(_layers, invert);

    public static implicit operator LayerList(int[] layers) => new(layers);

    public override string ToString() => "[" + string.Join(", ", _layers) + "]";
}
