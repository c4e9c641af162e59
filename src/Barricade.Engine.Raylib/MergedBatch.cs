using Barricade.Engine.Rendering;
using Rl = Raylib_cs;

namespace Barricade.Engine.Raylib;

/// <summary>
/// The merged copies of one material and the GPU buffers they are drawn from. The buffers are
/// kept from frame to frame and only re-made when a frame needs more room than they have.
/// </summary>
internal sealed unsafe class MergedBatch : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;

    private readonly List<Slot> _slots = new();

    public MeshMerger Merger { get; } = new();

    /// <summary>The point lights that reach any of this frame's copies (see <see cref="SceneLights.Reach"/>).</summary>
    public byte Lights { get; set; }

    /// <summary>Uploads the merged lists and draws them, one draw per chunk, with the shader already in use.</summary>
    /// <returns>The number of draws issued.</returns>
    public int Draw(in MergedAttributes attributes)
    {
        var chunks = Merger.Chunks;
        var vertices = Merger.Vertices;
        var indices = Merger.Indices;
        for (var i = 0; i < chunks.Count; i++)
        {
            var c = chunks[i];
            if (i == _slots.Count)
                _slots.Add(new Slot());
            var slot = _slots[i];
            slot.Reserve(c.VertexCount, c.IndexCount, attributes);
            Rl.Rlgl.EnableVertexArray(slot.Vao);
            fixed (MergedVertex* v = vertices.Slice(c.FirstVertex, c.VertexCount))
                Rl.Rlgl.UpdateVertexBuffer(slot.Vbo, v, c.VertexCount * MergedVertex.Stride, 0);
            fixed (ushort* ix = indices.Slice(c.FirstIndex, c.IndexCount))
                Rl.Rlgl.UpdateVertexBufferElements(slot.Ebo, ix, c.IndexCount * sizeof(ushort), 0);
            Rl.Rlgl.DrawVertexArrayElements(0, c.IndexCount, null);
            Rl.Rlgl.DisableVertexArray();
        }
        return chunks.Count;
    }

    public void Dispose()
    {
        foreach (var s in _slots)
            s.Unload();
        _slots.Clear();
    }

    // One chunk's vertex array: an interleaved vertex buffer and a 16-bit index buffer.
    private sealed class Slot
    {
        public uint Vao;
        public uint Vbo;
        public uint Ebo;
        private int _vertexCapacity;
        private int _indexCapacity;

        public void Reserve(int vertices, int indices, in MergedAttributes a)
        {
            if (Vao != 0 && vertices <= _vertexCapacity && indices <= _indexCapacity)
                return;
            Unload();
            _vertexCapacity = BufferGrowth.Capacity(_vertexCapacity, vertices);
            _indexCapacity = BufferGrowth.Capacity(_indexCapacity, indices);
            Vao = Rl.Rlgl.LoadVertexArray();
            Rl.Rlgl.EnableVertexArray(Vao);
            Vbo = Rl.Rlgl.LoadVertexBuffer(null, _vertexCapacity * MergedVertex.Stride, true);
            Attribute(a.Position, 3, GlFloat, false, 0);
            Attribute(a.Normal, 3, GlFloat, false, MergedVertex.NormalOffset);
            Attribute(a.Uv, 2, GlFloat, false, MergedVertex.UvOffset);
            Attribute(a.Color, 4, GlUnsignedByte, true, MergedVertex.ColorOffset);
            Ebo = Rl.Rlgl.LoadVertexBufferElement(null, _indexCapacity * sizeof(ushort), true);
            Rl.Rlgl.DisableVertexArray();
        }

        private static void Attribute(int location, int size, int type, bool normalized, int offset)
        {
            // the shader compiler drops an input it does not read
            if (location < 0)
                return;
            Rl.Rlgl.SetVertexAttribute((uint)location, size, type, normalized, MergedVertex.Stride, offset);
            Rl.Rlgl.EnableVertexAttribute((uint)location);
        }

        public void Unload()
        {
            if (Vao == 0)
                return;
            Rl.Rlgl.UnloadVertexArray(Vao);
            Rl.Rlgl.UnloadVertexBuffer(Vbo);
            Rl.Rlgl.UnloadVertexBuffer(Ebo);
            Vao = Vbo = Ebo = 0;
        }
    }
}
