using CornerShop.Engine;

namespace CornerShop.Checkout;

/// <summary>
/// The notes and coins of the cash drawer. Pieces are made on demand from the note or coin template, one idle
/// list per denomination, and are parked and reused rather than destroyed.
/// </summary>
public sealed class CurrencyPooling : Component
{
    /// <summary>The texture property the face offset applies to.</summary>
    public const string FaceTextureProperty = "_BaseMap";

    public static CurrencyPooling? instance => SceneInstances.Get<CurrencyPooling>();

    /// <summary>Where idle pieces are parked.</summary>
    public Transform hidePlace = null!;
    /// <summary>One entry per denomination the drawer offers.</summary>
    public currencyList[] currencies = Array.Empty<currencyList>();
    /// <summary>Builds a new note object (a root with the face renderer on its first child's first child).</summary>
    public Func<GameObject> dollor = () => new GameObject("Note");
    /// <summary>Builds a new coin object, laid out like a note.</summary>
    public Func<GameObject> coin = () => new GameObject("Coin");
    /// <summary>The face material every piece copies.</summary>
    public CurrencyFace mat = new(Color.White, 0f);

    /// <summary>Pieces made so far (the pool only grows).</summary>
    public int createdCount { get; private set; }

    protected override void Awake() => SceneInstances.Set(this);

    protected override void OnDestroy()
    {
        SceneInstances.Release(this);
    }

    /// <summary>The horizontal offset into the shared face atlas for a value, or null for a value not in the table.</summary>
    public static float? AtlasOffset(float value) => value switch
    {
        0.01f => 0f,
        0.05f => 0.0555f,
        0.10f => 0.111f,
        0.25f => 0.1665f,
        0.50f => 0.222f,
        1f => 0f,
        5f => 0.082f,
        10f => 0.164f,
        20f => 0.248f,
        50f => 0.328f,
        _ => null,
    };

    /// <summary>Takes an idle piece of <paramref name="value"/> (making one when none is idle), shown.</summary>
    public Currency GetCurrency(float value)
    {
        int entry = EntryOf(value);
        var idle = currencies[entry].currency;
        if (idle.Count == 0) idle.Add(new Currency(CreatePiece(value).transform, value));
        var piece = idle[0];
        idle.RemoveAt(0);
        piece.currencyTransform.gameObject.SetActive(true);
        return piece;
    }

    /// <summary>Parks a piece, hides it and puts it back on the idle list of its value.</summary>
    public void ReturnCurrency(Currency currency)
    {
        var t = currency.currencyTransform;
        t.KillTweens();
        t.position = hidePlace.position;
        t.gameObject.SetActive(false);
        currencies[EntryOf(currency.value)].currency.Add(currency);
    }

    /// <summary>The number of idle pieces of a value.</summary>
    public int IdleCount(float value) => currencies[EntryOf(value)].currency.Count;

    private int EntryOf(float value)
    {
        for (int i = 0; i < currencies.Length; i++)
            if (currencies[i].currencyValue == value) return i;
        return 0;
    }

    private GameObject CreatePiece(float value)
    {
        var go = value >= 1f ? dollor() : coin();
        go.transform.SetParent(transform, worldPositionStays: false);
        go.transform.position = hidePlace.position;
        var face = go.transform.childCount > 0 && go.transform.GetChild(0).childCount > 0
            ? go.transform.GetChild(0).GetChild(0).GetComponent<MeshRenderer>()
            : null;
        var material = AtlasOffset(value) is { } x ? mat with { offsetX = x } : mat;
        if (face != null) material.ApplyTo(face, value);
        go.AddComponent<CurrencyFaceHolder>(h => h.face = material);
        createdCount++;
        return go;
    }
}

/// <summary>A copy of the pieces' face material: its colour and its horizontal offset into the face atlas.</summary>
public readonly record struct CurrencyFace(Color color, float offsetX)
{
    /// <summary>Shows the face on a renderer: the atlas picture is named by its offset, the value gives the tint.</summary>
    public void ApplyTo(MeshRenderer renderer, float value)
    {
        renderer.look = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{CurrencyPooling.FaceTextureProperty}@{offsetX}");
        renderer.color = CurrencyColors.Of(value, color);
    }
}

/// <summary>Keeps the face material a piece was made with.</summary>
public sealed class CurrencyFaceHolder : Component
{
    public CurrencyFace face;
}

/// <summary>The flat colours that stand in for the note and coin pictures.</summary>
public static class CurrencyColors
{
    public static Color Of(float value, Color fallback) => value switch
    {
        0.01f => Color.Rgba(184, 115, 51),
        0.05f => Color.Rgba(200, 200, 205),
        0.10f => Color.Rgba(215, 215, 220),
        0.25f => Color.Rgba(190, 192, 198),
        0.50f => Color.Rgba(226, 226, 230),
        1f => Color.Rgba(150, 196, 140),
        5f => Color.Rgba(176, 150, 200),
        10f => Color.Rgba(230, 190, 120),
        20f => Color.Rgba(120, 190, 170),
        50f => Color.Rgba(220, 140, 130),
        _ => fallback,
    };
}
