namespace CornerShop.Engine;

public enum FillMethod
{
    /// <summary>The whole image is drawn.</summary>
    None,
    Horizontal,
    Vertical,
    /// <summary>A pie that grows clockwise from the top.</summary>
    Radial360,
}

/// <summary>Where a partial fill starts.</summary>
public enum FillOrigin
{
    /// <summary>Left for horizontal fills, bottom for vertical ones.</summary>
    Start,
    /// <summary>Right for horizontal fills, top for vertical ones.</summary>
    End,
}

/// <summary>A filled rectangle (rounded if asked) with an optional partial fill, border and centred icon.</summary>
public class Image : Widget
{
    private float _fillAmount = 1f;

    public Image(string name = "Image") : base(name) => raycastTarget = true;

    public Color color = Color.White;
    public FillMethod fillMethod = FillMethod.None;
    public FillOrigin fillOrigin = FillOrigin.Start;

    /// <summary>How much of the image is drawn with a fill method, from 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : FloatMath.Clamp01(value);
    }

    /// <summary>Corner radius in reference units; half the shorter side gives a pill or a circle.</summary>
    public float cornerRadius;
    public Color borderColor = Color.Clear;
    public float borderWidth;

    /// <summary>A symbol drawn in the middle (a character or short text), or null.</summary>
    public string? icon;
    public Color iconColor = Color.White;
    /// <summary>Icon height as a fraction of the image's shorter side.</summary>
    public float iconScale = 0.6f;

    /// <summary>The part of the rectangle covered by a horizontal or vertical fill.</summary>
    public Rect FilledRect(Rect r)
    {
        float f = fillMethod == FillMethod.None ? 1f : fillAmount;
        return fillMethod switch
        {
            FillMethod.Horizontal when fillOrigin == FillOrigin.Start => new Rect(r.x, r.y, r.width * f, r.height),
            FillMethod.Horizontal => new Rect(r.xMax - r.width * f, r.y, r.width * f, r.height),
            FillMethod.Vertical when fillOrigin == FillOrigin.Start => new Rect(r.x, r.yMax - r.height * f, r.width, r.height * f),
            FillMethod.Vertical => new Rect(r.x, r.y, r.width, r.height * f),
            _ => r,
        };
    }
}
