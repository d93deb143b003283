using CornerShop.Engine;

namespace CornerShop.UI;

/// <summary>The two prompt colours the game uses.</summary>
public static class PromptColors
{
    /// <summary>Refusals and lacking funds.</summary>
    public static readonly Color32 Refusal = new(255, 0, 0, 255);

    /// <summary>Neutral notices.</summary>
    public static readonly Color32 Neutral = new(255, 255, 255, 255);
}
