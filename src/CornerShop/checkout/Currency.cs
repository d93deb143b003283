using CornerShop.Engine;

namespace CornerShop.Checkout;

/// <summary>One note or coin of the cash drawer: its object in the scene and its value in dollars.</summary>
public struct Currency
{
    public Transform currencyTransform;
    public float value;

    public Currency(Transform currencyTransform, float value)
    {
        this.currencyTransform = currencyTransform;
        this.value = value;
    }
}

/// <summary>The idle pieces of one denomination.</summary>
public struct currencyList
{
    public float currencyValue;
    public List<Currency> currency;

    public currencyList(float currencyValue)
    {
        this.currencyValue = currencyValue;
        currency = new List<Currency>();
    }
}
