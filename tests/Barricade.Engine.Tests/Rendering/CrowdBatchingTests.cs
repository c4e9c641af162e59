using System.Numerics;
using Barricade.Engine.Rendering;

namespace Barricade.Engine.Tests.Rendering;

public class CrowdBatchingTests
{
    // A unit quad in the XY plane facing -Z, wound like MeshBuilder's meshes (edge cross product into the solid, +Z).
    private static Mesh Quad(string name = "quad", Vector4? color = null)
    {
        Vector3[] v = [new(0, 0, 0), new(1, 0, 0), new(1, 1, 0), new(0, 1, 0)];
        Vector3[] n = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        Vector2[] uv = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        Vector4[]? c = color is { } k ? [k, k, k, k] : null;
        return new Mesh(name, v, n, uv, [0, 1, 2, 0, 2, 3], c);
    }

    private static readonly Vector3 InFront = new(0.5f, 0.5f, -5f);

    [Fact]
    public void Merged_copies_are_in_world_space_with_the_normal_turned_and_indices_offset_per_copy()
    {
        var merger = new MeshMerger();
        var quad = Quad(color: new Vector4(1, 0.5f, 0, 1));
        var turn = Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(10, 0, 0);
        merger.Add(quad, Matrix4x4.CreateTranslation(0, 2, 0));
        merger.Add(quad, turn);
        merger.Build(new Vector3(0.5f, 0.5f, -5f), parallel: false);

        var v = merger.Vertices.ToArray();
        Assert.Equal(8, v.Length);
        Assert.Equal(new Vector3(1, 3, 0), v[2].Position);
        Assert.Equal(-Vector3.UnitZ, v[2].Normal);
        Assert.Equal(new Vector2(1, 1), v[2].Uv);
        Assert.Equal(0xFF0080FFu, v[2].Color);
        // turned half round about Y and moved: x mirrors, the normal faces +Z
        Assert.Equal(9f, v[5].Position.X, 5);
        Assert.Equal(1f, v[5].Normal.Z, 5);
        // the first copy faces the eye; the second is turned away and left out
        Assert.Equal([0, 1, 2, 0, 2, 3], merger.Indices.ToArray().Select(i => (int)i));
        Assert.Equal(new MergedChunk(0, 8, 0, 6), Assert.Single(merger.Chunks));
    }

    [Theory]
    [InlineData(2f, "full")]
    [InlineData(4f, "full")]     // at the edge the nearer level still holds
    [InlineData(4.5f, "middle")]
    [InlineData(10f, "middle")]
    [InlineData(11f, "far")]
    [InlineData(400f, "far")]   // the end of the chain is kept however far
    public void A_mesh_is_drawn_with_the_stand_in_its_distance_reaches_along_the_chain(float distance, string expected)
    {
        var full = Quad("full");
        var middle = Quad("middle");
        full.LowDetail = middle;
        full.LowDetailDistance = 4f;
        middle.LowDetail = Quad("far");
        middle.LowDetailDistance = 10f;
        Assert.Equal(expected, DetailLevel.For(full, distance * distance).Name);
    }

    [Fact]
    public void A_mesh_made_its_own_stand_in_does_not_hang_the_choice()
    {
        var quad = Quad();
        quad.LowDetail = quad;
        Assert.Same(quad, DetailLevel.For(quad, 1e6f));
    }

    [Theory]
    [InlineData(0f, 0f, -5f, 6)]   // in front of the face it shows: both triangles
    [InlineData(0f, 0f, 5f, 0)]    // behind it: none
    [InlineData(0.5f, 0.5f, 0f, 0)] // edge-on, in its own plane: none (the GL draws nothing there either)
    public void Only_triangles_facing_the_eye_are_kept(float x, float y, float z, int indices)
    {
        var merger = new MeshMerger();
        merger.Add(Quad(), Matrix4x4.Identity);
        merger.Build(new Vector3(x, y, z), parallel: false);
        Assert.Equal(indices, merger.Indices.Length);
        Assert.Equal(indices, merger.Chunks.Sum(c => c.IndexCount));
    }

    [Fact]
    public void Copies_past_the_16_bit_index_range_start_a_new_chunk_and_count_from_it()
    {
        // 20,000 four-vertex copies: 80,000 vertices, so the 16,385th copy opens the second chunk
        var merger = new MeshMerger();
        var quad = Quad();
        for (var i = 0; i < 20_000; i++)
            merger.Add(quad, Matrix4x4.CreateTranslation(i * 0.001f, 0, 0));
        merger.Build(InFront);

        Assert.Equal(2, merger.Chunks.Count);
        var (a, b) = (merger.Chunks[0], merger.Chunks[1]);
        Assert.Equal(new MergedChunk(0, MeshMerger.MaxChunkVertices, 0, 16_384 * 6), a);
        Assert.Equal(new MergedChunk(MeshMerger.MaxChunkVertices, 80_000 - MeshMerger.MaxChunkVertices, 16_384 * 6, (20_000 - 16_384) * 6), b);
        var indices = merger.Indices;
        Assert.Equal(ushort.MaxValue, indices.Slice(0, a.IndexCount).ToArray().Max());
        Assert.Equal(0, indices[b.FirstIndex]);
        Assert.Equal(80_000 - MeshMerger.MaxChunkVertices - 1, indices.Slice(b.FirstIndex, b.IndexCount).ToArray().Max());
        // the parallel fill wrote every copy where the layout put it
        Assert.Equal(new Vector3(19_999 * 0.001f + 1, 1, 0), merger.Vertices[79_998].Position);
    }

    [Fact]
    public void Culled_copies_close_up_so_each_chunk_holds_only_the_kept_triangles()
    {
        var merger = new MeshMerger();
        var quad = Quad();
        var away = Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(1, 0, 0);
        for (var i = 0; i < 20_000; i++)
            merger.Add(quad, i % 2 == 0 ? Matrix4x4.Identity : away);
        merger.Build(InFront);

        Assert.Equal(10_000 * 6, merger.Indices.Length);
        var a = merger.Chunks[0];
        var b = merger.Chunks[1];
        Assert.Equal(8_192 * 6, a.IndexCount);
        Assert.Equal(a.IndexCount, b.FirstIndex);
        Assert.Equal(merger.Indices.Length, b.FirstIndex + b.IndexCount);
        // every kept copy is a facing one: its first index is a multiple of eight within its chunk
        for (var k = 0; k < merger.Indices.Length; k += 6)
            Assert.Equal(0, merger.Indices[k] % 8);
    }

    [Fact]
    public void A_cleared_merger_starts_over_and_meshes_too_big_for_a_chunk_are_refused()
    {
        var merger = new MeshMerger();
        merger.Add(Quad(), Matrix4x4.Identity);
        merger.Build(InFront);
        merger.Clear();
        Assert.Equal(0, merger.CopyCount);
        merger.Build(InFront);
        Assert.Empty(merger.Chunks);
        Assert.Equal(0, merger.Vertices.Length);

        var n = MeshMerger.MaxChunkVertices + 1;
        var big = new Mesh("big", new Vector3[n], new Vector3[n], new Vector2[n], [0, 1, 2]);
        Assert.False(MeshMerger.CanMerge(big));
        Assert.Throws<ArgumentException>(() => merger.Add(big, Matrix4x4.Identity));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(0, 1, 1024)]
    [InlineData(1024, 1024, 1024)]
    [InlineData(1024, 1025, 2048)]
    [InlineData(2048, 100_000, 131_072)]
    [InlineData(4096, 10, 4096)]
    public void Buffers_grow_to_the_next_power_of_two_and_never_shrink(int current, int needed, int capacity) =>
        Assert.Equal(capacity, BufferGrowth.Capacity(current, needed));
}
