using System.Numerics;

namespace CornerShop.Engine;

/// <summary>What one grid cell holds.</summary>
public enum NavCell : byte
{
    /// <summary>No floor under the cell centre: never walked on.</summary>
    NoFloor = 0,
    Walkable = 1,
    /// <summary>Floor with an obstacle within the agent radius of the cell centre: paths keep out, but a
    /// destination here is still walked to, the last short stretch from the nearest walkable cell.</summary>
    Blocked = 2,
    /// <summary>Floor under an obstacle (the cell centre is inside it).</summary>
    Solid = 3,
}

/// <summary>
/// The walkable area of a scene: a grid of square cells over the ground plane (x–z), scanned from the floor
/// and from the obstacle colliders, with path search over it (<see cref="FindPath"/>) for the
/// <see cref="NavAgent"/>s of the scene.
/// <para>Floor: the <see cref="walkableAreas"/> rectangles and the tops of the colliders on
/// <see cref="floorMask"/>; when neither is set, the whole <see cref="area"/> is floor at
/// <see cref="floorHeight"/>. The grid covers <see cref="area"/>, or, when that is not set, the floor.</para>
/// <para>Obstacles: every active, enabled collider on <see cref="obstacleMask"/> (layer 10 by default) whose
/// height range meets the band from <see cref="stepHeight"/> to <see cref="agentHeight"/> above the floor
/// blocks each cell whose centre lies within <see cref="agentRadius"/> of its ground shadow. Inactive
/// objects block nothing, so opening a wall is deactivating it and updating the grid.</para>
/// <para>The grid reads the scene only when told: <see cref="Scan"/> for all of it (the first query scans
/// if nothing has), <see cref="UpdateRegion(NavRect)"/> and <see cref="UpdateObject"/> for the part around
/// furniture that moved. Each change raises <see cref="version"/>; agents then check their paths.</para>
/// </summary>
public sealed partial class NavGrid : Component
{
    /// <summary>Edge of a cell in metres.</summary>
    public float cellSize = 0.25f;
    /// <summary>Clearance kept between a cell centre and an obstacle.</summary>
    public float agentRadius = 0.3f;
    /// <summary>Obstacles that start this far above the floor or higher block nothing (signs, lamps).</summary>
    public float agentHeight = 1.8f;
    /// <summary>Obstacles whose top is at most this far above the floor block nothing (mats, thresholds).</summary>
    public float stepHeight = 0.1f;
    public LayerMask obstacleMask = LayerMask.Of(10);
    /// <summary>Whether trigger colliders on the obstacle layers block too.</summary>
    public bool triggersBlock = true;
    /// <summary>Layers whose colliders' tops are floor (trigger colliders are not).</summary>
    public LayerMask floorMask = LayerMask.Nothing;
    /// <summary>Floor rectangles, each at its own height.</summary>
    public List<NavArea> walkableAreas = new();
    /// <summary>The ground the grid covers; null takes the extent of the floor.</summary>
    public NavRect? area;
    /// <summary>Floor height when neither <see cref="walkableAreas"/> nor <see cref="floorMask"/> is set.</summary>
    public float floorHeight;
    /// <summary>How far from a start or destination inside an obstacle the nearest walkable cell is sought.</summary>
    public float snapDistance = 2f;
    /// <summary>Automatic re-plans (destination or grid changed) that agents may make in one frame; the rest wait.</summary>
    public int maxAutoSearchesPerFrame = 8;
    /// <summary>The people agents walk around (see <see cref="NavBlocker"/>).</summary>
    public readonly List<NavBlocker> blockers = new();
    /// <summary>The enabled agents walking on this grid.</summary>
    public readonly List<NavAgent> agents = new();

    /// <summary>Grids above this many cells are a setup fault (a floor collider kilometres wide, a tiny cell).</summary>
    public const int MaxCells = 4_000_000;

    private NavCell[] _cells = Array.Empty<NavCell>();
    private float[] _heights = Array.Empty<float>();
    private float _originX, _originZ, _cell = 0.25f;
    private int _autoSearchFrame = -1, _autoSearches;

    public bool isScanned { get; private set; }
    /// <summary>Raised by every scan or update.</summary>
    public int version { get; private set; }
    /// <summary>Cells along x.</summary>
    public int width { get; private set; }
    /// <summary>Cells along z.</summary>
    public int depth { get; private set; }
    /// <summary>The ground covered by the cells (the area rounded up to whole cells).</summary>
    public NavRect gridRect => new(_originX, _originZ, _originX + width * _cell, _originZ + depth * _cell);
    /// <summary>The cell size of the last scan (changing <see cref="cellSize"/> takes effect at the next <see cref="Scan"/>).</summary>
    public float scannedCellSize => _cell;

    public NavCell GetCell(int x, int z) =>
        (uint)x < (uint)width && (uint)z < (uint)depth ? _cells[z * width + x] : NavCell.NoFloor;

    /// <summary>The floor height of a cell (meaningless where there is no floor).</summary>
    public float GetCellHeight(int x, int z) =>
        (uint)x < (uint)width && (uint)z < (uint)depth ? _heights[z * width + x] : 0f;

    public Vector3 CellCenter(int x, int z) =>
        new(_originX + (x + 0.5f) * _cell, GetCellHeight(x, z), _originZ + (z + 0.5f) * _cell);

    /// <summary>The cell under a world point; false outside the grid.</summary>
    public bool TryGetCell(Vector3 p, out int x, out int z)
    {
        EnsureScanned();
        x = (int)MathF.Floor((p.X - _originX) / _cell);
        z = (int)MathF.Floor((p.Z - _originZ) / _cell);
        return (uint)x < (uint)width && (uint)z < (uint)depth;
    }

    public bool IsWalkable(Vector3 p) => TryGetCell(p, out int x, out int z) && _cells[z * width + x] == NavCell.Walkable;

    /// <summary>The floor height under a point, where there is floor (walkable or blocked).</summary>
    public bool TryGetFloorHeight(Vector3 p, out float height)
    {
        if (TryGetCell(p, out int x, out int z) && _cells[z * width + x] != NavCell.NoFloor)
        {
            height = _heights[z * width + x];
            return true;
        }
        height = 0f;
        return false;
    }

    private void EnsureScanned()
    {
        if (!isScanned) Scan();
    }

    /// <summary>Hands out one automatic re-plan of this frame, while the frame's budget lasts.</summary>
    internal bool TryTakeAutoSearch()
    {
        int frame = scene.clock.frameCount;
        if (frame != _autoSearchFrame)
        {
            _autoSearchFrame = frame;
            _autoSearches = 0;
        }
        if (_autoSearches >= maxAutoSearchesPerFrame) return false;
        _autoSearches++;
        return true;
    }
}
