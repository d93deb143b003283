/*
 * Builds the pause menu's widget tree once and keeps the open flag and the buttons for callers to
 * use. The constructor makes the tree; Open and Close then change only the flag, the skip button's
 * visibility and the tree's input state. Nothing here draws, stops the game or handles a click:
 * callers lay out and draw ui, watch the buttons and read isOpen.
 */
using System.Numerics;
using CornerShop.Engine;

namespace CornerShop.Desktop;

/// <summary>
/// The pause menu opened by Esc (or the pad's Start): the game stands still behind a dimmed screen with Resume, Settings
/// and Quit, and, while the guided first day runs, a button to skip it.
/// </summary>
internal sealed class PauseMenu
{
    public PauseMenu(string dataFolderLine)
    {
        // The dim layer is added before the panel because children are painted in the order they
        // were added. The panel's 720 units less 60 of padding on either side leave the 600 that
        // its children use.
        ui = new UIRoot();
        var dim = ui.Add(new Image("Dim") { color = CornerShop.Engine.Color.Rgba(10, 14, 22, 150) });
        dim.Stretch();
        var panel = ui.Add(new Image("Panel") { color = CornerShop.Engine.Color.Rgba(248, 248, 250, 245), cornerRadius = 28 });
        panel.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720, 690));
        panel.layout = new VerticalLayout { padding = new Padding(60, 50, 60, 50), spacing = 28, fitContent = true };
        panel.Add(new Text("Title", "Paused") { fontSize = 64, bold = true, color = CornerShop.Engine.Color.Rgba(36, 40, 48), sizeDelta = new Vector2(600, 80) });
        resume = panel.Add(new Button("Resume", "Resume") { keyHint = "Esc", sizeDelta = new Vector2(600, 110) });
        resume.color = CornerShop.Engine.Color.Rgba(70, 150, 240);
        resume.hoverColor = CornerShop.Engine.Color.Rgba(90, 165, 250);
        resume.pressedColor = CornerShop.Engine.Color.Rgba(50, 120, 210);
        // The label comes from the caption given to the button; were it null, this line would
        // throw.
        resume.label!.color = CornerShop.Engine.Color.White;
        settings = panel.Add(new Button("Settings", "Settings") { sizeDelta = new Vector2(600, 110) });
        settings.color = CornerShop.Engine.Color.Rgba(232, 234, 238);
        skipTutorial = panel.Add(new Button("SkipTutorial", "Skip the tutorial") { sizeDelta = new Vector2(600, 110) });
        skipTutorial.color = CornerShop.Engine.Color.Rgba(232, 234, 238);
        // Hidden until Open is told to offer it.
        skipTutorial.SetActive(false);
        quit = panel.Add(new Button("Quit", "Save and quit") { sizeDelta = new Vector2(600, 110) });
        quit.color = CornerShop.Engine.Color.Rgba(232, 234, 238);
        panel.Add(new Text("DataFolder", dataFolderLine)
        {
            fontSize = 24, wrap = true, color = CornerShop.Engine.Color.Rgba(90, 96, 108), sizeDelta = new Vector2(600, 60),
        });
    }

    public UIRoot ui { get; }
    public Button resume { get; }
    public Button settings { get; }
    public Button quit { get; }
    public Button skipTutorial { get; }
    public bool isOpen { get; private set; }

    /// <summary>Opens the menu; the skip button is offered when <paramref name="canSkipTutorial"/>.</summary>
    public void Open(bool canSkipTutorial = false)
    {
        isOpen = true;
        // Set on every opening, so a plain Open() hides a button that an earlier opening had
        // shown.
        skipTutorial.SetActive(canSkipTutorial);
        ui.CancelAll();
    }

    public void Close()
    {
        // Close leaves the skip button as it is, since the next Open sets it again.
        isOpen = false;
        ui.CancelAll();
    }
}
