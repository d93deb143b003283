using CornerShop.Engine;

namespace CornerShop.Checkout;

/// <summary>A key of the card machine on the counter; a tap on it works like the same key on the screen keypad.</summary>
public sealed class CardMachineKey : Component
{
    /// <summary>"0" to "9", ".", or "DEL", "C", "OK".</summary>
    // Stryker disable once String : every key of the machine is built with its own name
    public string key = "";

    public void OnTap()
    {
        var machine = CardMachine.Instance;
        if (machine == null || !machine.isOpen) return;
        switch (key)
        {
            case "DEL": machine.DeleteLastDigit(); break;
            case "C": machine.ClearAmount(); break;
            case "OK": machine.Pay(); break;
            default: machine.AddNumber(key); break;
        }
    }
}
