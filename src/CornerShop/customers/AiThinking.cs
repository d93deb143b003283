using System.Collections;
using CornerShop.Engine;

namespace CornerShop.Customers;

/// <summary>The thought bubble above a customer, showing a product the shop could sell next.</summary>
public sealed class AiThinking : Component
{
    public const float HideSeconds = 1.3f;

    public Animator animator = null!;
    /// <summary>Shows the product in the bubble.</summary>
    public TextLabel sprite = null!;

    /// <summary>With a chance of 4 in 10, shows a product of the next licence when the player's level allows it.</summary>
    public void ShowThinking() { }

    public IEnumerator DisableThinking()
    {
        yield return new WaitForSeconds(HideSeconds);
    }
}
