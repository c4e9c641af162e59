using System.Numerics;

namespace Barricade.Engine.Rendering;

/// <summary>
/// A coarse depth image of solid boxes (the bodies of a crowd), filled nearest first, that tells
/// whether a bounding sphere further back is hidden behind them. It only ever errs towards
/// "visible": a box marks only the cells it covers completely, at the depth of its furthest
/// corner, and a sphere is hidden only when every cell it could touch holds something nearer.
/// Depths are view distances (clip-space w).
/// </summary>
public sealed class OcclusionBuffer
{
    // Nothing nearer than this counts: a box or sphere reaching it may cross the near plane.
    private const float MinDepth = 0.05f;

    // Cells per side of a block; each block keeps the furthest depth of its cells, so a test
    // skips a block that is wholly nearer without reading its cells.
    private const int Block = 8;

    private float[] _depth = [];
    private float[] _blockMax = [];
    private bool[] _blockDirty = [];
    private int _blocksX;
    private int _blocksY;
    private bool _dirty;
    private Matrix4x4 _viewProj;

    /// <summary>Cells across, as given to <see cref="Begin"/>.</summary>
    public int Width { get; private set; }

    /// <summary>Cells up, as given to <see cref="Begin"/>.</summary>
    public int Height { get; private set; }

    /// <summary>Clears the image for a camera with a row-vector view-projection matrix.</summary>
    public void Begin(in Matrix4x4 viewProj, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        _viewProj = viewProj;
        Width = width;
        Height = height;
        if (_depth.Length < width * height)
            _depth = new float[width * height];
        _depth.AsSpan(0, width * height).Fill(float.PositiveInfinity);
        _blocksX = (width + Block - 1) / Block;
        _blocksY = (height + Block - 1) / Block;
        if (_blockMax.Length < _blocksX * _blocksY)
        {
            _blockMax = new float[_blocksX * _blocksY];
            _blockDirty = new bool[_blocksX * _blocksY];
        }
        _blockMax.AsSpan(0, _blocksX * _blocksY).Fill(float.PositiveInfinity);
        _blockDirty.AsSpan(0, _blocksX * _blocksY).Clear();
        _dirty = false;
    }

    // Brings the blocks' furthest depths up to date after boxes were added; tests read them.
    private void RefreshBlocks()
    {
        for (var b = 0; b < _blocksX * _blocksY; b++)
        {
            if (!_blockDirty[b])
                continue;
            _blockDirty[b] = false;
            var bx = b % _blocksX * Block;
            var by = b / _blocksX * Block;
            var max = 0f;
            for (var y = by; y < Math.Min(Height, by + Block); y++)
            {
                var row = _depth.AsSpan(y * Width + bx, Math.Min(Block, Width - bx));
                foreach (var d in row)
                    max = MathF.Max(max, d);
            }
            _blockMax[b] = max;
        }
    }

    // Brings the image up to date after boxes were added; a test does it before it reads.
    private void Refresh()
    {
        if (!_dirty)
            return;
        RefreshBlocks();
        _dirty = false;
    }

    /// <summary>The depth stored in a cell (infinity where nothing covers it).</summary>
    public float DepthAt(int x, int y) => _depth[y * Width + x];

    /// <summary>Whether a sphere lies wholly behind what has been added so far.</summary>
    public bool IsHidden(Vector3 center, float radius)
    {
        var w = Vector4.Transform(new Vector4(center, 1), _viewProj).W;
        var nearest = w - radius;
        if (nearest <= MinDepth)
            return false;
        // the corners of the sphere's bounding cube bound its outline on screen
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            var p = center + new Vector3((i & 1) != 0 ? radius : -radius, (i & 2) != 0 ? radius : -radius, (i & 4) != 0 ? radius : -radius);
            var c = Vector4.Transform(new Vector4(p, 1), _viewProj);
            if (c.W <= MinDepth)
                return false;
            var s = ToCells(c);
            minX = MathF.Min(minX, s.X);
            maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y);
            maxY = MathF.Max(maxY, s.Y);
        }
        return IsHidden(minX, minY, maxX, maxY, nearest);
    }

    /// <summary>Whether a box given in its own frame, placed by a row-vector world matrix, lies wholly behind what has been added so far.</summary>
    public bool IsHidden(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        Project(min, max, world, out var box, outline: false);
        return IsHidden(box);
    }

    /// <summary>Whether a projected box lies wholly behind what has been added so far.</summary>
    public bool IsHidden(in ProjectedBox box) =>
        box.InFront && IsHidden(box.MinX, box.MinY, box.MaxX, box.MaxY, box.Near);

    /// <summary>
    /// Projects a box given in its own frame, placed by a row-vector world matrix, for
    /// <see cref="IsHidden(in ProjectedBox)"/> and, with its <paramref name="outline"/>, for
    /// <see cref="AddBox(in ProjectedBox)"/>. Reads only the camera, so any number of threads may
    /// project at once.
    /// </summary>
    public void Project(Vector3 min, Vector3 max, in Matrix4x4 world, out ProjectedBox box, bool outline = true)
    {
        box = default;
        var m = world * _viewProj;
        Span<Vector2> corners = stackalloc Vector2[8];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        float near = float.MaxValue, far = 0f;
        for (var i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z);
            var c = Vector4.Transform(new Vector4(p, 1), m);
            if (c.W <= MinDepth)
                return;
            near = MathF.Min(near, c.W);
            far = MathF.Max(far, c.W);
            var s = ToCells(c);
            corners[i] = s;
            minX = MathF.Min(minX, s.X);
            maxX = MathF.Max(maxX, s.X);
            minY = MathF.Min(minY, s.Y);
            maxY = MathF.Max(maxY, s.Y);
        }
        box.MinX = minX;
        box.MinY = minY;
        box.MaxX = maxX;
        box.MaxY = maxY;
        box.Near = near;
        box.Far = far;
        // a test needs only the rectangle
        box.HullCount = 1;
        if (!outline)
            return;
        // The outline of a box on screen is the convex hull of its projected corners.
        Span<Vector2> hull = stackalloc Vector2[16];
        var n = ConvexHull(corners, hull);
        // a flat outline hides nothing, but the box still counts as in front
        if (n < 3)
            return;
        for (var i = 0; i < n; i++)
            box.Hull[i] = hull[i];
        box.HullCount = n;
    }

    // Whether every cell the screen rectangle touches holds something nearer than the depth.
    private bool IsHidden(float minX, float minY, float maxX, float maxY, float nearest)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(minX));
        var x1 = Math.Min(Width - 1, (int)MathF.Floor(maxX));
        var y0 = Math.Max(0, (int)MathF.Floor(minY));
        var y1 = Math.Min(Height - 1, (int)MathF.Floor(maxY));
        // wholly off screen: not this image's business
        if (x0 > x1 || y0 > y1)
            return false;
        Refresh();
        for (var by = y0 / Block; by <= y1 / Block; by++)
        {
            for (var bx = x0 / Block; bx <= x1 / Block; bx++)
            {
                if (_blockMax[by * _blocksX + bx] < nearest)
                    continue;
                for (var y = Math.Max(y0, by * Block); y <= Math.Min(y1, by * Block + Block - 1); y++)
                {
                    var row = _depth.AsSpan(y * Width, Width);
                    for (var x = Math.Max(x0, bx * Block); x <= Math.Min(x1, bx * Block + Block - 1); x++)
                    {
                        if (row[x] >= nearest)
                            return false;
                    }
                }
            }
        }
        return true;
    }

    // Length, in world metres, of the steps a big solid box is cut into: each piece marks its
    // cells at its own furthest depth, so a long wall hides what is behind its near end too.
    private const float PieceLength = 1.5f;

    /// <summary>
    /// Adds a big solid box that may reach behind the eye (a wall beside the camera), in pieces:
    /// the part of each piece in front of the near depth covers the screen at that part's
    /// furthest depth.
    /// </summary>
    public void AddClippedBox(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        var size = max - min;
        var nx = Pieces(size.X * new Vector3(world.M11, world.M12, world.M13).Length());
        var ny = Pieces(size.Y * new Vector3(world.M21, world.M22, world.M23).Length());
        var nz = Pieces(size.Z * new Vector3(world.M31, world.M32, world.M33).Length());
        var step = size / new Vector3(nx, ny, nz);
        for (var i = 0; i < nx; i++)
        {
            for (var j = 0; j < ny; j++)
            {
                for (var k = 0; k < nz; k++)
                {
                    // each piece reaches half-way into its neighbours, so a cell on the line
                    // between two lies wholly inside one of them
                    var a = Vector3.Max(min, min + step * (new Vector3(i, j, k) - new Vector3(0.5f)));
                    var b = Vector3.Min(max, min + step * (new Vector3(i, j, k) + new Vector3(1.5f)));
                    AddClippedPiece(a, b, world);
                }
            }
        }
    }

    // Whether every corner lies beyond one side of the view volume (the piece covers no cell).
    private static bool OutsideView(ReadOnlySpan<Vector4> c)
    {
        int left = 0, right = 0, below = 0, above = 0, behind = 0;
        foreach (var p in c)
        {
            left += p.X < -p.W ? 1 : 0;
            right += p.X > p.W ? 1 : 0;
            below += p.Y < -p.W ? 1 : 0;
            above += p.Y > p.W ? 1 : 0;
            behind += p.W < MinDepth ? 1 : 0;
        }
        return left == c.Length || right == c.Length || below == c.Length || above == c.Length || behind == c.Length;
    }

    private static int Pieces(float length) => Math.Clamp((int)MathF.Ceiling(length / PieceLength), 1, 64);

    private void AddClippedPiece(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        var m = world * _viewProj;
        Span<Vector4> c = stackalloc Vector4[8];
        for (var i = 0; i < 8; i++)
            c[i] = Vector4.Transform(new Vector4((i & 1) != 0 ? max.X : min.X, (i & 2) != 0 ? max.Y : min.Y, (i & 4) != 0 ? max.Z : min.Z, 1), m);
        if (OutsideView(c))
            return;
        // the corners in front, and where the box's twelve edges cross the near depth
        Span<Vector2> points = stackalloc Vector2[20];
        var n = 0;
        var far = 0f;
        for (var i = 0; i < 8; i++)
        {
            if (c[i].W >= MinDepth)
            {
                points[n++] = ToCells(c[i]);
                far = MathF.Max(far, c[i].W);
            }
            for (var axis = 1; axis <= 4; axis <<= 1)
            {
                var j = i | axis;
                if (j == i || (c[i].W >= MinDepth) == (c[j].W >= MinDepth))
                    continue;
                var t = (MinDepth - c[i].W) / (c[j].W - c[i].W);
                points[n++] = ToCells(Vector4.Lerp(c[i], c[j], t) with { W = MinDepth });
                far = MathF.Max(far, MinDepth);
            }
        }
        if (n < 3)
            return;
        Span<Vector2> hull = stackalloc Vector2[n + 1];
        var count = ConvexHull(points[..n], hull);
        // an outline of more corners than a projected box keeps adds nothing (never seen: at most 8)
        if (count < 3 || count > 8)
            return;
        var box = new ProjectedBox { HullCount = count, Far = far, MinX = float.MaxValue, MinY = float.MaxValue, MaxX = float.MinValue, MaxY = float.MinValue };
        for (var i = 0; i < count; i++)
        {
            box.Hull[i] = hull[i];
            box.MinX = MathF.Min(box.MinX, hull[i].X);
            box.MinY = MathF.Min(box.MinY, hull[i].Y);
            box.MaxX = MathF.Max(box.MaxX, hull[i].X);
            box.MaxY = MathF.Max(box.MaxY, hull[i].Y);
        }
        box.Near = MinDepth;
        AddBox(box);
    }

    /// <summary>Adds a solid box given in its own frame (min and max corners) placed by a row-vector world matrix.</summary>
    public void AddBox(Vector3 min, Vector3 max, in Matrix4x4 world)
    {
        Project(min, max, world, out var box);
        AddBox(box);
    }

    /// <summary>Adds a projected solid box.</summary>
    public void AddBox(in ProjectedBox box)
    {
        if (box.HullCount < 3)
            return;
        // cells whose four corners all lie inside the outline; a box too small to hold one adds nothing
        var x0 = Math.Max(0, (int)MathF.Ceiling(box.MinX));
        var x1 = Math.Min(Width, (int)MathF.Floor(box.MaxX));
        var y0 = Math.Max(0, (int)MathF.Ceiling(box.MinY));
        var y1 = Math.Min(Height, (int)MathF.Floor(box.MaxY));
        if (x1 - x0 < 1 || y1 - y0 < 1)
            return;
        ReadOnlySpan<Vector2> hull = box.Hull;
        hull = hull[..box.HullCount];
        var far = box.Far;
        // Row by row: a cell [x, x+1] × [y, y+1] lies inside the convex outline when it lies
        // inside the outline's span on both its top and its bottom edge.
        // a row's bottom edge is the next row's top: each line is crossed once
        var (l1, r1) = Span(hull, y0);
        for (var y = y0; y < y1; y++)
        {
            var (l0, r0) = (l1, r1);
            (l1, r1) = Span(hull, y + 1);
            var xs = Math.Max(x0, (int)MathF.Ceiling(MathF.Max(l0, l1)));
            var xe = Math.Min(x1, (int)MathF.Floor(MathF.Min(r0, r1)));
            var row = _depth.AsSpan(y * Width, Width);
            for (var x = xs; x < xe; x++)
            {
                ref var d = ref row[x];
                if (far < d)
                    d = far;
            }
            if (xs < xe)
            {
                for (var bx = xs / Block; bx <= (xe - 1) / Block; bx++)
                    _blockDirty[y / Block * _blocksX + bx] = true;
                _dirty = true;
            }
        }
    }

    // Where a horizontal line crosses a convex polygon: its left and right ends (left > right when it misses).
    private static (float Left, float Right) Span(ReadOnlySpan<Vector2> hull, float y)
    {
        var left = float.MaxValue;
        var right = float.MinValue;
        // every edge once, from the last corner round to the first (min and max care not for the order)
        var b = hull[^1];
        for (var i = 0; i < hull.Length; i++)
        {
            var a = b;
            b = hull[i];
            if ((a.Y > y) == (b.Y > y) && a.Y != y)
                continue;
            float x;
            if (a.Y == b.Y)
            {
                left = MathF.Min(left, MathF.Min(a.X, b.X));
                right = MathF.Max(right, MathF.Max(a.X, b.X));
                continue;
            }
            x = a.X + (y - a.Y) * (b.X - a.X) / (b.Y - a.Y);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
        }
        return (left, right);
    }

    private Vector2 ToCells(Vector4 clip) =>
        new((clip.X / clip.W * 0.5f + 0.5f) * Width, (clip.Y / clip.W * 0.5f + 0.5f) * Height);

    // Andrew's monotone chain over the points (sorted in place); writes the hull counter-clockwise
    // (room for one more than there are points) and returns its corner count.
    internal static int ConvexHull(Span<Vector2> points, Span<Vector2> hull)
    {
        var pts = points;
        for (var i = 1; i < pts.Length; i++)
        {
            var p = pts[i];
            var j = i - 1;
            while (j >= 0 && (pts[j].X > p.X || (pts[j].X == p.X && pts[j].Y > p.Y)))
            {
                pts[j + 1] = pts[j];
                j--;
            }
            pts[j + 1] = p;
        }
        var k = 0;
        for (var i = 0; i < pts.Length; i++)
        {
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0)
                k--;
            hull[k++] = pts[i];
        }
        var lower = k + 1;
        for (var i = pts.Length - 2; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 0)
                k--;
            hull[k++] = pts[i];
        }
        return k - 1;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
