using System.Numerics;

namespace CornerShop.Engine;

/// <summary>
/// A round patch of floor that agents walk around instead of through (a person standing among them), centred on
/// its object. It lives with the scene's <see cref="NavGrid"/> while enabled; unlike an obstacle it moves freely
/// and changes no path.
/// </summary>
public sealed class NavBlocker : Component
{
    /// <summary>Metres from the centre that agents keep out of (their own radius comes on top).</summary>
    public float radius = 0.35f;

    private NavGrid? _grid;

    protected internal override void OnEnable()
    {
        _grid = scene.FindFirst<NavGrid>();
        _grid?.blockers.Add(this);
    }

    protected internal override void OnDisable()
    {
        _grid?.blockers.Remove(this);
        _grid = null;
    }

    internal Vector3 groundPosition => transform.position;
}
