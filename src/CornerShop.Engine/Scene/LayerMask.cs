/*
 * Keeps layer n as bit n of one int; the implicit conversions read a plain int as those bits, not
 * as a layer number.
 */
namespace CornerShop.Engine;

/// <summary>A set of the 32 layers, as bits.</summary>
public readonly record struct LayerMask(int value)
{
    public static readonly LayerMask Everything = new(~0);
    public static readonly LayerMask Nothing = new(0);

    public static LayerMask Of(params int[] layers)
    {
        int v = 0;
        foreach (int l in layers)
        {
            if (l is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(layers), l, "Layers are 0 to 31.");
            v |= 1 << l;
        }
        return new LayerMask(v);
    }

    /// <summary>
    /// Expects a layer from 0 to 31: C# uses only the low five bits of the shift count, so 32 would
    /// test layer 0.
    /// </summary>
    public bool Contains(int layer) => (value & (1 << layer)) != 0;
    public LayerMask With(int layer) => new(value | (1 << layer));
    public LayerMask Without(int layer) => new(value & ~(1 << layer));

    public static implicit operator int(LayerMask m) => m.value;
    public static implicit operator LayerMask(int v) => new(v);
}
