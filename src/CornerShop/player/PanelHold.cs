using CornerShop.Engine;
using CornerShop.UI;

namespace CornerShop.Player;

/// <summary>
/// Holds the player while a panel is open: the play screen hides, walking stops and the mouse is freed for the
/// panel; closing gives all three back (the mouse is captured again only if it was before).
/// </summary>
public sealed class PanelHold
{
    private bool _cursorWasLocked;

    public void Set(Scene scene, bool panelOpen)
    {
        (UIManager.instance?.gameplayPanel ?? UICanvasControllerInput.Instance)?.ShowPanel(!panelOpen);
        var player = PlayerController.Instance;
        if (player != null) player.PlanelIsNotOpen = panelOpen;
        var walker = player?.Controller ?? scene.FindFirst<FirstPersonWalker>(includeInactive: true);
        if (walker != null) walker.controlsEnabled = !panelOpen;
        var input = scene.input;
        if (panelOpen)
        {
            _cursorWasLocked = input.cursorLocked;
            input.cursorLocked = false;
        }
        else if (_cursorWasLocked) input.cursorLocked = true;
    }
}
