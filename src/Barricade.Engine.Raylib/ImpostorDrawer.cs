using System.Numerics;
using System.Runtime.InteropServices;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Rl = Raylib_cs;

namespace Barricade.Engine.Raylib;

/// <summary>
/// Draws far crowd members as upright pictures (<see cref="Impostor"/>). Each sheet is rendered
/// once into a texture, a row per pose and a column per direction around the member; each frame
/// a member in view is one quad facing the eye, showing the column nearest the side it is seen
/// from. The pictures hold colour only: the light where a member stands, worked out on the
/// processor for the quad, and the fog are put on when it is drawn. A sheet with tint slots has
/// a second set of pictures to the right of the first, a mask of where each slot's material
/// shows (red, green, blue), and its members' tints recolour those pixels: each slot's tints go
/// into a table of <see cref="TintChoices"/> shared by every sheet, and a quad carries its three
/// table places in its normal's direction (the batch keeps only a normal's direction).
/// </summary>
internal sealed unsafe class ImpostorDrawer : IDisposable
{
    /// <summary>A member to draw: its sheet, root pose in the world, the sheet's pose to show, its layer and its tints.</summary>
    public readonly record struct Item(ImpostorSheet Sheet, Matrix4x4 World, int Pose, int Layer, ImpostorTints Tints);

    private sealed class Atlas
    {
        public Rl.RenderTexture2D Target;
        public int Version = -1;
        public int LastUsed;
    }

    // Room left around the parts in each picture, so the smaller mip levels do not bleed.
    private const float Margin = 1.06f;

    private readonly GpuResources _gpu;
    private readonly ShaderUniforms _uniforms;
    private readonly Dictionary<ImpostorSheet, Atlas> _atlases = new();
    private readonly Rl.Shader _capture;
    private readonly Rl.Shader _draw;
    private readonly Rl.Shader _mask;
    private readonly Rl.Shader _drawTinted;
    private Rl.Material _material;
    private readonly List<int> _visible = new();
    private readonly List<float> _keys = new();
    private int _frame;

    public ImpostorDrawer(GpuResources gpu, ShaderUniforms uniforms)
    {
        _gpu = gpu;
        _uniforms = uniforms;
        _capture = LitPrograms.LoadInstanced(Shaders.ImpostorCaptureFragment);
        _draw = Rl.Raylib.LoadShaderFromMemory(Shaders.ImpostorVertex, Shaders.ImpostorFragment);
        _mask = LitPrograms.LoadInstanced(Shaders.ImpostorMaskFragment);
        _drawTinted = Rl.Raylib.LoadShaderFromMemory(Shaders.ImpostorTintedVertex, Shaders.ImpostorTintedFragment);
        _material = Rl.Raylib.LoadMaterialDefault();
        _material.Shader = _capture;
        for (var slot = 0; slot < ImpostorSheet.MaxTintSlots; slot++)
        {
            _tintTable[slot * TintChoices] = Vector4.One;
            _tintPlaces[slot][Vector3.One] = 0;
        }
    }

    /// <summary>Quads drawn in the last frame, over all cameras.</summary>
    public int Drawn { get; private set; }

    /// <summary>Members in view left out in the last frame because walls or nearer bodies hid them.</summary>
    public int Hidden { get; private set; }

    // Frames a sheet's pictures are kept after its last member was drawn (a scene left behind).
    private const int KeepFrames = 600;

    /// <summary>Starts a frame's counts.</summary>
    public void BeginFrame()
    {
        Drawn = 0;
        Hidden = 0;
    }

    /// <summary>
    /// Renders the pictures of every sheet among the items that has none yet or has changed since,
    /// and lets go of those no member has used for a while.
    /// </summary>
    public void CaptureSheets(List<Item> items)
    {
        _frame++;
        ImpostorSheet? last = null;
        foreach (var item in items)
        {
            var sheet = item.Sheet;
            if (sheet == last)
                continue;
            last = sheet;
            if (!_atlases.TryGetValue(sheet, out var atlas))
                _atlases[sheet] = atlas = new Atlas();
            if (atlas.Version != sheet.Version)
                Capture(sheet, atlas);
            atlas.LastUsed = _frame;
        }
        if (_frame % KeepFrames != 0)
            return;
        foreach (var (sheet, atlas) in _atlases)
        {
            if (_frame - atlas.LastUsed >= KeepFrames)
            {
                Rl.Raylib.UnloadRenderTexture(atlas.Target);
                _atlases.Remove(sheet);
            }
        }
    }

    private void Capture(ImpostorSheet sheet, Atlas atlas)
    {
        var cell = sheet.CellSize;
        var w = cell * Columns(sheet);
        var h = cell * sheet.Poses.Count;
        if (atlas.Target.Id != 0 && (atlas.Target.Texture.Width != w || atlas.Target.Texture.Height != h))
        {
            Rl.Raylib.UnloadRenderTexture(atlas.Target);
            atlas.Target = default;
        }
        if (atlas.Target.Id == 0)
            atlas.Target = Rl.Raylib.LoadRenderTexture(w, h);
        var (halfW, halfH, middle) = Frame(sheet);
        var proj = Orthographic(halfW, halfH, 0.1f, 40f);
        Rl.Raylib.BeginTextureMode(atlas.Target);
        Rl.Raylib.ClearBackground(new Rl.Color(0, 0, 0, 0));
        Rl.Raylib.BeginMode3D(new Rl.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, Rl.CameraProjection.Perspective));
        Rl.Rlgl.DisableColorBlend();
        for (var v = 0; v < sheet.Views; v++)
        {
            // looking back at the object from the column's side, its right the picture's left-to-right
            var from = sheet.ViewDirection(v);
            var right = ImpostorSheet.ViewRight(from);
            var eye = new Vector3(0, middle, 0) + from * 20f;
            var camera = new Matrix4x4(
                right.X, right.Y, right.Z, 0,
                0, 1, 0, 0,
                -from.X, -from.Y, -from.Z, 0,
                eye.X, eye.Y, eye.Z, 1);
            Matrix4x4.Invert(camera, out var view);
            Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            for (var p = 0; p < sheet.Poses.Count; p++)
            {
                Rl.Rlgl.Viewport(v * cell, p * cell, cell, cell);
                foreach (var part in sheet.Poses[p].Parts)
                    DrawPart(part);
            }
            if (sheet.TintSlots.Count == 0)
                continue;
            _material.Shader = _mask;
            for (var p = 0; p < sheet.Poses.Count; p++)
            {
                Rl.Rlgl.Viewport((sheet.Views + v) * cell, p * cell, cell, cell);
                foreach (var part in sheet.Poses[p].Parts)
                    DrawMask(sheet, part);
            }
            _material.Shader = _capture;
        }
        Rl.Rlgl.EnableColorBlend();
        Rl.Raylib.EndMode3D();
        Rl.Raylib.EndTextureMode();
        var texture = atlas.Target.Texture;
        Rl.Raylib.GenTextureMipmaps(ref texture);
        atlas.Target.Texture = texture;
        Rl.Raylib.SetTextureFilter(texture, Rl.TextureFilter.Trilinear);
        Rl.Raylib.SetTextureWrap(texture, Rl.TextureWrap.Clamp);
        atlas.Version = sheet.Version;
    }

    private void DrawPart(in ImpostorPart part)
    {
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = _uniforms.SetMaterial(_capture, part.Material, _gpu);
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = Rl.Color.White;
        var world = Matrix4x4.Transpose(part.Local);
        Rl.Raylib.DrawMeshInstanced(_gpu.Mesh(part.Mesh), _material, &world, 1);
    }

    // A part in its tint slot's mask colour: red, green or blue, black outside every slot.
    private void DrawMask(ImpostorSheet sheet, in ImpostorPart part)
    {
        var slot = sheet.TintSlotOf(part.Material);
        _uniforms.Set(_mask, "tint", new Vector4(slot == 0 ? 1 : 0, slot == 1 ? 1 : 0, slot == 2 ? 1 : 0, 1));
        var world = Matrix4x4.Transpose(part.Local);
        Rl.Raylib.DrawMeshInstanced(_gpu.Mesh(part.Mesh), _material, &world, 1);
    }

    // Picture columns in a sheet's texture: its views, and their masks when it has tint slots.
    private static int Columns(ImpostorSheet sheet) => sheet.TintSlots.Count > 0 ? 2 * sheet.Views : sheet.Views;

    // The half width and height a picture covers and the height of its middle, in the root's space.
    private static (float HalfWidth, float HalfHeight, float Middle) Frame(ImpostorSheet sheet) =>
        (sheet.HalfWidth * Margin, (sheet.Top - sheet.Bottom) / 2 * Margin, (sheet.Top + sheet.Bottom) / 2);

    /// <summary>The light and fog the pictures are drawn in: the scene's, as the lit shader has them.</summary>
    public readonly record struct Lighting(Vector3 Eye, Vector3 SunDirection, Vector3 SunColor, Vector3 Ambient, float FogDensity, Vector3 FogColor);

    // A member's quad as worked out before drawing: corners from bottom left, counter-clockwise.
    private readonly record struct Quad(ImpostorSheet Sheet, Vector3 A, Vector3 B, Vector3 C, Vector3 D, float U0, float U1, float V0, float V1, Rl.Color Color, Vector3 Tints);

    /// <summary>Different tints a slot's table holds; a member whose tint finds the table full shows the sheet's own colour there.</summary>
    public const int TintChoices = 32;

    // slot-major: the first of each slot's places is no tint
    private readonly Vector4[] _tintTable = new Vector4[ImpostorSheet.MaxTintSlots * TintChoices];
    private readonly Dictionary<Vector3, int>[] _tintPlaces = [new(), new(), new()];
    private int _tintVersion;
    private int _tintsUploaded = -1;

    private Quad[] _quads = new Quad[256];
    private int _quadCount;

    /// <summary>
    /// Works out the quads of the members the camera sees (layer mask, draw distance, view volume,
    /// not hidden in the occlusion image), nearest first, facing <paramref name="lighting"/>'s
    /// eye and lit by the sun, the ambient light and the given point lights; <see cref="Draw"/>
    /// draws them. Needs no GL.
    /// </summary>
    public void Prepare(List<Item> items, int cullingMask, ReadOnlySpan<Plane> planes, float far, OcclusionBuffer occlusion, in Lighting lighting, ReadOnlySpan<PointLight> points)
    {
        _quadCount = 0;
        if (items.Count == 0)
            return;
        var eye = lighting.Eye;
        _visible.Clear();
        _keys.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (!Scene.Layers.InMask(item.Layer, cullingMask))
                continue;
            var (center, radius) = Sphere(item);
            var d = Vector3.Distance(center, eye);
            if (d - radius > far || !ViewVolume.Holds(planes, center, radius))
                continue;
            var sheet = item.Sheet;
            if (occlusion.IsHidden(new Vector3(-sheet.HalfWidth, sheet.Bottom, -sheet.HalfWidth), new Vector3(sheet.HalfWidth, sheet.Top, sheet.HalfWidth), item.World))
            {
                Hidden++;
                continue;
            }
            _visible.Add(i);
            _keys.Add(d);
        }
        // nearest first: the ones behind then fail the depth test before they are shaded
        var order = CollectionsMarshal.AsSpan(_visible);
        CollectionsMarshal.AsSpan(_keys).Sort(order);
        if (_quads.Length < order.Length)
            _quads = new Quad[BufferGrowth.Capacity(_quads.Length, order.Length)];
        foreach (var i in order)
        {
            var quad = QuadOf(items[i], eye, lighting, points);
            if (quad.Sheet.TintSlots.Count > 0)
                quad = quad with { Tints = TintPlaces(items[i].Tints) };
            _quads[_quadCount++] = quad;
        }
    }

    /// <summary>Draws the quads <see cref="Prepare"/> worked out; false when none was drawn.</summary>
    public bool Draw(Vector3 fogColor)
    {
        if (_quadCount == 0)
            return false;
        var before = Drawn;
        Rl.Rlgl.DisableBackfaceCulling();
        ImpostorSheet? bound = null;
        bool? tinted = null;
        for (var i = 0; i < _quadCount; i++)
        {
            ref readonly var q = ref _quads[i];
            if (q.Sheet != bound)
            {
                // every sheet was captured after the quads were worked out; this only guards a sheet without pictures
                if (!_atlases.TryGetValue(q.Sheet, out var atlas) || atlas.Version != q.Sheet.Version)
                    continue;
                var withTints = q.Sheet.TintSlots.Count > 0;
                if (withTints != tinted)
                {
                    if (tinted is not null)
                        Rl.Raylib.EndShaderMode();
                    var program = withTints ? _drawTinted : _draw;
                    Rl.Raylib.BeginShaderMode(program);
                    _uniforms.Set(program, "fogColor", fogColor);
                    if (withTints && _tintsUploaded != _tintVersion)
                    {
                        fixed (Vector4* table = _tintTable)
                            _uniforms.Set(program, "tints", table, _tintTable.Length);
                        _tintsUploaded = _tintVersion;
                    }
                    tinted = withTints;
                }
                Rl.Rlgl.SetTexture(atlas.Target.Texture.Id);
                bound = q.Sheet;
            }
            Rl.Rlgl.Begin((int)Rl.DrawMode.Quads);
            Rl.Rlgl.Color4ub(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
            Rl.Rlgl.Normal3f(q.Tints.X, q.Tints.Y, q.Tints.Z);
            Vertex(q.A, q.U0, q.V0);
            Vertex(q.B, q.U1, q.V0);
            Vertex(q.C, q.U1, q.V1);
            Vertex(q.D, q.U0, q.V1);
            Rl.Rlgl.End();
            Drawn++;
        }
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetTexture(0);
        Rl.Rlgl.EnableBackfaceCulling();
        if (tinted is not null)
            Rl.Raylib.EndShaderMode();
        return Drawn > before;
    }

    private static (Vector3 Center, float Radius) Sphere(in Item item)
    {
        var (halfW, halfH, middle) = Frame(item.Sheet);
        var scale = new Vector3(item.World.M21, item.World.M22, item.World.M23).Length();
        var center = item.World.Translation + Vector3.UnitY * (middle * scale);
        return (center, MathF.Sqrt(halfW * halfW + halfH * halfH) * scale);
    }

    private static Quad QuadOf(in Item item, Vector3 eye, in Lighting lighting, ReadOnlySpan<PointLight> points)
    {
        var sheet = item.Sheet;
        var m = item.World;
        var right = Vector3.Normalize(new Vector3(m.M11, m.M12, m.M13));
        var forward = Vector3.Normalize(new Vector3(m.M31, m.M32, m.M33));
        var scale = new Vector3(m.M21, m.M22, m.M23).Length();
        var (halfW, halfH, middle) = Frame(sheet);
        var root = m.Translation;
        var toEye = new Vector3(eye.X - root.X, 0, eye.Z - root.Z);
        toEye = toEye.LengthSquared() < 1e-6f ? forward : Vector3.Normalize(toEye);
        var column = sheet.ViewFrom(new Vector3(Vector3.Dot(toEye, right), 0, Vector3.Dot(toEye, forward)));
        // only the part of the picture that holds the member, a little wider for the filtering
        var e = sheet.Extent(item.Pose, column);
        var (padX, padY) = (halfW * 0.03f, halfH * 0.03f);
        var (left, rightEdge, bottom, top) = (e.Left - padX, e.Right + padX, e.Bottom - padY, e.Top + padY);
        var across = ImpostorSheet.ViewRight(toEye) * scale;
        var up = Vector3.UnitY * scale;
        var center = root + up * ((bottom + top) / 2);
        var light = LightAt(center, toEye, lighting, points);
        var fog = Fog(Vector3.Distance(center, eye), lighting.FogDensity);
        var columns = Columns(sheet);
        float U(float x) => (column + (x / halfW + 1) / 2) / columns;
        var pose = item.Pose;
        float V(float y) => (pose + ((y - middle) / halfH + 1) / 2) / sheet.Poses.Count;
        return new Quad(sheet,
            root + across * left + up * bottom, root + across * rightEdge + up * bottom,
            root + across * rightEdge + up * top, root + across * left + up * top,
            U(left), U(rightEdge), V(bottom), V(top), light with { A = fog }, Vector3.UnitX);
    }

    // A member's three table places as a direction the shader reads back: (1, first + 256 × second, third).
    private Vector3 TintPlaces(in ImpostorTints tints) =>
        new(1f, Place(0, tints.First) + 256 * Place(1, tints.Second), Place(2, tints.Third));

    private int Place(int slot, Vector3 tint)
    {
        var places = _tintPlaces[slot];
        if (places.TryGetValue(tint, out var place))
            return place;
        if (places.Count == TintChoices)
            return 0;
        place = places.Count;
        places[tint] = place;
        _tintTable[slot * TintChoices + place] = new Vector4(tint, 1f);
        _tintVersion++;
        return place;
    }

    // The lit shader's fog at a distance, as a byte: a member is small, so one value serves it whole.
    private static byte Fog(float distance, float density)
    {
        var d = distance * density;
        return ColorBytes.ToByte(1f - MathF.Exp(-d * d));
    }

    private static void Vertex(Vector3 p, float u, float v)
    {
        Rl.Rlgl.TexCoord2f(u, v);
        Rl.Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // The light on a member's side turned to the eye: ambient, the sun and the point lights in
    // reach (their falloff as the lit shader has it, on a surface half turned to them), halved
    // into a vertex colour.
    private static Rl.Color LightAt(Vector3 at, Vector3 normal, in Lighting lighting, ReadOnlySpan<PointLight> points)
    {
        var light = lighting.Ambient + lighting.SunColor * MathF.Max(Vector3.Dot(normal, -lighting.SunDirection), 0f);
        foreach (var (position, color, range) in points)
        {
            var d = Vector3.Distance(position, at);
            if (d >= range)
                continue;
            var att = 1f - d / range;
            light += color * (att * att * 0.5f);
        }
        return new Rl.Color(ColorBytes.ToByte(light.X / 2), ColorBytes.ToByte(light.Y / 2), ColorBytes.ToByte(light.Z / 2), (byte)255);
    }

    // An orthographic projection for the engine's left-handed view space (+Z forward) into GL's clip space.
    internal static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float near, float far) =>
        new(
            1 / halfWidth, 0, 0, 0,
            0, 1 / halfHeight, 0, 0,
            0, 0, 2 / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    public void Dispose()
    {
        foreach (var atlas in _atlases.Values)
        {
            if (atlas.Target.Id != 0)
                Rl.Raylib.UnloadRenderTexture(atlas.Target);
        }
        _atlases.Clear();
        Rl.Raylib.UnloadShader(_capture);
        Rl.Raylib.UnloadShader(_draw);
        Rl.Raylib.UnloadShader(_mask);
        Rl.Raylib.UnloadShader(_drawTinted);
    }
}
