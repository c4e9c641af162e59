using System.Numerics;
using System.Runtime.CompilerServices;
using Barricade.Engine.Scene;
using Barricade.Engine.Threading;

namespace Barricade.Engine.Physics;

/// <summary>
/// The ray index of the query groups: a packed array of group boxes and a grid of square
/// columns over the ground plane (X and Z, any height) listing, for each cell, the groups whose
/// box reaches into it. Nothing is kept up to date between rays: the first ray after a root
/// moved reads the roots (one box per group, shared out over threads for a big crowd) and, if
/// a box crossed a cell edge, lists the cells afresh with a counting sort. That costs the same
/// however far or fast a crowd moves, needs no overlap bookkeeping (rays never need it), and a
/// step without rays pays nothing. A ray walks the columns it crosses in order (a 2D DDA),
/// tests each group once, nearest box first within a column, and stops as soon as its nearest
/// hit is no farther than where it leaves the column: every group it has not met yet lies
/// wholly in columns further on. Cells are 4 units (about a standing figure's box) and double when a
/// spread-out world would need too many; the grid spans the boxes with some room to walk, and
/// is laid out anew when a box walks off it. Groups wider than 64 units or far out are tested
/// by every ray. A box that leaves the cells it is listed in (or a group just added, or moved
/// to another entry by a removal) is tested by every ray too, until there are enough of those
/// to be worth listing the cells afresh: a crowd walking between two rays of a frame then
/// costs the moved boxes, not a new listing of all of them.
/// </summary>
internal sealed class QueryGrid
{
    // The smallest cell side, in units.
    private const float MinCellSize = 4f;

    // A box wider than this (in X or Z) is tested by every ray instead.
    private const float MaxSide = 16 * MinCellSize;

    // Beyond this distance from the origin a box is tested by every ray (float cell edges grow coarse).
    private const float WorldLimit = 65536f;

    // Cells of room around the boxes, so a crowd walking outwards rarely needs a new layout.
    private const int Room = 2;

    // Crowds this big have their roots read on several threads, in chunks this long. Reading
    // 2,500 roots takes ~0.1 ms on one thread; handing them out cost the fight's frame more.
    private const int ParallelFrom = 4096;
    private const int ParallelChunk = 256;

    // What a moved box asks of the cells: nothing, listing afresh, or a new layout.
    private const int Unchanged = 0;
    private const int Relist = 1;
    private const int Relayout = 2;

    // A worker's flag: some moved roots are left for the calling thread.
    private const int LeftForThisThread = 4;

    // Boxes out of their listed cells that every ray tests before the cells are listed afresh:
    // at least this many, or this share of the groups. A frame casts a few rays and a loose box
    // costs each of them one box test, while a listing reads every box: a crowd of 10,000 walking
    // loses ~150 boxes a frame from their cells, and listed at a 64th it was listed every frame.
    private const int MinLoose = 32;
    private const int LooseShare = 8;

    private readonly Action<int> _measureChunk;
    private readonly PoseBoard _board;
    private readonly List<int> _everywhere = new();
    private readonly List<int> _loose = new();
    private Entry[] _entries = new Entry[64];
    private int[] _chunkNeeds = [];
    private int[] _cellStart = new int[2];
    private int[] _cellItems = new int[64];
    private (int entry, float enter)[] _candidates = new (int, float)[16];
    private Vector2 _gridOrigin;
    private float _inverseCell = 1f / MinCellSize;
    private int _cols;
    private int _rows;
    private int _needs = Relayout;
    private bool _readAll = true;
    private int _stamp;
    private int _laidOutFor;

    public QueryGrid(PoseBoard board)
    {
        _board = board;
        _measureChunk = MeasureChunk;
    }

    /// <summary>Groups in the grid.</summary>
    public int Count { get; private set; }

    /// <summary>Adds a group (its members measured); it is placed at the next ray.</summary>
    public void Add(QueryGroup g)
    {
        if (g.Entry >= 0)
            return;
        if (Count == _entries.Length)
            Array.Resize(ref _entries, Count * 2);
        g.Entry = Count;
        _entries[Count++] = new Entry { Group = g, Root = g.Root, Version = -1, Pose = _board.Follow(g.Root), X0 = 0, X1 = -1 };
        MakeLoose(g.Entry);
        // The cell size was chosen for the crowd of the last layout.
        if (Count > 2 * _laidOutFor + MinLoose)
            _needs = Relayout;
        Reshape(g);
    }

    /// <summary>Takes the group out of the grid.</summary>
    public void Remove(QueryGroup g)
    {
        var i = g.Entry;
        if (i < 0)
            return;
        // The last entry takes its place: a crowd dying at once costs no shifting.
        _board.Unfollow(g.Root);
        var last = --Count;
        // The everywhere list is rebuilt with the cells; the loose list follows the move.
        if (_entries[i].Everywhere || _entries[last].Everywhere)
            _needs = Relayout;
        if (_entries[last].Loose)
            _loose.Remove(last);
        var wasLoose = _entries[i].Loose && i != last;
        if (i != last)
        {
            _entries[i] = _entries[last];
            _entries[i].Group.Entry = i;
            // Its cells list it under its old entry: it is listed nowhere until the next listing.
            (_entries[i].X0, _entries[i].X1, _entries[i].Loose) = (0, -1, wasLoose);
            MakeLoose(i);
        }
        _entries[last] = default;
        g.Entry = -1;
    }

    private void MakeLoose(int i)
    {
        ref var e = ref _entries[i];
        if (e.Loose)
            return;
        e.Loose = true;
        _loose.Add(i);
    }

    /// <summary>Takes the group's measured box in its root's space; the group is placed at the next ray.</summary>
    public void Reshape(QueryGroup g)
    {
        ref var e = ref _entries[g.Entry];
        e.LocalCenter = g.LocalCenter;
        e.LocalHalf = g.LocalHalf;
        e.Version = -1;
        // Measured with the others at the next ray, whatever the scene's move count says.
        _readAll = true;
    }

    /// <summary>
    /// Brings the boxes and cells up to date with the roots, if any of them moved since the last
    /// call. The roots write their poses on the pose board as they move, so a ray after only the
    /// player moved reads nothing, and one after the crowd walked reads the board in a row
    /// (shared out over threads with <paramref name="multiThreaded"/>, each writing only its own
    /// boxes); the cells are built on this one.
    /// </summary>
    public void Update(bool multiThreaded)
    {
        if (_readAll || _board.Moved)
        {
            _readAll = false;
            _board.Moved = false;
            if (multiThreaded && Count >= ParallelFrom)
            {
                var chunks = (Count + ParallelChunk - 1) / ParallelChunk;
                if (_chunkNeeds.Length < chunks)
                    _chunkNeeds = new int[chunks];
                WorkerPool.Shared.For(chunks, _measureChunk);
                var parented = false;
                for (var c = 0; c < chunks; c++)
                {
                    _needs = Math.Max(_needs, _chunkNeeds[c] & ~LeftForThisThread);
                    parented |= (_chunkNeeds[c] & LeftForThisThread) != 0;
                }
                if (parented)
                    _needs = Math.Max(_needs, MeasureRange(0, Count, parentedOnly: true));
                for (var c = 0; c < chunks && _needs != Relayout; c++)
                {
                    if ((_chunkNeeds[c] & ~LeftForThisThread) == Relist || parented)
                        CollectLoose(c * ParallelChunk, Math.Min(Count, (c + 1) * ParallelChunk));
                }
            }
            else
            {
                _needs = Math.Max(_needs, MeasureRange(0, Count));
                if (_needs == Relist)
                    CollectLoose(0, Count);
            }
        }
        if (_needs == Relayout)
            Layout();
        if (_needs == Relayout || _loose.Count > Math.Max(MinLoose, Count / LooseShare))
            Fill();
        _needs = Unchanged;
    }

    // Lists the boxes the measuring marked as out of their cells.
    private void CollectLoose(int from, int to)
    {
        for (var i = from; i < to; i++)
        {
            ref var e = ref _entries[i];
            if (e.Left && !e.Loose)
            {
                e.Loose = true;
                _loose.Add(i);
            }
            e.Left = false;
        }
    }

    /// <summary>
    /// The nearest accepted member hit closer than <paramref name="maxDistance"/> along the ray
    /// (<paramref name="direction"/> normalised); null when there is none. Call <see cref="Update"/> first.
    /// </summary>
    public Collider? Nearest(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 normal, out float distance)
    {
        var walk = new Walk(this, origin, direction, maxDistance, collect: null);
        walk.Run();
        normal = walk.Normal;
        distance = walk.Best;
        return walk.Hit;
    }

    /// <summary>Every accepted member hit closer than <paramref name="maxDistance"/> along the ray, unsorted. Call <see cref="Update"/> first.</summary>
    public void All(Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit> into)
    {
        var walk = new Walk(this, origin, direction, maxDistance, into);
        walk.Run();
    }

    private void MeasureChunk(int chunk) =>
        _chunkNeeds[chunk] = MeasureRange(chunk * ParallelChunk, Math.Min(Count, (chunk + 1) * ParallelChunk), worker: true);

    // Follows the moved roots among entries [from, to); what the cells need afterwards. A root
    // that has been given a parent works out its pose through the parent's cached matrix, which
    // only this thread may fill in: a worker leaves it for the parented-only pass. A top-level
    // root's pose is read from the board, not from the root. The passes over the crowd run
    // about once a step, too seldom for the JIT to get round to optimising them soon, so they
    // are compiled optimised from the start.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int MeasureRange(int from, int to, bool worker = false, bool parentedOnly = false)
    {
        var entries = _entries;
        var poses = _board.Poses;
        var needs = Unchanged;
        var left = false;
        for (var i = from; i < to; i++)
        {
            ref var e = ref entries[i];
            ref var p = ref poses[e.Pose];
            if (p.Version == e.Version || (parentedOnly && !p.Parented))
                continue;
            if (worker && p.Parented)
                left = true;
            else
                needs = Math.Max(needs, Measure(ref e, p));
        }
        return left ? needs | LeftForThisThread : needs;
    }

    // The box at the root's pose, and the cells it covers in the present layout.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Measure(ref Entry e, in PoseBoard.Pose p)
    {
        e.Version = p.Version;
        var (position, rot) = p.Parented ? (e.Root.Position, e.Root.Rotation) : (p.Position, p.Rotation);
        var reach = BoxMath.TurnedExtents(rot, e.LocalHalf);
        var c = position + Vector3.Transform(e.LocalCenter, rot);
        e.Min = c - reach;
        e.Max = c + reach;
        if (!Listable(e.Min, e.Max))
            return e.Everywhere ? Unchanged : Relayout;
        if (e.Everywhere)
            return Relayout;
        var x0 = (int)MathF.Floor((e.Min.X - _gridOrigin.X) * _inverseCell);
        var z0 = (int)MathF.Floor((e.Min.Z - _gridOrigin.Y) * _inverseCell);
        var x1 = (int)MathF.Floor((e.Max.X - _gridOrigin.X) * _inverseCell);
        var z1 = (int)MathF.Floor((e.Max.Z - _gridOrigin.Y) * _inverseCell);
        if (x0 < 0 || z0 < 0 || x1 >= _cols || z1 >= _rows)
            return Relayout;
        // Still within the cells it is listed in (or already tested by every ray).
        if (e.Loose || (x0 >= e.X0 && z0 >= e.Z0 && x1 <= e.X1 && z1 <= e.Z1))
            return Unchanged;
        e.Left = true;
        return Relist;
    }

    // Boxes the grid lists: not far out, not broken, not wider than a few cells' worth.
    private static bool Listable(Vector3 min, Vector3 max) =>
        MathF.Abs(min.X) < WorldLimit && MathF.Abs(min.Z) < WorldLimit &&
        MathF.Abs(max.X) < WorldLimit && MathF.Abs(max.Z) < WorldLimit && float.IsFinite(min.Y + max.Y) &&
        max.X - min.X <= MaxSide && max.Z - min.Z <= MaxSide;

    // A grid over every listable box with room around, cells doubled until there are no more
    // than a few per group; then each box's cells in it.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Layout()
    {
        var entries = _entries;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (var i = 0; i < Count; i++)
        {
            ref var e = ref entries[i];
            if (!Listable(e.Min, e.Max))
                continue;
            min = Vector2.Min(min, new Vector2(e.Min.X, e.Min.Z));
            max = Vector2.Max(max, new Vector2(e.Max.X, e.Max.Z));
        }
        if (min.X > max.X)
            min = max = Vector2.Zero;
        var maxCells = Math.Max(256, 4 * Count);
        var size = MinCellSize;
        while ((long)((int)((max.X - min.X) / size) + 2 + 2 * Room) * ((int)((max.Y - min.Y) / size) + 2 + 2 * Room) > maxCells)
            size *= 2;
        _inverseCell = 1f / size;
        _gridOrigin = new Vector2(MathF.Floor(min.X * _inverseCell) - Room, MathF.Floor(min.Y * _inverseCell) - Room) * size;
        _cols = (int)((max.X - _gridOrigin.X) * _inverseCell) + 1 + Room;
        _rows = (int)((max.Y - _gridOrigin.Y) * _inverseCell) + 1 + Room;
        _laidOutFor = Count;
        for (var i = 0; i < Count; i++)
            entries[i].Everywhere = !Listable(entries[i].Min, entries[i].Max);
    }

    private int CellOf(float offset, int count) => Math.Clamp((int)MathF.Floor(offset * _inverseCell), 0, count - 1);

    // Lists every box in the cells it covers now: count, running sum, fill.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Fill()
    {
        var entries = _entries;
        var cells = _cols * _rows;
        if (_cellStart.Length < cells + 1)
            _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        var start = _cellStart;
        Array.Clear(start, 0, cells + 1);
        _everywhere.Clear();
        _loose.Clear();
        var total = 0;
        for (var i = 0; i < Count; i++)
        {
            ref var e = ref entries[i];
            e.Loose = e.Left = false;
            if (e.Everywhere)
            {
                _everywhere.Add(i);
                continue;
            }
            e.X0 = CellOf(e.Min.X - _gridOrigin.X, _cols);
            e.X1 = CellOf(e.Max.X - _gridOrigin.X, _cols);
            e.Z0 = CellOf(e.Min.Z - _gridOrigin.Y, _rows);
            e.Z1 = CellOf(e.Max.Z - _gridOrigin.Y, _rows);
            total += (e.X1 - e.X0 + 1) * (e.Z1 - e.Z0 + 1);
            for (var z = e.Z0; z <= e.Z1; z++)
            {
                for (var x = e.X0; x <= e.X1; x++)
                    start[z * _cols + x + 1]++;
            }
        }
        for (var c = 1; c <= cells; c++)
            start[c] += start[c - 1];
        if (_cellItems.Length < total)
            _cellItems = new int[Math.Max(total, _cellItems.Length * 2)];
        var items = _cellItems;
        // Filling moves each cell's start to the next one's; the loop after puts them back.
        for (var i = 0; i < Count; i++)
        {
            ref var e = ref entries[i];
            if (e.Everywhere)
                continue;
            for (var z = e.Z0; z <= e.Z1; z++)
            {
                for (var x = e.X0; x <= e.X1; x++)
                    items[start[z * _cols + x]++] = i;
            }
        }
        for (var c = cells; c > 0; c--)
            start[c] = start[c - 1];
        start[0] = 0;
    }

    // A group's place and box, packed so that following a crowd reads one array and the roots.
    private struct Entry
    {
        public QueryGroup Group;
        public SceneObject Root;
        public int Pose;
        public int Version;
        public Vector3 LocalCenter;
        public Vector3 LocalHalf;
        public Vector3 Min;
        public Vector3 Max;
        public int X0, Z0, X1, Z1;
        public bool Everywhere;
        // Tested by every ray: its box may reach cells it is not listed in.
        public bool Loose;
        // Set by the measuring (on any thread): the box left its listed cells.
        public bool Left;
        public int RayStamp;
    }

    // One ray through the grid: the nearest hit so far (or every hit, when collecting).
    private struct Walk
    {
        public Collider? Hit;
        public Vector3 Normal;
        public float Best;
        private readonly QueryGrid _grid;
        private readonly Vector3 _origin;
        private readonly Vector3 _direction;
        private readonly float _maxDistance;
        private readonly List<RaycastHit>? _collect;
        private readonly int _stamp;

        public Walk(QueryGrid grid, Vector3 origin, Vector3 direction, float maxDistance, List<RaycastHit>? collect)
        {
            _grid = grid;
            _origin = origin;
            _direction = direction;
            _maxDistance = maxDistance;
            _collect = collect;
            Best = maxDistance;
            _stamp = ++grid._stamp;
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Run()
        {
            var grid = _grid;
            foreach (var i in grid._everywhere)
                Test(i);
            foreach (var i in grid._loose)
                Test(i);
            if (grid._cols == 0)
                return;
            var inverse = grid._inverseCell;
            // The ray in cell units from the grid's corner, over the grid's extent.
            var ox = (_origin.X - grid._gridOrigin.X) * inverse;
            var oz = (_origin.Z - grid._gridOrigin.Y) * inverse;
            var dx = _direction.X * inverse;
            var dz = _direction.Z * inverse;
            var enter = 0f;
            var exit = _maxDistance;
            if (!Clip(ox, dx, 0, grid._cols, ref enter, ref exit) || !Clip(oz, dz, 0, grid._rows, ref enter, ref exit))
                return;
            var x = Math.Clamp((int)MathF.Floor(ox + dx * enter), 0, grid._cols - 1);
            var z = Math.Clamp((int)MathF.Floor(oz + dz * enter), 0, grid._rows - 1);
            var stepX = dx > 0 ? 1 : dx < 0 ? -1 : 0;
            var stepZ = dz > 0 ? 1 : dz < 0 ? -1 : 0;
            while (true)
            {
                TestCell(z * grid._cols + x);
                var leaveX = stepX == 0 ? float.MaxValue : (x + (stepX > 0 ? 1 : 0) - ox) / dx;
                var leaveZ = stepZ == 0 ? float.MaxValue : (z + (stepZ > 0 ? 1 : 0) - oz) / dz;
                var leave = MathF.Min(leaveX, leaveZ);
                if (Best <= leave || leave >= exit)
                    return;
                if (leaveX < leaveZ)
                {
                    x += stepX;
                    if ((uint)x >= (uint)grid._cols)
                        return;
                }
                else
                {
                    z += stepZ;
                    if ((uint)z >= (uint)grid._rows)
                        return;
                }
            }
        }

        // The cell's groups whose boxes the ray enters, nearest entry first.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        private void TestCell(int cell)
        {
            var grid = _grid;
            var from = grid._cellStart[cell];
            var to = grid._cellStart[cell + 1];
            if (from == to)
                return;
            var entries = grid._entries;
            var items = grid._cellItems;
            var candidates = grid._candidates;
            var n = 0;
            for (var k = from; k < to; k++)
            {
                var i = items[k];
                // Entries past the end were listed before a removal moved them.
                if (i >= grid.Count)
                    continue;
                ref var e = ref entries[i];
                if (e.RayStamp == _stamp)
                    continue;
                e.RayStamp = _stamp;
                if (!EntersBox(_origin, _direction, e.Min, e.Max, Best, out var at))
                    continue;
                if (n == candidates.Length)
                {
                    Array.Resize(ref grid._candidates, n * 2);
                    candidates = grid._candidates;
                }
                // Insertion keeps the few candidates sorted by where the ray enters their boxes.
                var j = n++;
                while (j > 0 && candidates[j - 1].enter > at)
                {
                    candidates[j] = candidates[j - 1];
                    j--;
                }
                candidates[j] = (i, at);
            }
            for (var k = 0; k < n; k++)
            {
                var (i, at) = candidates[k];
                if (at <= Best)
                    Hits(entries[i].Group);
            }
        }

        private void Test(int i)
        {
            ref var e = ref _grid._entries[i];
            if (e.RayStamp == _stamp)
                return;
            e.RayStamp = _stamp;
            if (EntersBox(_origin, _direction, e.Min, e.Max, Best, out _))
                Hits(e.Group);
        }

        private void Hits(QueryGroup g)
        {
            if (_collect is not null)
            {
                g.CollectAll(_origin, _direction, _maxDistance, _collect);
                return;
            }
            if (g.RayCast(_origin, _direction, Best, out var member, out var n, out var l) && l < Best)
            {
                Best = l;
                Normal = n;
                Hit = member;
            }
        }

        // Narrows [enter, exit] to where the ray is between lo and hi on one axis; false when it never is.
        private static bool Clip(float o, float d, float lo, float hi, ref float enter, ref float exit)
        {
            if (d == 0)
                return o >= lo && o <= hi && enter <= exit;
            var a = (lo - o) / d;
            var b = (hi - o) / d;
            if (a > b)
                (a, b) = (b, a);
            enter = MathF.Max(enter, a);
            exit = MathF.Min(exit, b);
            return enter <= exit;
        }

        private static bool EntersBox(Vector3 o, Vector3 d, Vector3 min, Vector3 max, float within, out float enter)
        {
            enter = 0f;
            var exit = within;
            return Clip(o.X, d.X, min.X, max.X, ref enter, ref exit) &&
                   Clip(o.Y, d.Y, min.Y, max.Y, ref enter, ref exit) &&
                   Clip(o.Z, d.Z, min.Z, max.Z, ref enter, ref exit);
        }
    }
}
