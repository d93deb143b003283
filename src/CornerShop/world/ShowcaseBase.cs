using CornerShop.Data;
using CornerShop.Engine;

namespace CornerShop.World;

/// <summary>
/// A scenario's stage manager: once the saved game has loaded (and the world is built from it), <see cref="OnLoaded"/>
/// sets the scene up for the picture or the play the scenario is for.
/// </summary>
public abstract class ShowcaseBase : Component
{
    protected override void Start()
    {
        if (DataManager.Instance != null) DataManager.Instance.OnDataLoad += OnLoaded;
    }

    protected override void OnDestroy()
    {
        if (DataManager.Instance != null) DataManager.Instance.OnDataLoad -= OnLoaded;
    }

    /// <summary>Runs when the data-loaded event is raised.</summary>
    protected abstract void OnLoaded();
}
