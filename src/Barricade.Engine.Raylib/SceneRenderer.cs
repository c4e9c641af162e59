using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Barricade.Engine.Rendering;
using Barricade.Engine.Scene;
using Barricade.Engine.Threading;
using Rl = Raylib_cs;

namespace Barricade.Engine.Raylib;

/// <summary>
/// Draws the scene through its cameras: the main camera ("MainCamera") into an off-screen image
/// that is then put on screen (plain, edge-smoothed or tilt-shift blurred), then every further
/// camera on top with a cleared depth buffer (the held weapon). Renderers are batched by mesh and
/// material and each batch is one instanced draw; crowds of small copies are merged
/// (<see cref="CrowdMerge"/>), the light comes from <see cref="SceneLights"/> and the image goes
/// on screen through <see cref="PostProcess"/>.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuResources _gpu;
    private readonly ShaderUniforms _uniforms = new();
    private readonly List<Camera> _cameras = new();
    // the walk being drawn: its renderers, cameras and pictures
    private CollectedScene _frame = new();
    private readonly ImpostorDrawer _impostorDrawer;
    private readonly Dictionary<(Mesh, Material), List<MeshCopy>> _batches = new();
    private readonly List<(Mesh, Material)> _order = new();
    private readonly OcclusionBuffer _occlusion = new();
    private readonly CrowdMerge _crowd;
    private readonly SceneLights _lights;
    private readonly PostProcess _post;
    private readonly Action _beginOcclusion;
    private readonly LitPrograms _programs = new();
    private Rl.Shader _lit;
    private Rl.Shader _litMerged;
    private MergedAttributes _mergedAttributes;
    private Rl.Material _material;
    private Matrix4x4[] _scratch = new Matrix4x4[1024];

    /// <param name="wideSmoothing">FXAA with its wider reads along edges (off for a software GL, where they are dear).</param>
    public SceneRenderer(GpuResources gpu, bool wideSmoothing = true)
    {
        _gpu = gpu;
        _impostorDrawer = new ImpostorDrawer(gpu, _uniforms);
        _post = new PostProcess(_uniforms, wideSmoothing);
        _material = Rl.Raylib.LoadMaterialDefault();
        _crowd = new CrowdMerge(_occlusion);
        _lights = new SceneLights(_uniforms);
        _beginOcclusion = BeginOcclusion;
    }

    private void UseProgram(LitProgram program)
    {
        _lit = program.Instanced;
        _litMerged = program.Merged;
        _mergedAttributes = program.Attributes;
        _material.Shader = _lit;
    }

    /// <summary>Draw calls issued in the last frame (one per mesh and material batch).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh copies drawn in the last frame.</summary>
    public int InstancesDrawn { get; private set; }

    /// <summary>Far crowd members drawn as pictures in the last frame.</summary>
    public int ImpostorsDrawn => _impostorDrawer.Drawn;

    /// <summary>Far crowd members in view left out of the last frame because walls or nearer bodies hid them.</summary>
    public int ImpostorsHidden => _impostorDrawer.Hidden;

    /// <summary>Vertices sent through the vertex stage in the last frame (mesh vertices times copies).</summary>
    public long VerticesDrawn { get; private set; }

    public RenderQuality Quality { get; set; } = RenderQuality.ForLevel(2);

    /// <summary>Where the drawing time goes, summed over frames.</summary>
    public RenderTimes Times { get; } = new();

    /// <summary>Scene images drawn so far (the last two are kept).</summary>
    public int ImagesDrawn => _post.ImagesDrawn;

    /// <summary>
    /// Walks the scene and takes what a frame draws: renderers with their world matrices,
    /// cameras, lights and the far crowd's pictures. The only part of drawing that reads the
    /// world; the rest works from what it took, so the game may change the world meanwhile.
    /// <paramref name="into"/> must not be the walk being drawn.
    /// </summary>
    public void Collect(World world, CollectedScene into, int screenW, int screenH)
    {
        var t0 = Stopwatch.GetTimestamp();
        Walk(world, into);
        into.ImageWidth = Math.Max(1, (int)(screenW * Quality.ResolutionScale));
        into.ImageHeight = Math.Max(1, (int)(screenH * Quality.ResolutionScale));
        Times.Add(RenderPhase.Collect, Stopwatch.GetTimestamp() - t0);
    }

    /// <summary>
    /// Works out on the processor what the main camera of a walk will draw (culling, the crowd's
    /// merge and occlusion, the pictures' quads), without touching the GL: under a software GL
    /// this runs while the GL still fills the frame before. The draws that follow are of this walk.
    /// </summary>
    public void Prepare(CollectedScene frame)
    {
        _frame = frame;
        _lights.Points.Clear();
        _lights.Points.AddRange(frame.Points);
        _lights.SetSun(frame.SunDirection, frame.SunColor);
        DrawCalls = 0;
        InstancesDrawn = 0;
        VerticesDrawn = 0;
        HiddenCopies = 0;
        _impostorDrawer.BeginFrame();
        _prepared = _frame.Main is { } main ? PrepareCamera(main, frame.ImageWidth, frame.ImageHeight) : null;
    }
    private PreparedCamera? _prepared;

    /// <summary>
    /// Draws what <see cref="Prepare"/> worked out (no other camera may be prepared in between:
    /// the batches, lights and pictures' quads are shared) into an off-screen image (the other cameras are
    /// drawn over it on screen by <see cref="Compose"/>); <paramref name="ahead"/> draws into the
    /// other image than last time, so the last one can still be put on screen.
    /// </summary>
    public void DrawMain(bool ahead = false)
    {
        var t1 = Stopwatch.GetTimestamp();
        _impostorDrawer.CaptureSheets(_frame.Impostors);
        _post.BeginImage(_frame.ImageWidth, _frame.ImageHeight, ahead, ColorConvert.ToRl(_frame.Main?.Background ?? new Engine.Gui.Color(0, 0, 0)));
        Times.Add(RenderPhase.Draw, Stopwatch.GetTimestamp() - t1);
        if (_prepared is { } prepared)
            DrawPrepared(prepared);
        var t2 = Stopwatch.GetTimestamp();
        _post.EndImage();
        Times.Add(RenderPhase.Draw, Stopwatch.GetTimestamp() - t2);
    }

    /// <summary>
    /// Puts the last scene image (or the one before it) on the screen through the post-process,
    /// then draws every other camera of the last walk over it (the held weapon), in order of depth.
    /// </summary>
    public void Compose(int screenW, int screenH, bool previous = false)
    {
        if (!_post.HasImage(previous))
            return;
        var t0 = Stopwatch.GetTimestamp();
        var smooth = Quality.EdgeSmoothing && Quality.ResolutionScale >= 1f;
        _post.Present(screenW, screenH, previous, blur: _frame.Main?.Blur == true, smooth);
        Times.Add(RenderPhase.Post, Stopwatch.GetTimestamp() - t0);
        foreach (var view in _frame.Views)
        {
            if (view != _frame.Main)
                DrawCamera(view, screenW, screenH);
        }
    }

    // A camera's view as worked out before drawing: matrices, draw distance and eye.
    private readonly record struct PreparedCamera(Matrix4x4 View, Matrix4x4 Projection, float Far, Vector3 Eye);

    private void DrawCamera(in CameraView cam, int w, int h) => DrawPrepared(PrepareCamera(cam, w, h));

    // Culls, batches, merges and tests the crowd against the occlusion image, and works out the
    // pictures' quads and the light: everything up to the GL calls.
    private PreparedCamera PrepareCamera(in CameraView cam, int w, int h)
    {
        var t0 = Stopwatch.GetTimestamp();
        var far = MathF.Min(cam.FarClip, Quality.DrawDistance);
        var view = Matrix4x4.CreateFromQuaternion(cam.Rotation) * Matrix4x4.CreateTranslation(cam.Position);
        Matrix4x4.Invert(view, out view);
        var proj = ClipProjection.Perspective(cam.FieldOfView, w / (float)h, cam.NearClip, far);
        _lights.Prepare(cam.Position, far, Quality.PointLights);
        BuildBatches(cam.CullingMask, view * proj, far, cam.Position, w / (float)h);
        // tested against the walls, which BeginOcclusion puts in the image
        if (_frame.Impostors.Count > 0)
            BeginOcclusion();
        _impostorDrawer.Prepare(_frame.Impostors, cam.CullingMask, _cullPlanes, far, _occlusion, _lights.Pictures, _lights.InUse);
        Times.Add(RenderPhase.Batch, Stopwatch.GetTimestamp() - t0);
        return new PreparedCamera(view, proj, far, cam.Position);
    }

    private void DrawPrepared(in PreparedCamera cam)
    {
        var t1 = Stopwatch.GetTimestamp();
        Rl.Raylib.BeginMode3D(new Rl.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, Rl.CameraProjection.Perspective));
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.Projection));
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.View));
        _drawing = cam;
        _lightsApplied.Clear();
        _pointsApplied.Clear();
        // The crowd first, nearest band first: the room behind it then fails the depth test
        // before its pixels are shaded.
        foreach (var (material, batch) in _crowd.Batches)
            DrawMerged(material, batch);
        foreach (var key in _order)
        {
            if (!key.Item2.Transparent)
                DrawBatch(key.Item1, key.Item2, _batches[key]);
        }
        // after the room, so the walls hide what stands behind them before it is shaded
        if (_impostorDrawer.Draw(_lights.Pictures.FogColor))
            DrawCalls++;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Rl.Rlgl.DisableDepthMask();
        foreach (var key in _order)
        {
            if (key.Item2.Transparent)
            {
                // raylib flushes its batch when the mode changes
                Rl.Rlgl.SetBlendMode(key.Item2.Additive ? Rl.BlendMode.Additive : Rl.BlendMode.Alpha);
                DrawBatch(key.Item1, key.Item2, _batches[key]);
            }
        }
        Rl.Rlgl.SetBlendMode(Rl.BlendMode.Alpha);
        Rl.Rlgl.EnableDepthMask();
        Rl.Raylib.EndMode3D();
        Times.Add(RenderPhase.Draw, Stopwatch.GetTimestamp() - t1);
    }

    private PreparedCamera _drawing;
    private readonly HashSet<uint> _lightsApplied = new();
    private readonly Dictionary<uint, byte> _pointsApplied = new();

    // Each draw is shaded with the program for just the point lights that reach it (an unlit
    // material with one that works out no light); a program gets the camera's light the first
    // time it is used, and the lights again when they change.
    private void UseLights(byte mask, bool merged, bool unlit)
    {
        if (unlit)
        {
            UseProgram(_programs.Unlit);
            return;
        }
        UseProgram(_programs.Get(BitOperations.PopCount(mask), Quality.Specular > 0));
        var shader = merged ? _litMerged : _lit;
        if (_lightsApplied.Add(shader.Id))
            _lights.Apply(shader, _drawing.Eye, _drawing.Far, Quality.Specular);
        if (!_pointsApplied.TryGetValue(shader.Id, out var last) || last != mask)
        {
            _lights.ApplyPoints(shader, mask);
            _pointsApplied[shader.Id] = mask;
        }
    }

    // Roots per parallel collecting work item (a zombie is one root with a dozen parts).
    private const int RootsPerTask = 64;

    private readonly List<SceneGather> _gathers = new();
    private IReadOnlyList<SceneObject> _roots = [];
    private Vector3? _lodEye;
    private Action<int>? _collectTask;

    private void Walk(World world, CollectedScene into)
    {
        into.Items.Clear();
        into.Points.Clear();
        into.Impostors.Clear();
        _cameras.Clear();
        Light? sun = null;
        _roots = world.Roots;
        // pictures stand in for far crowd members as the main camera sees them
        _lodEye = world.FindWithTag(Camera.MainCameraTag) is { } eye ? eye.Position : null;
        var tasks = Math.Max(1, (_roots.Count + RootsPerTask - 1) / RootsPerTask);
        while (_gathers.Count < tasks)
            _gathers.Add(new SceneGather());
        // each work item walks whole roots, so no two threads touch one object's cached transform
        if (tasks < 2)
            CollectTask(0);
        else
            WorkerPool.Shared.For(tasks, _collectTask ??= CollectTask);
        // joined in root order: the same lists a walk on one thread makes
        for (var t = 0; t < tasks; t++)
        {
            var g = _gathers[t];
            into.Items.AddRange(g.Items);
            _cameras.AddRange(g.Cameras);
            into.Points.AddRange(g.Points);
            into.Impostors.AddRange(g.Impostors);
            sun ??= g.Sun;
        }
        // cameras and the sun read once, for the main image and the overlays alike
        var views = into.Views;
        views.Clear();
        foreach (var c in _cameras)
            views.Add(CameraView.Of(c));
        views.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        into.Main = null;
        foreach (var v in views)
        {
            if (v.IsMain)
            {
                into.Main = v;
                break;
            }
        }
        into.Main ??= views.Count > 0 ? views[0] : null;
        (into.SunDirection, into.SunColor) = SceneLights.SunOf(sun);
    }

    private void CollectTask(int task)
    {
        var g = _gathers[task];
        g.Clear();
        g.Eye = _lodEye;
        g.Quality = Quality;
        var end = Math.Min(_roots.Count, (task + 1) * RootsPerTask);
        for (var i = task * RootsPerTask; i < end; i++)
            g.Visit(_roots[i]);
    }

    private void BuildBatches(int cullingMask, Matrix4x4 viewProj, float far, Vector3 eye, float aspect)
    {
        foreach (var list in _batches.Values)
            list.Clear();
        _order.Clear();
        ViewVolume.Planes(viewProj, _cullPlanes);
        _cullMask = cullingMask;
        _cullFar = far;
        _cullEye = eye;
        var items = _frame.Items;
        var n = items.Count;
        if (_drawnMesh.Length < n)
        {
            _drawnMesh = new Mesh?[BufferGrowth.Capacity(_drawnMesh.Length, n)];
            _lightMasks = new byte[_drawnMesh.Length];
        }
        // An overlay camera (the held weapon) sees a few renderers of its own layers: a pass over
        // every renderer on all cores would cost it more in waking the workers than its tests.
        var inMask = 0;
        for (var i = 0; i < n && inMask < 2 * CullsPerTask; i++)
        {
            if (Scene.Layers.InMask(items[i].Layer, cullingMask))
                inMask++;
        }
        var tasks = (n + CullsPerTask - 1) / CullsPerTask;
        if (tasks < 2 || inMask < 2 * CullsPerTask)
        {
            for (var t = 0; t < tasks; t++)
                CullTask(t);
        }
        else
            WorkerPool.Shared.For(tasks, _cullTask ??= CullTask);
        // grouping stays in scene order, so the draws come out the same every frame
        for (var i = 0; i < n; i++)
        {
            if (_drawnMesh[i] is not { } mesh)
                continue;
            var item = items[i];
            var key = (mesh, item.Material);
            if (!_batches.TryGetValue(key, out var list))
                _batches[key] = list = new List<MeshCopy>();
            if (list.Count == 0)
                _order.Add(key);
            list.Add(new MeshCopy(item.World, item.Center, _lightMasks[i]));
        }
        _occlusionViewProj = viewProj;
        _occlusionAspect = aspect;
        _occlusionBegun = false;
        HiddenCopies += _crowd.Merge(_order, _batches, eye, _beginOcclusion);
    }

    private Matrix4x4 _occlusionViewProj;
    private float _occlusionAspect;
    private bool _occlusionBegun;

    // Starts the camera's occlusion image, once and only when a crowd is to be tested against
    // it, with the solid pieces of what is drawn whole (walls).
    private void BeginOcclusion()
    {
        if (_occlusionBegun)
            return;
        _occlusionBegun = true;
        var cells = Math.Max(1, (int)MathF.Round(OcclusionWidth / _occlusionAspect));
        _occlusion.Begin(_occlusionViewProj, OcclusionWidth, cells);
        var items = _frame.Items;
        for (var i = 0; i < items.Count; i++)
        {
            if (_drawnMesh[i] is { SolidBoxes.Count: > 0 } solid)
            {
                var world = items[i].World;
                foreach (var (min, max) in solid.SolidBoxes)
                    _occlusion.AddClippedBox(min, max, world);
            }
        }
    }

    // Renderers per parallel culling work item.
    private const int CullsPerTask = 512;

    private readonly Plane[] _cullPlanes = new Plane[6];
    private int _cullMask;
    private float _cullFar;
    private Vector3 _cullEye;
    private Mesh?[] _drawnMesh = [];
    private byte[] _lightMasks = [];
    private Action<int>? _cullTask;

    // Culls a range of renderers against the layer mask, the draw distance and the view volume,
    // and picks the level of detail of each one kept (null: not drawn).
    private void CullTask(int task)
    {
        var items = _frame.Items;
        var end = Math.Min(items.Count, (task + 1) * CullsPerTask);
        var planes = _cullPlanes;
        for (var i = task * CullsPerTask; i < end; i++)
        {
            var item = items[i];
            _drawnMesh[i] = null;
            if (!Scene.Layers.InMask(item.Layer, _cullMask))
                continue;
            if (Vector3.Distance(item.Center, _cullEye) - item.Radius > _cullFar)
                continue;
            // Further off a crowd is drawn with each part's simpler stand-ins.
            if (!ViewVolume.Holds(planes, item.Center, item.Radius))
                continue;
            _drawnMesh[i] = DetailLevel.For(item.Mesh, Quality.DetailDistanceSquared(Vector3.DistanceSquared(item.Center, _cullEye)));
            // an unlit material's pixels take no light at all
            _lightMasks[i] = item.Material.Unlit ? (byte)0 : _lights.Reach(item.Center, item.Radius);
        }
    }

    /// <summary>Crowd copies left out in the last frame because nearer ones hid them.</summary>
    public int HiddenCopies { get; private set; }

    // Coarse occlusion image: this many cells across, rows by the view's aspect.
    internal const int OcclusionWidth = 320;

    // An opaque group is drawn once per set of point lights its copies are reached by (in the
    // order the sets first come); a see-through one in one draw with every light any copy has,
    // as its copies blend in their order.
    private void DrawBatch(Mesh mesh, Material material, List<MeshCopy> instances)
    {
        var copies = CollectionsMarshal.AsSpan(instances);
        var first = copies[0].Lights;
        var all = first;
        var mixed = false;
        foreach (ref readonly var c in copies)
        {
            all |= c.Lights;
            mixed |= c.Lights != first;
        }
        if (!mixed || material.Transparent)
        {
            DrawCopies(mesh, material, copies, all, exact: false);
            return;
        }
        Span<bool> done = stackalloc bool[256];
        done.Clear();
        foreach (ref readonly var c in copies)
        {
            if (done[c.Lights])
                continue;
            done[c.Lights] = true;
            DrawCopies(mesh, material, copies, c.Lights, exact: true);
        }
    }

    // Draws the copies (with exact, only those reached by just the lights of the mask) as one instanced draw.
    private void DrawCopies(Mesh mesh, Material material, ReadOnlySpan<MeshCopy> copies, byte lights, bool exact)
    {
        UseLights(lights, merged: false, material.Unlit);
        var rlMesh = _gpu.Mesh(mesh);
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = _uniforms.SetMaterial(_lit, material, _gpu);
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = Rl.Color.White;
        if (_scratch.Length < copies.Length)
            _scratch = new Matrix4x4[BufferGrowth.Capacity(_scratch.Length, copies.Length)];
        // GL takes the column-vector matrices of the instances.
        var n = 0;
        foreach (ref readonly var c in copies)
        {
            if (!exact || c.Lights == lights)
                _scratch[n++] = Matrix4x4.Transpose(c.World);
        }
        fixed (Matrix4x4* p = _scratch)
            Rl.Raylib.DrawMeshInstanced(rlMesh, _material, p, n);
        DrawCalls++;
        InstancesDrawn += n;
        VerticesDrawn += (long)n * mesh.Vertices.Length;
    }

    private void DrawMerged(Material material, MergedBatch batch)
    {
        UseLights(batch.Lights, merged: true, material.Unlit);
        var tex = _uniforms.SetMaterial(_litMerged, material, _gpu);
        Rl.Rlgl.EnableShader(_litMerged.Id);
        // the same model-view-projection raylib gives an instanced draw
        var mvp = Rl.Raymath.MatrixMultiply(Rl.Rlgl.GetMatrixModelview(), Rl.Rlgl.GetMatrixProjection());
        Rl.Rlgl.SetUniformMatrix(_litMerged.Locs[(int)Rl.ShaderLocationIndex.MatrixMvp], mvp);
        Rl.Rlgl.ActiveTextureSlot(0);
        Rl.Rlgl.EnableTexture(tex.Id);
        DrawCalls += batch.Draw(_mergedAttributes);
        Rl.Rlgl.DisableTexture();
        Rl.Rlgl.DisableShader();
        InstancesDrawn += batch.Merger.CopyCount;
        VerticesDrawn += batch.Merger.Vertices.Length;
    }

    public void Dispose()
    {
        _post.Dispose();
        _crowd.Dispose();
        _programs.Dispose();
        _impostorDrawer.Dispose();
    }
}
