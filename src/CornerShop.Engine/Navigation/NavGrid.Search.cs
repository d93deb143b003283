using System.Numerics;

namespace CornerShop.Engine;

public sealed partial class NavGrid
{
    private const float Sqrt2 = 1.41421356f;
    // A hair above 1 breaks ties toward the goal, so open floor is crossed without flooding it.
    private const float HeuristicWeight = 1.001f;

    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int _generation;
    private int[] _region = Array.Empty<int>();
    private int[] _queue = Array.Empty<int>();
    // Per cell, one bit per allowed move (the order of MoveX / MoveZ): the neighbour is walkable and a
    // diagonal cuts no corner.
    private byte[] _moves = Array.Empty<byte>();
    private bool _regionsDirty = true;
    // The open list: a binary heap of cells ordered by _f, with each cell's slot in _heapSlot.
    private int[] _heap = Array.Empty<int>();
    private int[] _heapSlot = Array.Empty<int>();
    private float[] _f = Array.Empty<float>();
    private int _heapCount;

    private static readonly int[] MoveX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] MoveZ = { 0, 0, 1, -1, 1, -1, 1, -1 };
    private readonly List<int> _cellPath = new();
    private readonly List<Vector3> _raw = new();

    private void AllocateSearch(int n)
    {
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _region = new int[n];
        _queue = new int[n];
        _moves = new byte[n];
        _heap = new int[n];
        _heapSlot = new int[n];
        _f = new float[n];
        _generation = 0;
        _regionsDirty = true;
    }

    /// <summary>
    /// The path from <paramref name="from"/> to <paramref name="to"/> as corner points on the floor, written
    /// into <paramref name="corners"/> (cleared first): the start, the turns, the end. A start that is not
    /// walkable begins at the nearest walkable cell (the agent walks there first). A destination within the
    /// clearance of an obstacle is reached from the nearest walkable point beside it; one under an obstacle
    /// or off the floor ends at that point. Both are sought within <see cref="snapDistance"/>. False, with
    /// no corners, when no path exists (nothing walkable near, or the destination cannot be reached).
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        EnsureScanned();
        if (width == 0 || depth == 0) return false;
        RefreshRegions();

        int s = WalkableCellAt(from.X, from.Z);
        Vector3 start;
        if (s >= 0)
        {
            start = new Vector3(from.X, _heights[s], from.Z);
        }
        else
        {
            s = NearestWalkable(from.X, from.Z, snapDistance, 0);
            if (s < 0) return false;
            start = CellCenter(s);
        }
        int region = _region[s];

        int e = WalkableCellAt(to.X, to.Z);
        Vector3 end;
        bool approach = false;
        if (e >= 0)
        {
            if (_region[e] != region) return false;
            end = new Vector3(to.X, _heights[e], to.Z);
        }
        else
        {
            e = NearestWalkable(to.X, to.Z, snapDistance, region);
            if (e < 0) return false;
            end = ClosestPointInCell(e, to.X, to.Z);
            // A destination within the clearance of an obstacle, not under it (a place to stand at a shelf),
            // is walked to from there, unless the last stretch would cross an obstacle.
            int t = CellIndex(to.X, to.Z);
            approach = t >= 0 && _cells[t] == NavCell.Blocked && LineOfSight(end.X, end.Z, to.X, to.Z, throughClearance: true);
        }

        corners.Add(start);
        if (s != e)
        {
            if (!AStar(s, e))
            {
                corners.Clear();
                return false;
            }
            BuildRawPoints(e, start, end);
            PullString(corners);
        }
        else
        {
            AddDistinct(corners, end);
        }
        if (approach) AddDistinct(corners, new Vector3(to.X, _heights[CellIndex(to.X, to.Z)], to.Z));
        return true;
    }

    /// <summary>True when the straight ground segment from a to b crosses only walkable cells.</summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b)
    {
        EnsureScanned();
        return LineOfSight(a.X, a.Z, b.X, b.Z);
    }

    /// <summary>The centre of the walkable cell nearest to <paramref name="p"/> within <paramref name="maxDistance"/>.</summary>
    public bool TryFindNearestWalkable(Vector3 p, float maxDistance, out Vector3 point)
    {
        EnsureScanned();
        int i = NearestWalkable(p.X, p.Z, maxDistance, 0);
        point = i >= 0 ? CellCenter(i) : p;
        return i >= 0;
    }

    /// <summary>Whether an agent at <paramref name="position"/> can still follow corners <paramref name="next"/> onwards.</summary>
    /// <remarks>The stretch from where the agent stands and the last stretch may pass through clearance
    /// (the agent may be standing at, or heading for, a point beside an obstacle); nothing may cross an obstacle.</remarks>
    internal bool IsPathClear(Vector3 position, List<Vector3> corners, int next)
    {
        int last = corners.Count - 1;
        if (next > last)
        {
            int here = CellIndex(position.X, position.Z);
            return here >= 0 && _cells[here] is NavCell.Walkable or NavCell.Blocked;
        }
        if (!LineOfSight(position.X, position.Z, corners[next].X, corners[next].Z, throughClearance: true)) return false;
        for (int i = next; i < last; i++)
            if (!LineOfSight(corners[i].X, corners[i].Z, corners[i + 1].X, corners[i + 1].Z, throughClearance: i + 1 == last))
                return false;
        return true;
    }

    private Vector3 CellCenter(int i) => CellCenter(i % width, i / width);

    /// <summary>The index of the cell under a ground point, or -1 off the grid.</summary>
    private int CellIndex(float px, float pz)
    {
        int x = (int)MathF.Floor((px - _originX) / _cell), z = (int)MathF.Floor((pz - _originZ) / _cell);
        return (uint)x < (uint)width && (uint)z < (uint)depth ? z * width + x : -1;
    }

    private int WalkableCellAt(float px, float pz)
    {
        int i = CellIndex(px, pz);
        return i >= 0 && _cells[i] == NavCell.Walkable ? i : -1;
    }

    private bool Walkable(int x, int z) =>
        (uint)x < (uint)width && (uint)z < (uint)depth && _cells[z * width + x] == NavCell.Walkable;

    private bool Passable(int x, int z, bool throughClearance)
    {
        if ((uint)x >= (uint)width || (uint)z >= (uint)depth) return false;
        NavCell c = _cells[z * width + x];
        return c == NavCell.Walkable || (throughClearance && c == NavCell.Blocked);
    }

    private Vector3 ClosestPointInCell(int i, float px, float pz)
    {
        int x = i % width, z = i / width;
        // Kept a hair inside so that the point's cell is this one.
        float inset = _cell * 1e-3f;
        float cx = Math.Clamp(px, _originX + x * _cell + inset, _originX + (x + 1) * _cell - inset);
        float cz = Math.Clamp(pz, _originZ + z * _cell + inset, _originZ + (z + 1) * _cell - inset);
        return new Vector3(cx, _heights[i], cz);
    }

    private static void AddDistinct(List<Vector3> list, Vector3 p)
    {
        if (list.Count == 0 || Vector3.DistanceSquared(list[^1], p) > 1e-10f) list.Add(p);
    }

    /// <summary>Notes the allowed moves of the cells in a range (and of their neighbours, whose moves into
    /// the range may have changed).</summary>
    private void RefreshMoves(int x0, int z0, int x1, int z1)
    {
        x0 = Math.Max(0, x0 - 1);
        z0 = Math.Max(0, z0 - 1);
        x1 = Math.Min(width - 1, x1 + 1);
        z1 = Math.Min(depth - 1, z1 + 1);
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int i = z * width + x;
            if (_cells[i] != NavCell.Walkable)
            {
                _moves[i] = 0;
                continue;
            }
            bool px = Walkable(x + 1, z), nx = Walkable(x - 1, z), pz = Walkable(x, z + 1), nz = Walkable(x, z - 1);
            int bits = (px ? 1 : 0) | (nx ? 2 : 0) | (pz ? 4 : 0) | (nz ? 8 : 0);
            if (px && pz && _cells[i + width + 1] == NavCell.Walkable) bits |= 16;
            if (px && nz && _cells[i - width + 1] == NavCell.Walkable) bits |= 32;
            if (nx && pz && _cells[i + width - 1] == NavCell.Walkable) bits |= 64;
            if (nx && nz && _cells[i - width - 1] == NavCell.Walkable) bits |= 128;
            _moves[i] = (byte)bits;
        }
    }

    /// <summary>Labels the 4-connected pieces of walkable floor (diagonal moves never cut a corner, so these
    /// are exactly the sets of cells that reach each other).</summary>
    private void RefreshRegions()
    {
        if (!_regionsDirty) return;
        _regionsDirty = false;
        int n = width * depth;
        Array.Clear(_region, 0, n);
        int label = 0;
        for (int seed = 0; seed < n; seed++)
        {
            if (_cells[seed] != NavCell.Walkable || _region[seed] != 0) continue;
            label++;
            int head = 0, tail = 0;
            _queue[tail++] = seed;
            _region[seed] = label;
            while (head < tail)
            {
                int c = _queue[head++];
                int bits = _moves[c];
                if ((bits & 1) != 0 && _region[c + 1] == 0) { _region[c + 1] = label; _queue[tail++] = c + 1; }
                if ((bits & 2) != 0 && _region[c - 1] == 0) { _region[c - 1] = label; _queue[tail++] = c - 1; }
                if ((bits & 4) != 0 && _region[c + width] == 0) { _region[c + width] = label; _queue[tail++] = c + width; }
                if ((bits & 8) != 0 && _region[c - width] == 0) { _region[c - width] = label; _queue[tail++] = c - width; }
            }
        }
    }

    /// <summary>The walkable cell whose centre is nearest to (px, pz) within <paramref name="maxDistance"/>,
    /// in <paramref name="region"/> (0: any); -1 when there is none.</summary>
    private int NearestWalkable(float px, float pz, float maxDistance, int region)
    {
        float gx = (px - _originX) / _cell, gz = (pz - _originZ) / _cell;
        int cx = (int)MathF.Floor(gx), cz = (int)MathF.Floor(gz);
        float limit = maxDistance / _cell;
        int maxRing = (int)MathF.Ceiling(limit) + 1;
        int best = -1;
        float bestD2 = limit * limit;
        for (int r = 0; r <= maxRing; r++)
        {
            if (best >= 0 && (r - 0.5f) * (r - 0.5f) > bestD2) break;
            int zLo = Math.Max(0, cz - r), zHi = Math.Min(depth - 1, cz + r);
            for (int z = zLo; z <= zHi; z++)
            {
                bool edgeRow = z == cz - r || z == cz + r;
                int step = edgeRow ? 1 : 2 * r;
                int xStart = cx - r;
                for (int x = xStart; x <= cx + r; x += step == 0 ? 1 : step)
                {
                    if ((uint)x >= (uint)width) continue;
                    int i = z * width + x;
                    if (_cells[i] != NavCell.Walkable || (region != 0 && _region[i] != region)) continue;
                    float dx = x + 0.5f - gx, dz = z + 0.5f - gz;
                    float d2 = dx * dx + dz * dz;
                    if (d2 <= bestD2)
                    {
                        bestD2 = d2;
                        best = i;
                    }
                }
            }
        }
        return best;
    }

    private bool AStar(int start, int goal)
    {
        if (++_generation == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }
        int gen = _generation;
        int gx = goal % width, gz = goal / width;
        Span<int> offset = stackalloc int[8];
        for (int k = 0; k < 8; k++) offset[k] = MoveX[k] + MoveZ[k] * width;

        _heapCount = 0;
        _g[start] = 0f;
        _parent[start] = -1;
        _seen[start] = gen;
        HeapPush(start, Heuristic(start % width, start / width, gx, gz));

        while (_heapCount > 0)
        {
            int cur = HeapPop();
            _closed[cur] = gen;
            if (cur == goal) return true;
            int bits = _moves[cur];
            float gc = _g[cur];
            int x = cur % width, z = cur / width;
            for (int k = 0; bits != 0; k++, bits >>= 1)
            {
                if ((bits & 1) == 0) continue;
                int n = cur + offset[k];
                if (_closed[n] == gen) continue;
                float ng = gc + (k >= 4 ? Sqrt2 : 1f);
                if (_seen[n] == gen)
                {
                    if (ng >= _g[n]) continue;
                    _g[n] = ng;
                    _parent[n] = cur;
                    _f[n] = ng + Heuristic(x + MoveX[k], z + MoveZ[k], gx, gz);
                    HeapUp(_heapSlot[n]);
                }
                else
                {
                    _seen[n] = gen;
                    _g[n] = ng;
                    _parent[n] = cur;
                    HeapPush(n, ng + Heuristic(x + MoveX[k], z + MoveZ[k], gx, gz));
                }
            }
        }
        return false;
    }

    private void HeapPush(int cell, float f)
    {
        _f[cell] = f;
        int i = _heapCount++;
        _heap[i] = cell;
        _heapSlot[cell] = i;
        HeapUp(i);
    }

    private int HeapPop()
    {
        int top = _heap[0];
        int last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            float fl = _f[last];
            int i = 0;
            while (true)
            {
                int c = 2 * i + 1;
                if (c >= _heapCount) break;
                if (c + 1 < _heapCount && _f[_heap[c + 1]] < _f[_heap[c]]) c++;
                if (_f[_heap[c]] >= fl) break;
                _heap[i] = _heap[c];
                _heapSlot[_heap[i]] = i;
                i = c;
            }
            _heap[i] = last;
            _heapSlot[last] = i;
        }
        return top;
    }

    private void HeapUp(int i)
    {
        int cell = _heap[i];
        float f = _f[cell];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            int pc = _heap[p];
            if (_f[pc] <= f) break;
            _heap[i] = pc;
            _heapSlot[pc] = i;
            i = p;
        }
        _heap[i] = cell;
        _heapSlot[cell] = i;
    }

    private static float Heuristic(int x, int z, int gx, int gz)
    {
        int dx = Math.Abs(x - gx), dz = Math.Abs(z - gz);
        int lo = Math.Min(dx, dz), hi = Math.Max(dx, dz);
        return (hi - lo + Sqrt2 * lo) * HeuristicWeight;
    }

    /// <summary>The start, the start cell's centre, the centres where the cell path turns, the end cell's
    /// centre and the end: consecutive points see each other.</summary>
    private void BuildRawPoints(int goal, Vector3 start, Vector3 end)
    {
        _cellPath.Clear();
        for (int c = goal; c >= 0; c = _parent[c]) _cellPath.Add(c);
        _cellPath.Reverse();

        _raw.Clear();
        _raw.Add(start);
        AddDistinct(_raw, CellCenter(_cellPath[0]));
        for (int k = 1; k + 1 < _cellPath.Count; k++)
        {
            int a = _cellPath[k - 1], b = _cellPath[k], c = _cellPath[k + 1];
            if (b - a != c - b) AddDistinct(_raw, CellCenter(b));
        }
        AddDistinct(_raw, CellCenter(_cellPath[^1]));
        AddDistinct(_raw, end);
    }

    /// <summary>Keeps only the points where the straight line of sight breaks.</summary>
    private void PullString(List<Vector3> corners)
    {
        Vector3 anchor = _raw[0];
        for (int k = 1; k < _raw.Count; k++)
        {
            if (k + 1 < _raw.Count && LineOfSight(anchor.X, anchor.Z, _raw[k + 1].X, _raw[k + 1].Z)) continue;
            AddDistinct(corners, _raw[k]);
            anchor = _raw[k];
        }
    }

    /// <summary>Walks the cells under the segment (both neighbours where it passes exactly through a cell
    /// corner) and answers whether all are walkable (or, <paramref name="throughClearance"/>, at least not
    /// under an obstacle).</summary>
    private bool LineOfSight(float ax, float az, float bx, float bz, bool throughClearance = false)
    {
        float x0 = (ax - _originX) / _cell, z0 = (az - _originZ) / _cell;
        float x1 = (bx - _originX) / _cell, z1 = (bz - _originZ) / _cell;
        int i = (int)MathF.Floor(x0), j = (int)MathF.Floor(z0);
        if (!Passable(i, j, throughClearance)) return false;
        float dx = x1 - x0, dz = z1 - z0;
        int sx = dx > 0 ? 1 : dx < 0 ? -1 : 0, sz = dz > 0 ? 1 : dz < 0 ? -1 : 0;
        float tdx = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tx = sx > 0 ? (i + 1 - x0) * tdx : sx < 0 ? (x0 - i) * tdx : float.PositiveInfinity;
        float tz = sz > 0 ? (j + 1 - z0) * tdz : sz < 0 ? (z0 - j) * tdz : float.PositiveInfinity;
        const float End = 1f - 1e-5f;
        while (MathF.Min(tx, tz) < End)
        {
            if (MathF.Abs(tx - tz) < 1e-5f)
            {
                if (!Passable(i + sx, j, throughClearance) || !Passable(i, j + sz, throughClearance)) return false;
                i += sx; j += sz; tx += tdx; tz += tdz;
            }
            else if (tx < tz)
            {
                i += sx; tx += tdx;
            }
            else
            {
                j += sz; tz += tdz;
            }
            if (!Passable(i, j, throughClearance)) return false;
        }
        return true;
    }
}
