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
    /// <summary>Bands across the top and bottom of the label, as on a packet; transparent for none.</summary>
    public Color band = Color.Clear;
    /// <summary>A round badge at the label's left with this letter or two in it; empty for none.</summary>
    public string emblem = "";
    /// <summary>The badge's colour.</summary>
    public Color emblemColor = Color.Clear;
    /// <summary>Height of a line of text in world units.</summary>
    public float lineHeight = 0.05f;
    /// <summary>The label's area in world units (width, height); text is centred in it and shrunk to fit.</summary>
    public System.Numerics.Vector2 size = new(0.2f, 0.08f);
    public bool visible = true;
    /// <summary>Drawn on both sides.</summary>
    public bool doubleSided;
    /// <summary>Beyond this distance from the camera the label is not drawn (tiny text costs more than it shows).</summary>
    public float maxDistance = 25f;

    /// <summary>The label's area in world space.</summary>
    public Bounds bounds => Bounds.Transformed(System.Numerics.Vector3.Zero, new(size.X, size.Y, 0.001f), transform.localToWorldMatrix);

    /// <summary>The enabled labels of a scene, for the host that draws it.</summary>
    public static IReadOnlyList<TextLabel> AllIn(Scene scene) => SceneRegistry<TextLabel>.For(scene).items;

    protected internal override void OnEnable() => SceneRegistry<TextLabel>.For(scene).Add(this);
    protected internal override void OnDisable() => SceneRegistry<TextLabel>.For(scene).Remove(this);
}
