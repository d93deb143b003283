using CornerShop.Engine;
using CornerShop.UI;

namespace CornerShop.Player;

/// <summary>
/// Makes an object aimable: when the player aims at it, it lights up with an outline and shows its prompt; the
/// player's interact and let-go actions run its two event lists, which the scene wires to the object's own handlers.
/// </summary>
public sealed class Interaction : Component
{
    /// <summary>The layer of interactable world objects.</summary>
    public const int InteractableLayer = 8;

    public Outline _OutlineShader = new();
    /// <summary>True while the outline is on: taps on the object count only then.</summary>
    public bool AllowToInteract;
    public InteractionType interactionType;
    public Action? OnInteractWithObjects;
    public Action? OnDeInteractWithObjects;
    public string InteractionPrompt = "";
    public Color InteractionPrompTColor = Color.White;

    private bool _prepared;
    // The prompt this object put up when it was lit, taken down again when it goes dark.
    private string? _shownPrompt;

    public bool isLit => _OutlineShader.enabled;

    protected override void Start() => PrepareOutline();

    /// <summary>Collects the object's shapes for the outline (done at start; call again after rebuilding the shapes).</summary>
    public void PrepareOutline()
    {
        _prepared = true;
        _OutlineShader.Prepare(gameObject);
    }

    /// <summary>Lights the object; the prompt shows only when it was dark, so a lit object does not repeat it.</summary>
    public void EnableOutLine(bool UsePrompt)
    {
        if (!_prepared) PrepareOutline();
        if (UsePrompt && (!_OutlineShader.enabled || _litAsTarget) && InteractionPrompt.Length > 0)
        {
            _shownPrompt = ActionWording.ForDevice(InteractionPrompt, scene.input.lastDevice);
            UIManager.instance?.ShowPrompt(_shownPrompt, Color32.From(InteractionPrompTColor), PromptType.Bottom, false);
            _litAsTarget = false;
        }
        _OutlineShader.SetEnabled(true);
        AllowToInteract = true;
    }

    /// <summary>
    /// Lights the object as something to go to (a guide pointing at it): the player has not aimed at it yet, so the
    /// prompt still shows when they do.
    /// </summary>
    public void LightAsTarget()
    {
        bool wasLit = _OutlineShader.enabled;
        EnableOutLine(false);
        if (!wasLit) _litAsTarget = true;
    }

    private bool _litAsTarget;

    /// <summary>Switches the outline off; the prompt it showed, if still up, goes with it.</summary>
    public void DisableOutline()
    {
        _litAsTarget = false;
        _OutlineShader.SetEnabled(false);
        AllowToInteract = false;
        if (_shownPrompt == null) return;
        UIManager.instance?.HidePrompt(_shownPrompt);
        _shownPrompt = null;
    }

    public void InteractWithSelectedObjs() => OnInteractWithObjects?.Invoke();

    public void DeInteractWithSelectedObject() => OnDeInteractWithObjects?.Invoke();

    public void ChangeOutlineColor(Color col)
    {
        _OutlineShader.color = col;
        _OutlineShader.Refresh();
    }

    public void UpdateWidth(int width)
    {
        _OutlineShader.width = width;
        _OutlineShader.Refresh();
    }

    public void UpdateString(string ChangePrompt) => InteractionPrompt = ChangePrompt;
}
