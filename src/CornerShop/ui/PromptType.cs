namespace CornerShop.UI;

/// <summary>Which anchor the one-line prompt sits under.</summary>
public enum PromptType
{
    Bottom = 0,
    Top = 1,
}
