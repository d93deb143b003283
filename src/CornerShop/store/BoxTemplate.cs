using CornerShop.Data;

namespace CornerShop.Store;

/// <summary>How to make one kind of box: the record it stands for (its product and box kind) and its builder.</summary>
public sealed class BoxTemplate
{
    public required BoxDatum boxData { get; init; }
    public required Func<Box> build { get; init; }

    public Box Create()
    {
        var box = build();
        box.boxData = boxData;
        return box;
    }
}
