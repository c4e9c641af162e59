using System.Numerics;
using System.Runtime.InteropServices;
using Barricade.Engine.Rendering;
using Rl = Raylib_cs;

namespace Barricade.Engine.Raylib;

/// <summary>
/// Uploads the engine's meshes and textures to the GPU on first use (and textures again when
/// they change) and keeps one raylib material per mesh draw on the lit shader.
/// </summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private sealed class TextureHandle
    {
        public Rl.Texture2D Texture;
        public int Version;
    }

    private sealed class MeshHandle
    {
        public Rl.Mesh Mesh;
    }

    private readonly List<Rl.Mesh> _meshes = new();
    private readonly List<Rl.Texture2D> _textures = new();
    private Rl.Texture2D _white;

    public Rl.Texture2D White
    {
        get
        {
            if (_white.Id == 0)
            {
                var img = Rl.Raylib.GenImageColor(4, 4, Rl.Color.White);
                _white = Rl.Raylib.LoadTextureFromImage(img);
                Rl.Raylib.UnloadImage(img);
            }
            return _white;
        }
    }

    /// <summary>The texture on the GPU, uploaded on first use and again when it changed.</summary>
    /// <param name="mipmaps">
    /// With mipmaps and trilinear filtering (surfaces); without, plain bilinear (the GUI's
    /// pictures, drawn near their own size: under llvmpipe a mipmapped picture in the screen's
    /// pass made the drawing thread wait for the scene image's pixels, 10-20 ms a fight frame).
    /// </param>
    public Rl.Texture2D Texture(Texture2D texture, bool mipmaps = true)
    {
        if (texture.BackendHandle is TextureHandle h)
        {
            if (h.Version != texture.Version)
            {
                fixed (byte* p = texture.Pixels)
                    Rl.Raylib.UpdateTexture(h.Texture, p);
                if (texture.Repeat && h.Texture.Mipmaps > 1)
                    Rl.Raylib.GenTextureMipmaps(ref h.Texture);
                h.Version = texture.Version;
            }
            return h.Texture;
        }
        Rl.Texture2D tex;
        fixed (byte* p = texture.Pixels)
        {
            var img = new Rl.Image
            {
                Data = p,
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = Rl.PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Rl.Raylib.LoadTextureFromImage(img);
        }
        // Mipmaps keep repeating surfaces and scaled-down pictures from shimmering.
        if (mipmaps)
            Rl.Raylib.GenTextureMipmaps(ref tex);
        Rl.Raylib.SetTextureFilter(tex, !texture.Bilinear ? Rl.TextureFilter.Point : mipmaps ? Rl.TextureFilter.Trilinear : Rl.TextureFilter.Bilinear);
        Rl.Raylib.SetTextureWrap(tex, texture.Repeat ? Rl.TextureWrap.Repeat : Rl.TextureWrap.Clamp);
        texture.BackendHandle = new TextureHandle { Texture = tex, Version = texture.Version };
        _textures.Add(tex);
        return tex;
    }

    public Rl.Mesh Mesh(Mesh mesh)
    {
        if (mesh.BackendHandle is MeshHandle h)
            return h.Mesh;
        var n = mesh.Vertices.Length;
        if (n > ushort.MaxValue)
            throw new InvalidOperationException($"mesh '{mesh.Name}' has {n} vertices; at most {ushort.MaxValue} fit one draw");
        var m = new Rl.Mesh
        {
            VertexCount = n,
            TriangleCount = mesh.TriangleCount,
            Vertices = Alloc<float>(n * 3),
            Normals = Alloc<float>(n * 3),
            TexCoords = Alloc<float>(n * 2),
            Colors = Alloc<byte>(n * 4),
            Indices = Alloc<ushort>(mesh.Indices.Length),
        };
        for (var i = 0; i < n; i++)
        {
            var v = mesh.Vertices[i];
            var nr = mesh.Normals[i];
            var uv = mesh.Uvs[i];
            var c = mesh.Colors is { } cs ? cs[i] : Vector4.One;
            m.Vertices[i * 3] = v.X;
            m.Vertices[i * 3 + 1] = v.Y;
            m.Vertices[i * 3 + 2] = v.Z;
            m.Normals[i * 3] = nr.X;
            m.Normals[i * 3 + 1] = nr.Y;
            m.Normals[i * 3 + 2] = nr.Z;
            m.TexCoords[i * 2] = uv.X;
            m.TexCoords[i * 2 + 1] = uv.Y;
            m.Colors[i * 4] = ColorBytes.ToByte(c.X);
            m.Colors[i * 4 + 1] = ColorBytes.ToByte(c.Y);
            m.Colors[i * 4 + 2] = ColorBytes.ToByte(c.Z);
            m.Colors[i * 4 + 3] = ColorBytes.ToByte(c.W);
        }
        for (var i = 0; i < mesh.Indices.Length; i++)
            m.Indices[i] = (ushort)mesh.Indices[i];
        Rl.Raylib.UploadMesh(ref m, false);
        mesh.BackendHandle = new MeshHandle { Mesh = m };
        _meshes.Add(m);
        return m;
    }


    // raylib frees mesh arrays with the C allocator, so they come from it too.
    private static T* Alloc<T>(int count) where T : unmanaged => (T*)NativeMemory.AllocZeroed((nuint)count, (nuint)sizeof(T));

    public void Dispose()
    {
        foreach (var m in _meshes)
            Rl.Raylib.UnloadMesh(m);
        foreach (var t in _textures)
            Rl.Raylib.UnloadTexture(t);
        if (_white.Id != 0)
            Rl.Raylib.UnloadTexture(_white);
        _meshes.Clear();
        _textures.Clear();
    }
}
