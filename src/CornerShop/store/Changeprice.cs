using CornerShop.Engine;

namespace CornerShop.Store;

/// <summary>A label that mirrors another label with a "buy " prefix whenever it is enabled.</summary>
public sealed class Changeprice : Component
{
    public Text? MyText;
    public Text? RefText;

    protected override void OnEnable() => Refresh();

    /// <summary>Copies the reference text again (for a label that stays enabled while its reference changes).</summary>
    public void Refresh()
    {
        if (MyText != null && RefText != null) MyText.text = "buy " + RefText.text;
    }
}
