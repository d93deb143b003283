using CornerShop.Engine;

namespace CornerShop.Player;

/// <summary>The highlight drawn around an object's shapes: switched on and off as one, with one colour and width.</summary>
public sealed class Outline
{
    private readonly List<MeshRenderer> _renderers = new();

    public Color color = Color.Rgba(255, 214, 0);
    /// <summary>Width in the interface's units; the renderer draws a hundredth of it in metres.</summary>
    public int width = 2;
    public bool enabled { get; private set; }

    public IReadOnlyList<MeshRenderer> renderers => _renderers;

    /// <summary>Takes every shape under <paramref name="root"/> (hidden ones too) as the shapes to outline.</summary>
    public void Prepare(GameObject root)
    {
        bool was = enabled;
        Apply(false);
        _renderers.Clear();
        _renderers.AddRange(root.GetComponentsInChildren<MeshRenderer>(true));
        Apply(was);
    }

    public void SetEnabled(bool on) => Apply(on);

    /// <summary>Pushes the colour and width to the shapes.</summary>
    public void Refresh() => Apply(enabled);

    private void Apply(bool on)
    {
        enabled = on;
        foreach (var r in _renderers)
        {
            if (r.isDestroyed) continue;
            r.outline = on;
            r.outlineColor = color;
            r.outlineWidth = width * 0.01f;
        }
    }
}
