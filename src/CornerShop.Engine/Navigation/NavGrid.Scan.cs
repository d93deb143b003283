/*
 * Turns the scene's active colliders and the walkable areas into grid cells, each with a state and
 * a floor height. A full scan sizes the grid and rewrites all of it, while a region update
 * rewrites a clamped range of cells; an object update works out that region from where its
 * colliders were and are. Both paths gather colliders, then lay floor, then obstacles, then
 * allowed moves, and the order matters: obstacles are judged against floor heights, and moves
 * against finished cells. The closing step relabels the connected regions that path search relies
 * on.
 */
using System.Diagnostics;

namespace CornerShop.Engine;

public sealed partial class NavGrid
{
    /// <summary>
    /// Pairs a collider with the footprint measured when it was gathered, so the later passes
    /// measure nothing again.
    /// </summary>
    private readonly struct Shape(Collider collider, Footprint footprint)
    {
        public readonly Collider collider = collider;
        public readonly Footprint footprint = footprint;
    }

    /// <summary>
    /// Scratch lists, refilled by GatherColliders and kept between calls to reuse their memory;
    /// their contents describe the latest gathering only.
    /// </summary>
    private readonly List<Shape> _obstacles = new();
    private readonly List<Shape> _floors = new();
    private readonly List<Transform> _walk = new();
    // Where each obstacle lay at the last scan or update, so that a moved one clears its old place.
    private readonly Dictionary<Collider, NavRect> _lastPlace = new(ReferenceEqualityComparer.Instance);

    /// <summary>Milliseconds the last scan or update took (for diagnostics).</summary>
    public double lastScanMilliseconds { get; private set; }

    /// <summary>Reads the whole walkable area again: floor, extent and every obstacle.</summary>
    public void Scan()
    {
        long t0 = Stopwatch.GetTimestamp();
        // Must come before FloorExtent, which reads the floor list filled here.
        GatherColliders();
        NavRect extent = area ?? FloorExtent();
        // The size in use is kept apart from the setting, so UpdateRegion can tell when the
        // setting has changed. Zero, negative and NaN sizes all throw.
        _cell = cellSize > 0f ? cellSize : throw new InvalidOperationException($"NavGrid '{name}': the cell size must be positive, not {cellSize}.");
        Resize(extent);
        _lastPlace.Clear();
        if (width > 0 && depth > 0)
        {
            RasterizeFloor(0, 0, width - 1, depth - 1);
            // The unbounded region makes obstacles beyond the grid's edge leave their place in
            // _lastPlace too.
            RasterizeObstacles(0, 0, width - 1, depth - 1, NavRect.Centered(0, 0, float.PositiveInfinity, float.PositiveInfinity));
            RefreshMoves(0, 0, width - 1, depth - 1);
        }
        else if (area == null && floorMask.value == 0 && walkableAreas.Count == 0)
        {
            EngineLog.Warning($"NavGrid '{name}': no area, floor layers or walkable areas are set; nothing is walkable.");
        }
        FinishChange(t0);
    }

    /// <summary>
    /// Reads again the cells around a ground rectangle (widened by the agent radius and a cell), giving the same
    /// cells a full <see cref="Scan"/> would. The grid keeps its extent: a floor that grew needs a full scan.
    /// </summary>
    public void UpdateRegion(NavRect region)
    {
        // Another cell size changes what every index means, so a partial update cannot be mixed
        // with the old cells.
        if (!isScanned || _cell != cellSize)
        {
            Scan();
            return;
        }
        long t0 = Stopwatch.GetTimestamp();
        // An obstacle blocks cells up to the agent radius beyond its rectangle, so those must be
        // read again as well. With radius 0.3, cell 0.25 and origin 0, a region from x = 1 to 2
        // widens to 0.45 to 2.55, which is cells 1 to 10.
        NavRect r = region.Expanded(agentRadius + _cell);
        int x0 = Math.Max(0, (int)MathF.Floor((r.xMin - _originX) / _cell));
        int z0 = Math.Max(0, (int)MathF.Floor((r.zMin - _originZ) / _cell));
        int x1 = Math.Min(width - 1, (int)MathF.Floor((r.xMax - _originX) / _cell));
        int z1 = Math.Min(depth - 1, (int)MathF.Floor((r.zMax - _originZ) / _cell));
        GatherColliders();
        // A region wholly off the grid leaves a reversed range: no cell is touched, yet the
        // version still goes up.
        if (x0 <= x1 && z0 <= z1)
        {
            RasterizeFloor(x0, z0, x1, z1);
            RasterizeObstacles(x0, z0, x1, z1, CellsRect(x0, z0, x1, z1));
            RefreshMoves(x0, z0, x1, z1);
        }
        FinishChange(t0);
    }

    /// <summary>Reads again the cells around a world box, as <see cref="UpdateRegion(NavRect)"/>.</summary>
    public void UpdateRegion(Bounds bounds) => UpdateRegion(NavRect.FromBounds(bounds));

    /// <summary>
    /// Updates the cells where the colliders of <paramref name="obj"/> and its descendants stood at the last
    /// scan or update and where they stand now: call it after moving, turning, placing, removing or
    /// deactivating a piece of furniture or a wall.
    /// </summary>
    public void UpdateObject(GameObject obj)
    {
        if (!isScanned)
        {
            Scan();
            return;
        }
        NavRect changed = default;
        bool any = false;
        // Inactive colliders are included because a piece just switched off must still clear its
        // old place.
        foreach (var c in obj.GetComponentsInChildren<Collider>(includeInactive: true))
        {
            if (_lastPlace.TryGetValue(c, out var before))
            {
                changed = any ? changed.Union(before) : before;
                any = true;
            }
            if (c.isActiveAndEnabled)
            {
                NavRect now = Footprint.Of(c).rect;
                // Old and new places merge into one rectangle: a shelf moved from x 1..2 to 5..6
                // has everything from 1 to 6 read again.
                changed = any ? changed.Union(now) : now;
                any = true;
            }
        }
        if (!any) return;
        UpdateRegion(changed);
        // A collider that is off is not gathered, so the update leaves its old entry behind; kept,
        // it would widen later updates for nothing.
        foreach (var c in obj.GetComponentsInChildren<Collider>(includeInactive: true))
            if (!c.isActiveAndEnabled) _lastPlace.Remove(c);
    }

    private void FinishChange(long t0)
    {
        // Set only once the work is done, so a first scan that throws leaves the grid unscanned.
        isScanned = true;
        version++;
        _regionsDirty = true;
        // Labels spread along the move bits, so this has to follow RefreshMoves.
        RefreshRegions();
        lastScanMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>
    /// The range is inclusive, hence the + 1 on the far edges: cells 2 to 4 of size 0.5 from origin
    /// 0 span 1.0 to 2.5.
    /// </summary>
    private NavRect CellsRect(int x0, int z0, int x1, int z1) =>
        new(_originX + x0 * _cell, _originZ + z0 * _cell, _originX + (x1 + 1) * _cell, _originZ + (z1 + 1) * _cell);

    /// <summary>Collects the active obstacle and floor colliders, walking the scene without allocating.</summary>
    private void GatherColliders()
    {
        _obstacles.Clear();
        _floors.Clear();
        _walk.Clear();
        var roots = scene.rootObjects;
        // Pushed in reverse so that the stack pops them in scene order; children below likewise.
        for (int i = roots.Count - 1; i >= 0; i--) _walk.Add(roots[i].transform);
        while (_walk.Count > 0)
        {
            var t = _walk[^1];
            _walk.RemoveAt(_walk.Count - 1);
            var go = t.gameObject;
            // Skipping here drops the whole subtree, since nothing below an inactive object is
            // active.
            if (!go.activeInHierarchy) continue;
            for (int i = t.childCount - 1; i >= 0; i--) _walk.Add(t.GetChild(i));
            bool obstacleLayer = obstacleMask.Contains(go.layer), floorLayer = floorMask.Contains(go.layer);
            // The children are already on the stack, so a layer in neither mask skips only this
            // object's own colliders.
            if (!obstacleLayer && !floorLayer) continue;
            var comps = go.components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Collider c || !c.isActiveAndEnabled) continue;
                // A collider whose layer is in both masks lands in both lists. Triggers can block
                // when triggersBlock is set, but never carry floor.
                if (obstacleLayer && (triggersBlock || !c.isTrigger)) _obstacles.Add(new Shape(c, Footprint.Of(c)));
                if (floorLayer && !c.isTrigger) _floors.Add(new Shape(c, Footprint.Of(c)));
            }
        }
    }

    private NavRect FloorExtent()
    {
        NavRect r = default;
        foreach (var a in walkableAreas) r = r.Union(a.rect);
        foreach (var f in _floors) r = r.Union(f.footprint.rect);
        return r;
    }

    private void Resize(NavRect extent)
    {
        int w = 0, d = 0;
        if (!extent.isEmpty && float.IsFinite(extent.width) && float.IsFinite(extent.depth))
        {
            // The small tolerance stops rounding from adding a cell: 30.00002 gives 30, while 30.4
            // gives 31. Doubles let the product be checked against MaxCells without integer
            // overflow.
            double cw = Math.Ceiling(extent.width / _cell - 1e-4), cd = Math.Ceiling(extent.depth / _cell - 1e-4);
            if (cw * cd > MaxCells)
                throw new InvalidOperationException(
                    $"NavGrid '{name}': {extent.width} m by {extent.depth} m in cells of {_cell} m is {cw * cd:0} cells, more than {MaxCells}.");
            w = Math.Max(1, (int)cw);
            d = Math.Max(1, (int)cd);
        }
        _originX = w > 0 ? extent.xMin : 0f;
        _originZ = d > 0 ? extent.zMin : 0f;
        width = w;
        depth = d;
        int n = w * d;
        // Equal counts keep the arrays even if the shape differs, as 10 by 20 and 20 by 10; Scan
        // then rewrites every cell.
        if (_cells.Length != n)
        {
            _cells = new NavCell[n];
            _heights = new float[n];
            AllocateSearch(n);
        }
    }

    private void RasterizeFloor(int x0, int z0, int x1, int z1)
    {
        // With no floor source at all, every cell of the grid counts as floor at floorHeight.
        bool wholeArea = floorMask.value == 0 && walkableAreas.Count == 0;
        for (int z = z0; z <= z1; z++)
        {
            int row = z * width;
            for (int x = x0; x <= x1; x++)
            {
                _cells[row + x] = wholeArea ? NavCell.Walkable : NavCell.NoFloor;
                // Negative infinity lets the first real floor win at any height, even below zero.
                _heights[row + x] = wholeArea ? floorHeight : float.NegativeInfinity;
            }
        }
        if (wholeArea) return;

        foreach (var a in walkableAreas)
        {
            if (!CellRange(a.rect, 0f, x0, z0, x1, z1, out int ax0, out int az0, out int ax1, out int az1)) continue;
            for (int z = az0; z <= az1; z++)
            for (int x = ax0; x <= ax1; x++)
                RaiseFloor(z * width + x, a.height);
        }
        foreach (var s in _floors)
        {
            ref readonly Footprint f = ref s.footprint;
            if (!CellRange(f.rect, 0f, x0, z0, x1, z1, out int fx0, out int fz0, out int fx1, out int fz1)) continue;
            for (int z = fz0; z <= fz1; z++)
            {
                float cz = _originZ + (z + 0.5f) * _cell;
                // A footprint may fill only part of its rectangle, so each cell centre is tested.
                for (int x = fx0; x <= fx1; x++)
                    if (f.Covers(_originX + (x + 0.5f) * _cell, cz, 0f)) RaiseFloor(z * width + x, f.maxY);
            }
        }
    }

    /// <summary>
    /// The highest floor wins whatever the order: heights 0 and 0.2 over one cell give 0.2.
    /// </summary>
    private void RaiseFloor(int i, float height)
    {
        _cells[i] = NavCell.Walkable;
        if (height > _heights[i]) _heights[i] = height;
    }

    private void RasterizeObstacles(int x0, int z0, int x1, int z1, NavRect region)
    {
        float margin = agentRadius;
        foreach (var s in _obstacles)
        {
            ref readonly Footprint f = ref s.footprint;
            // Recorded before the cell and height tests, so an obstacle that ends up blocking
            // nothing still has a known place.
            if (f.rect.Expanded(margin).Overlaps(region)) _lastPlace[s.collider] = f.rect;
            if (!CellRange(f.rect, margin, x0, z0, x1, z1, out int ox0, out int oz0, out int ox1, out int oz1)) continue;
            for (int z = oz0; z <= oz1; z++)
            {
                float cz = _originZ + (z + 0.5f) * _cell;
                int row = z * width;
                for (int x = ox0; x <= ox1; x++)
                {
                    int i = row + x;
                    NavCell was = _cells[i];
                    // Solid is final, but a Blocked cell goes on, since another obstacle may stand
                    // right over it.
                    if (was is NavCell.NoFloor or NavCell.Solid) continue;
                    float h = _heights[i];
                    // Skips what the agent steps over or passes under. With floor 0, step 0.3 and
                    // height 1.8, a top at 0.1 or an underside at 2.2 is ignored.
                    if (f.maxY <= h + stepHeight || f.minY >= h + agentHeight) continue;
                    float cx = _originX + (x + 0.5f) * _cell;
                    if (!f.Covers(cx, cz, margin)) continue;
                    // Solid means the centre is under the obstacle, Blocked that it is only within
                    // the agent radius; line-of-sight checks may be allowed through Blocked, never
                    // through Solid.
                    _cells[i] = f.Covers(cx, cz, 0f) ? NavCell.Solid : NavCell.Blocked;
                }
            }
        }
    }

    /// <summary>The cells, within the given range, whose centres lie within <paramref name="margin"/> of a rectangle.</summary>
    private bool CellRange(NavRect r, float margin, int x0, int z0, int x1, int z1,
        out int cx0, out int cz0, out int cx1, out int cz1)
    {
        // Half a cell is taken off because centres count, not edges. With origin 0, cell 0.5 and
        // no margin, 1.0..2.0 gives cells 2 and 3 (centres 1.25 and 1.75).
        cx0 = Math.Max(x0, (int)MathF.Ceiling((r.xMin - margin - _originX) / _cell - 0.5f));
        cz0 = Math.Max(z0, (int)MathF.Ceiling((r.zMin - margin - _originZ) / _cell - 0.5f));
        cx1 = Math.Min(x1, (int)MathF.Floor((r.xMax + margin - _originX) / _cell - 0.5f));
        cz1 = Math.Min(z1, (int)MathF.Floor((r.zMax + margin - _originZ) / _cell - 0.5f));
        // False also when the rectangle slips between centres: 1.3..1.7 in the same grid gives 3
        // to 2, an empty range.
        return cx0 <= cx1 && cz0 <= cz1;
    }
}
