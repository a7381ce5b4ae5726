/*
 * Narrows physics queries to the colliders near a box or a ray, leaving exact shape tests to the
 * caller. Update files a collider under the cells of its current box, or in the large list, and
 * Remove takes it out using the range and flags stored on the collider itself. Query and Ray read
 * those lists and mark colliders with a stamp, so that one sitting in many cells is reported once;
 * a call therefore needs a stamp the colliders do not carry yet.
 */
using System.Numerics;

namespace Mindpaw.Engine;

/// <summary>
/// Uniform grid of world boxes. A collider sits in every cell its box touches; colliders spanning too many
/// cells (floors of a whole level, kill planes) go in one list that every query visits.
/// </summary>
internal sealed class BroadPhase
{
    public const float CellSize = 2f;
    const float InvCell = 1f / CellSize;
    const int MaxCellsPerCollider = 512;
    /// <summary>
    /// Largest cell index either side of zero, 1048575, so that an index fits the 21 signed bits
    /// Key gives it.
    /// </summary>
    const int Limit = (1 << 20) - 1;

    internal struct CellRange
    {
        public int X0, Y0, Z0, X1, Y1, Z1;
        /// <summary>
        /// Widened to long before multiplying: a range clamped at both ends spans 2097151 cells on
        /// an axis, and the product would overflow an int.
        /// </summary>
        public readonly long Count => (long)(X1 - X0 + 1) * (Y1 - Y0 + 1) * (Z1 - Z0 + 1);
        public readonly bool Same(in CellRange o) => X0 == o.X0 && Y0 == o.Y0 && Z0 == o.Z0 && X1 == o.X1 && Y1 == o.Y1 && Z1 == o.Z1;
    }

    readonly Dictionary<long, List<Collider>> _cells = new();
    readonly List<Collider> _large = new();
    /// <summary>
    /// Starts inverted, so the first box placed replaces both corners, and min above max means
    /// empty.
    /// </summary>
    Vector3 _min = new(float.MaxValue), _max = new(float.MinValue);

    public IReadOnlyList<Collider> Large => _large;

    /// <summary>A box holding every collider ever placed since the last clear (false when empty).</summary>
    public bool Bounds(out Vector3 min, out Vector3 max)
    {
        min = _min; max = _max;
        return _min.X <= _max.X;
    }

    public void Clear()
    {
        // The flags on the colliders are not reset here: Update returns early for one still marked
        // _inGrid whose cells are unchanged, so it is listed again only once that mark is cleared.
        _cells.Clear();
        _large.Clear();
        _min = new Vector3(float.MaxValue);
        _max = new Vector3(float.MinValue);
    }

    /// <summary>
    /// Floor rather than a plain cast, which would merge the cells on both sides of zero: 3 gives
    /// cell 1, -3 gives cell -2.
    /// </summary>
    public static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v * InvCell, -Limit, Limit));

    public static CellRange RangeOf(Vector3 min, Vector3 max) => new()
    {
        X0 = Cell(min.X), Y0 = Cell(min.Y), Z0 = Cell(min.Z),
        X1 = Cell(max.X), Y1 = Cell(max.Y), Z1 = Cell(max.Z),
    };

    /// <summary>
    /// Packs x into bits 42 to 62, y into 21 to 41 and z into 0 to 20. The mask keeps the low 21
    /// bits of a negative index (-1 becomes 0x1FFFFF), so keys stay distinct within Limit.
    /// </summary>
    static long Key(int x, int y, int z) => ((long)(x & 0x1FFFFF) << 42) | ((long)(y & 0x1FFFFF) << 21) | (long)(z & 0x1FFFFF);

    /// <summary>Puts the collider where its current box says (after its box changed).</summary>
    public void Update(Collider c)
    {
        var r = RangeOf(c._min, c._max);
        bool large = r.Count > MaxCellsPerCollider;
        // the bounds grow with every box, also one that stays in its cells: rays and overlaps clip to them
        _min = Vector3.Min(_min, c._min);
        _max = Vector3.Max(_max, c._max);
        if (c._inGrid && !large && !c._inLarge && r.Same(c._cells)) return;
        // Has to run before c._cells is overwritten, because Remove walks the old range to find
        // the lists holding the collider.
        Remove(c);
        c._cells = r;
        if (large)
        {
            c._inLarge = true;
            _large.Add(c);
        }
        else
        {
            for (int x = r.X0; x <= r.X1; x++)
            for (int y = r.Y0; y <= r.Y1; y++)
            for (int z = r.Z0; z <= r.Z1; z++)
            {
                long k = Key(x, y, z);
                if (!_cells.TryGetValue(k, out var list)) _cells[k] = list = new List<Collider>(4);
                list.Add(c);
            }
        }
        c._inGrid = true;
    }

    public void Remove(Collider c)
    {
        if (!c._inGrid) return;
        c._inGrid = false;
        if (c._inLarge)
        {
            c._inLarge = false;
            _large.Remove(c);
            return;
        }
        var r = c._cells;
        // Emptied lists stay in the dictionary and are filled again when a collider next enters
        // the cell.
        for (int x = r.X0; x <= r.X1; x++)
        for (int y = r.Y0; y <= r.Y1; y++)
        for (int z = r.Z0; z <= r.Z1; z++)
            if (_cells.TryGetValue(Key(x, y, z), out var list)) list.Remove(c);
    }

    /// <summary>Colliders whose boxes meet [min, max], each once (marked with <paramref name="stamp"/>).</summary>
    public void Query(Vector3 min, Vector3 max, int stamp, List<Collider> into, IReadOnlyList<Collider> all)
    {
        into.Clear();
        // Clipping to the occupied bounds loses no collider and keeps a huge or infinite box from
        // producing a huge cell range.
        min = Vector3.Max(min, _min);
        max = Vector3.Min(max, _max);
        if (min.X <= max.X && min.Y <= max.Y && min.Z <= max.Z)
        {
            var r = RangeOf(min, max);
            // Above 2048 cells a scan of all colliders replaces the cell walk: 12 x 12 x 12 (1728)
            // is walked, 13 x 13 x 13 (2197) is not. The scan covers the large ones too, hence the
            // return.
            if (r.Count > MaxCellsPerCollider * 4)
            {
                foreach (var c in all)
                    if (c._valid && c._stamp != stamp && Touch(c, min, max)) { c._stamp = stamp; into.Add(c); }
                return;
            }
            for (int x = r.X0; x <= r.X1; x++)
            for (int y = r.Y0; y <= r.Y1; y++)
            for (int z = r.Z0; z <= r.Z1; z++)
            {
                if (!_cells.TryGetValue(Key(x, y, z), out var list)) continue;
                foreach (var c in list)
                    if (c._stamp != stamp && Touch(c, min, max)) { c._stamp = stamp; into.Add(c); }
            }
        }
        foreach (var c in _large)
            if (c._stamp != stamp && Touch(c, min, max)) { c._stamp = stamp; into.Add(c); }
    }

    static bool Touch(Collider c, Vector3 min, Vector3 max) =>
        c._min.X <= max.X && c._max.X >= min.X && c._min.Y <= max.Y && c._max.Y >= min.Y && c._min.Z <= max.Z && c._max.Z >= min.Z;

    /// <summary>
    /// Implemented by structs and passed by ref, so the hit a visitor records in Visit is seen by
    /// the next Reach and by the caller.
    /// </summary>
    internal interface IRayVisitor
    {
        /// <summary>Tests one collider; the visitor keeps its own nearest hit.</summary>
        void Visit(Collider c);
        /// <summary>Distance beyond which nothing more is wanted (the nearest hit so far for first-hit casts).</summary>
        float Reach { get; }
    }

    /// <summary>Visits the colliders in the cells along a ray, nearest cells first, until the visitor's reach.</summary>
    public void Ray<TV>(Vector3 origin, Vector3 dir, float maxDistance, int stamp, ref TV visitor) where TV : struct, IRayVisitor
    {
        // Large colliders are in no cell, so they go first; a hit among them can already shorten
        // Reach for the walk.
        foreach (var c in _large)
            if (c._stamp != stamp) { c._stamp = stamp; visitor.Visit(c); }

        if (!Clip(origin, dir, _min, _max, out float t0, out float t1)) return;
        t1 = MathF.Min(t1, maxDistance);
        if (t0 > t1 || t0 > visitor.Reach) return;

        var p = origin + dir * t0;
        int x = Cell(p.X), y = Cell(p.Y), z = Cell(p.Z);
        var lo = RangeOf(_min, _max);
        // Rounding can put the entry point just outside the occupied cells, where the walk would
        // end at its first step.
        x = Math.Clamp(x, lo.X0, lo.X1); y = Math.Clamp(y, lo.Y0, lo.Y1); z = Math.Clamp(z, lo.Z0, lo.Z1);
        int sx = dir.X > 0 ? 1 : -1, sy = dir.Y > 0 ? 1 : -1, sz = dir.Z > 0 ? 1 : -1;
        // Ray distances at which each axis next crosses a cell boundary; dx, dy and dz are the
        // distances between crossings, such as 4 for a direction component of 0.5.
        float nx = Next(origin.X, dir.X, x), ny = Next(origin.Y, dir.Y, y), nz = Next(origin.Z, dir.Z, z);
        float dx = MathF.Abs(dir.X) > 1e-12f ? CellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
        float dy = MathF.Abs(dir.Y) > 1e-12f ? CellSize / MathF.Abs(dir.Y) : float.PositiveInfinity;
        float dz = MathF.Abs(dir.Z) > 1e-12f ? CellSize / MathF.Abs(dir.Z) : float.PositiveInfinity;

        for (int guard = 0; guard < 1_000_000; guard++)
        {
            if (_cells.TryGetValue(Key(x, y, z), out var list))
                foreach (var c in list)
                    if (c._stamp != stamp) { c._stamp = stamp; visitor.Visit(c); }
            float exit = MathF.Min(nx, MathF.Min(ny, nz));
            // Later cells begin at exit, so a hit nearer than that cannot be beaten; a hit exactly
            // at exit still lets the next cell be searched.
            if (exit > t1 || visitor.Reach < exit) return;
            if (nx <= ny && nx <= nz) { x += sx; nx += dx; if (x < lo.X0 || x > lo.X1) return; }
            else if (ny <= nz) { y += sy; ny += dy; if (y < lo.Y0 || y > lo.Y1) return; }
            else { z += sz; nz += dz; if (z < lo.Z0 || z > lo.Z1) return; }
        }
    }

    /// <summary>Ray distance to the next cell boundary on one axis.</summary>
    static float Next(float o, float d, int cell)
    {
        if (MathF.Abs(d) <= 1e-12f) return float.PositiveInfinity;
        float boundary = (d > 0 ? cell + 1 : cell) * CellSize;
        return (boundary - o) / d;
    }

    /// <summary>
    /// Intersects the ray's ranges between the two planes of each axis. Starting t0 at 0 rejects
    /// boxes behind the origin and gives 0 for an origin inside.
    /// </summary>
    static bool Clip(Vector3 o, Vector3 d, Vector3 min, Vector3 max, out float t0, out float t1)
    {
        t0 = 0f; t1 = float.PositiveInfinity;
        if (min.X > max.X) return false;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float lo = i == 0 ? min.X : i == 1 ? min.Y : min.Z;
            float hi = i == 0 ? max.X : i == 1 ? max.Y : max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < lo || oi > hi) return false;
                continue;
            }
            float a = (lo - oi) / di, b = (hi - oi) / di;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }
        return true;
    }
}
