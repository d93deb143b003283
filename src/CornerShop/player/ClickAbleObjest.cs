using CornerShop.Engine;
using CornerShop.Data;
using CornerShop.UI;

namespace CornerShop.Player;

/// <summary>An object that runs <see cref="OnMouseDownEvent"/> when tapped while it is lit (and no tutorial runs).</summary>
public sealed class ClickAbleObjest : Component
{
    public Action? OnMouseDownEvent;
    public Interaction? Interaction;

    protected override void Awake() => Interaction ??= GetComponent<Interaction>();

    /// <summary>The object was tapped (called by whoever turns a touch on the world into a tap on an object).</summary>
    public void OnTap()
    {
        if (UIManager.instance?.IsPointerOverUIObject() ?? false) return;
        if (DataManager.Instance is { } d && d.shopData.tutorialData.isTutorialActive) return;
        if (OnMouseDownEvent == null || Interaction == null || !Interaction.AllowToInteract) return;
        OnMouseDownEvent();
    }
}
