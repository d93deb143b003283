using CornerShop.Engine;

namespace CornerShop.Store;

/// <summary>
/// The turned shapes of round packaging and produce, one shared mesh each (in the unit box, scaled by the product's
/// size like the primitives): a bottle with its shoulder and neck, a can with rolled rims, a jar with a shoulder
/// under its lid, a tapered cup, and round and pear-shaped fruit.
/// </summary>
public static class PackagingShapes
{
    public const int Sides = 14;

    public static readonly Mesh Bottle = PrimitiveGeometry.Lathe("pack:bottle", new[]
    {
        (0.44f, -0.5f), (0.5f, -0.46f), (0.5f, 0.1f), (0.44f, 0.22f), (0.26f, 0.33f), (0.2f, 0.4f), (0.2f, 0.5f),
    }, Sides);

    public static readonly Mesh Can = PrimitiveGeometry.Lathe("pack:can", new[]
    {
        (0.42f, -0.5f), (0.5f, -0.44f), (0.5f, 0.42f), (0.45f, 0.47f), (0.46f, 0.5f),
    }, Sides);

    public static readonly Mesh Jar = PrimitiveGeometry.Lathe("pack:jar", new[]
    {
        (0.46f, -0.5f), (0.5f, -0.46f), (0.5f, 0.28f), (0.45f, 0.4f), (0.42f, 0.5f),
    }, Sides);

    public static readonly Mesh Cup = PrimitiveGeometry.Lathe("pack:cup", new[]
    {
        (0.36f, -0.5f), (0.5f, 0.44f), (0.52f, 0.5f),
    }, Sides);

    public static readonly Mesh RoundFruit = PrimitiveGeometry.Lathe("pack:fruit", new[]
    {
        (0f, -0.48f), (0.3f, -0.5f), (0.46f, -0.3f), (0.5f, 0f), (0.46f, 0.3f), (0.3f, 0.46f), (0.08f, 0.43f), (0f, 0.45f),
    }, Sides);

    public static readonly Mesh Pear = PrimitiveGeometry.Lathe("pack:pear", new[]
    {
        (0f, -0.5f), (0.32f, -0.46f), (0.49f, -0.26f), (0.47f, -0.02f), (0.32f, 0.2f), (0.22f, 0.36f), (0.13f, 0.47f), (0f, 0.5f),
    }, Sides);

    /// <summary>A fruit taller than it is wide by a quarter is pear-shaped; others are round.</summary>
    public static Mesh Fruit(System.Numerics.Vector3 size) => size.Y > size.X * 1.25f ? Pear : RoundFruit;
}
