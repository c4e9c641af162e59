using System.Numerics;
using Barricade.Engine.Threading;

namespace Barricade.Engine.Rendering;

/// <summary>
/// Merges many copies of small meshes of one material into one vertex and index list in world
/// space, each frame, so a software GL draws a crowd with a few plain draws instead of thousands
/// of instances (under llvmpipe each instance costs microseconds of set-up; a vertex costs the
/// same either way). The transform runs on all cores, and triangles turned away from the eye are
/// left out of the index list: the GL would cull them anyway, after paying for their set-up on
/// its one drawing thread. The lists are split into chunks of at most 65,536 vertices because a
/// draw takes 16-bit indices.
/// </summary>
public sealed class MeshMerger
{
    /// <summary>Vertices one 16-bit indexed draw can reach.</summary>
    public const int MaxChunkVertices = ushort.MaxValue + 1;

    // Copies per parallel work item: enough that scheduling costs little next to the transform.
    private const int CopiesPerTask = 64;

    private readonly Dictionary<Mesh, Source> _sources = new();
    private readonly List<MergedChunk> _chunks = new();
    private Copy[] _copies = new Copy[256];
    private MergedVertex[] _vertices = [];
    private ushort[] _indices = [];
    private int _copyCount;
    private int _vertexCount;
    private int _indexCount;
    private Vector3 _eye;

    /// <summary>Copies added since the last <see cref="Clear"/>.</summary>
    public int CopyCount => _copyCount;

    /// <summary>The merged vertices in world space; valid after <see cref="Build"/>.</summary>
    public ReadOnlySpan<MergedVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    /// <summary>The kept triangles' indices, each counting from its chunk's first vertex; valid after <see cref="Build"/>.</summary>
    public ReadOnlySpan<ushort> Indices => _indices.AsSpan(0, _indexCount);

    /// <summary>The draws the merged lists need, in order; valid after <see cref="Build"/>.</summary>
    public IReadOnlyList<MergedChunk> Chunks => _chunks;

    /// <summary>Whether a mesh fits one chunk (and so can be merged at all).</summary>
    public static bool CanMerge(Mesh mesh) => mesh.Vertices.Length is > 0 and <= MaxChunkVertices;

    /// <summary>Forgets every copy; the buffers are kept for the next frame.</summary>
    public void Clear()
    {
        _copyCount = 0;
        _vertexCount = 0;
        _indexCount = 0;
        _chunks.Clear();
    }

    /// <summary>Adds a copy of the mesh placed by a row-vector world matrix (the engine's LocalToWorld).</summary>
    public void Add(Mesh mesh, in Matrix4x4 world)
    {
        if (!CanMerge(mesh))
            throw new ArgumentException($"mesh '{mesh.Name}' has {mesh.Vertices.Length} vertices; a merged copy must have 1 to {MaxChunkVertices}", nameof(mesh));
        if (!_sources.TryGetValue(mesh, out var source))
            _sources[mesh] = source = new Source(mesh);
        if (_copyCount == _copies.Length)
            Array.Resize(ref _copies, _copies.Length * 2);
        _copies[_copyCount++] = new Copy(source, world);
    }

    /// <summary>
    /// Lays the copies out in chunks and fills the vertex and index lists, keeping only the
    /// triangles that face <paramref name="eye"/> (the camera's position in world space).
    /// </summary>
    public void Build(Vector3 eye, bool parallel = true)
    {
        _eye = eye;
        _chunks.Clear();
        var chunkVertex = 0;
        var chunkIndex = 0;
        var vertex = 0;
        var index = 0;
        for (var i = 0; i < _copyCount; i++)
        {
            ref var c = ref _copies[i];
            var n = c.Source.Vertices.Length;
            if (vertex - chunkVertex + n > MaxChunkVertices)
            {
                _chunks.Add(new MergedChunk(chunkVertex, vertex - chunkVertex, chunkIndex, index - chunkIndex));
                chunkVertex = vertex;
                chunkIndex = index;
            }
            c.FirstVertex = vertex;
            c.FirstIndex = index;
            c.IndexBase = vertex - chunkVertex;
            vertex += n;
            index += c.Source.Indices.Length;
        }
        if (vertex > chunkVertex)
            _chunks.Add(new MergedChunk(chunkVertex, vertex - chunkVertex, chunkIndex, index - chunkIndex));
        if (_vertices.Length < vertex)
            _vertices = new MergedVertex[BufferGrowth.Capacity(_vertices.Length, vertex)];
        if (_indices.Length < index)
            _indices = new ushort[BufferGrowth.Capacity(_indices.Length, index)];
        _vertexCount = vertex;

        var tasks = (_copyCount + CopiesPerTask - 1) / CopiesPerTask;
        if (parallel && tasks > 1)
            WorkerPool.Shared.For(tasks, _fillRange ??= FillRange);
        else
        {
            for (var t = 0; t < tasks; t++)
                FillRange(t);
        }
        Compact();
    }

    // Each copy wrote its kept triangles at the start of its reserved index range; close the
    // gaps and count the chunks' indices again.
    private void Compact()
    {
        var chunk = 0;
        var write = 0;
        var chunkIndex = 0;
        for (var i = 0; i < _copyCount; i++)
        {
            ref var c = ref _copies[i];
            if (c.FirstVertex >= _chunks[chunk].FirstVertex + _chunks[chunk].VertexCount)
            {
                _chunks[chunk] = _chunks[chunk] with { FirstIndex = chunkIndex, IndexCount = write - chunkIndex };
                chunk++;
                chunkIndex = write;
            }
            if (c.FirstIndex != write)
                _indices.AsSpan(c.FirstIndex, c.KeptIndices).CopyTo(_indices.AsSpan(write));
            write += c.KeptIndices;
        }
        if (_chunks.Count > 0)
            _chunks[chunk] = _chunks[chunk] with { FirstIndex = chunkIndex, IndexCount = write - chunkIndex };
        _indexCount = write;
    }

    // made once: a method group passed as a delegate is a new object every call
    private Action<int>? _fillRange;

    private void FillRange(int task)
    {
        var end = Math.Min(_copyCount, (task + 1) * CopiesPerTask);
        for (var i = task * CopiesPerTask; i < end; i++)
            Fill(ref _copies[i]);
    }

    // The same transform the instanced vertex shader does: position by the full matrix, the
    // normal by its upper 3×3 (the pixel shader normalises it).
    private void Fill(ref Copy c)
    {
        var src = c.Source.Vertices;
        var dst = _vertices.AsSpan(c.FirstVertex, src.Length);
        var m = c.World;
        for (var v = 0; v < src.Length; v++)
        {
            ref readonly var s = ref src[v];
            ref var d = ref dst[v];
            d.Position = Vector3.Transform(s.Position, m);
            d.Normal = Vector3.TransformNormal(s.Normal, m);
            d.Uv = s.Uv;
            d.Color = s.Color;
        }
        var srcIdx = c.Source.Indices;
        var dstIdx = _indices.AsSpan(c.FirstIndex, srcIdx.Length);
        var b = c.IndexBase;
        var kept = 0;
        var eye = _eye;
        for (var k = 0; k + 2 < srcIdx.Length; k += 3)
        {
            int i0 = srcIdx[k], i1 = srcIdx[k + 1], i2 = srcIdx[k + 2];
            var p0 = dst[i0].Position;
            // Meshes are wound so that the edge cross product points into the solid; a triangle
            // faces the eye when the eye lies against that direction (a flat one faces no one).
            if (Vector3.Dot(Vector3.Cross(dst[i1].Position - p0, dst[i2].Position - p0), eye - p0) >= 0)
                continue;
            dstIdx[kept] = (ushort)(i0 + b);
            dstIdx[kept + 1] = (ushort)(i1 + b);
            dstIdx[kept + 2] = (ushort)(i2 + b);
            kept += 3;
        }
        c.KeptIndices = kept;
    }

    private struct Copy(Source source, Matrix4x4 world)
    {
        public readonly Source Source = source;
        public readonly Matrix4x4 World = world;
        public int FirstVertex;
        public int FirstIndex;
        public int IndexBase;
        public int KeptIndices;
    }

    // A mesh's vertices in the merged layout, made once per mesh.
    private sealed class Source
    {
        public Source(Mesh mesh)
        {
            Vertices = new MergedVertex[mesh.Vertices.Length];
            for (var i = 0; i < Vertices.Length; i++)
            {
                Vertices[i] = new MergedVertex
                {
                    Position = mesh.Vertices[i],
                    Normal = mesh.Normals[i],
                    Uv = mesh.Uvs[i],
                    Color = MergedVertex.PackColor(mesh.Colors is { } cs ? cs[i] : Vector4.One),
                };
            }
            Indices = mesh.Indices;
        }

        public MergedVertex[] Vertices { get; }

        public int[] Indices { get; }
    }
}
