namespace CornerShop.Engine;

/// <summary>
/// What a shape is made of. The renderer gives each a texture of its own, laid over the shape's colour in metres
/// of the shape's own size, so a long shelf repeats its grain rather than stretching it.
/// </summary>
public enum Surface
{
    /// <summary>Just the colour.</summary>
    Plain,
    /// <summary>Floor tiles, half a metre square, with grout lines.</summary>
    Tiles,
    /// <summary>Wood grain.</summary>
    Wood,
    /// <summary>Painted plaster: a faint roller texture.</summary>
    Paint,
    /// <summary>Corrugated cardboard, laid once over each panel with darker folds at its edges.</summary>
    Cardboard,
    /// <summary>Brushed, powder-coated metal.</summary>
    Metal,
    /// <summary>Paving slabs and concrete.</summary>
    Concrete,
    /// <summary>Road surface.</summary>
    Asphalt,
    /// <summary>Ceiling panels in a grid.</summary>
    CeilingPanels,
    /// <summary>Woven cloth, for clothes.</summary>
    Fabric,
    /// <summary>Brick courses, for the buildings around.</summary>
    Brick,
}
