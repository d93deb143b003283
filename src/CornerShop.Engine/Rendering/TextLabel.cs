namespace CornerShop.Engine;

/// <summary>
/// Text drawn in the world on the object's local x–y plane, facing its -z side (the side you see when the object's
/// forward points away from you): price tags, signs, screens.
/// </summary>
public sealed class TextLabel : Component
{
    public string text = "";
    public Color color = Color.Black;
    /// <summary>Filled behind the text; transparent for none.</summary>
    public Color background = Color.Clear;
    /// <summary>Height of a line of text in world units.</summary>
    public float lineHeight = 0.05f;
    /// <summary>The label's area in world units (width, height); text is centred in it and shrunk to fit.</summary>
    public System.Numerics.Vector2 size = new(0.2f, 0.08f);
    public bool visible = true;
    /// <summary>Drawn on both sides.</summary>
    public bool doubleSided;
}
