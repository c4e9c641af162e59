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
/// material and each batch is one instanced draw.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly record struct Item(Mesh Mesh, Material Material, Matrix4x4 World, int Layer, Vector3 Center, float Radius);

    internal readonly record struct PointLight(Vector3 Position, Vector3 Color, float Range);

    private readonly GpuResources _gpu;
    private readonly ShaderUniforms _uniforms = new();
    private readonly List<Item> _items = new(4096);
    private readonly List<Camera> _cameras = new();
    private readonly List<CameraView> _views = new();
    private CameraView? _main;
    private readonly List<PointLight> _points = new();
    private readonly List<ImpostorDrawer.Item> _impostors = new();
    private readonly ImpostorDrawer _impostorDrawer;
    private ImpostorDrawer.Lighting _lighting;
    private readonly record struct Copy(Matrix4x4 World, Vector3 Center);

    private readonly record struct CrowdCopy(Mesh Mesh, Material Material, Matrix4x4 World, float Distance);

    private readonly Dictionary<(Mesh, Material), List<Copy>> _batches = new();
    private readonly OcclusionBuffer _occlusion = new();
    private CrowdCopy[] _crowd = new CrowdCopy[1024];
    private CrowdCopy[] _crowdSorted = new CrowdCopy[1024];
    private readonly List<int> _pendingOccluders = new();
    private int[] _bucketCounts = [];
    private readonly List<(Mesh, Material)> _order = new();
    private readonly Dictionary<(Material, int), MergedBatch> _merged = new();
    private readonly List<(Material, MergedBatch)>[] _bandOrder = Enumerable.Range(0, BandEdges.Length + 1).Select(_ => new List<(Material, MergedBatch)>()).ToArray();
    private readonly List<(Material Material, MergedBatch Batch)> _mergedOrder = new();
    private Light? _sun;
    private readonly LitPrograms _programs = new();
    private Rl.Shader _lit;
    private Rl.Shader _litMerged;
    private MergedAttributes _mergedAttributes;
    private Rl.Shader _postPlain;
    private Rl.Shader _postSmooth;
    private Rl.Shader _postBlur;
    private Rl.Material _material;
    // Drawing ahead, the scene goes into each image in turn, so one can be put on screen while the next is drawn.
    private readonly Rl.RenderTexture2D[] _targets = new Rl.RenderTexture2D[2];
    private int _drawn = -1;
    private Matrix4x4[] _scratch = new Matrix4x4[1024];

    /// <param name="wideSmoothing">FXAA with its wider reads along edges (off for a software GL, where they are dear).</param>
    public SceneRenderer(GpuResources gpu, bool wideSmoothing = true)
    {
        _gpu = gpu;
        _impostorDrawer = new ImpostorDrawer(gpu, _uniforms);
        _postPlain = LoadPost(Shaders.PostPlainFragment);
        _postSmooth = LoadPost(Shaders.PostSmoothFragment(wideSmoothing));
        _postBlur = LoadPost(Shaders.PostBlurFragment);
        _material = Rl.Raylib.LoadMaterialDefault();
    }

    private void UseProgram(LitProgram program)
    {
        _lit = program.Instanced;
        _litMerged = program.Merged;
        _mergedAttributes = program.Attributes;
        _material.Shader = _lit;
    }

    private static Rl.Shader LoadPost(string fragment)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(fragment + "\0");
        fixed (byte* f = bytes)
            return Rl.Raylib.LoadShaderFromMemory(null, (sbyte*)f);
    }

    // A (mesh, material) group is merged on the CPU when it has this many copies in view and each
    // copy is small; big or rare meshes stay instanced draws.
    internal const int MergeMinCopies = 8;
    internal const int MergeMaxVertices = 1024;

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
    public int ImagesDrawn { get; private set; }

    /// <summary>
    /// Walks the scene and works out on the processor what the main camera will draw (culling,
    /// the crowd's merge and occlusion, the pictures' quads), without touching the GL: under a
    /// software GL this runs while the GL still fills the frame before.
    /// </summary>
    public void Prepare(World world, int screenW, int screenH)
    {
        var t0 = Stopwatch.GetTimestamp();
        Collect(world);
        Times.Add(RenderPhase.Collect, Stopwatch.GetTimestamp() - t0);
        DrawCalls = 0;
        InstancesDrawn = 0;
        VerticesDrawn = 0;
        HiddenCopies = 0;
        _impostorDrawer.BeginFrame();
        _imageWidth = Math.Max(1, (int)(screenW * Quality.ResolutionScale));
        _imageHeight = Math.Max(1, (int)(screenH * Quality.ResolutionScale));
        _prepared = _main is { } main ? PrepareCamera(main, _imageWidth, _imageHeight) : null;
    }

    private int _imageWidth;
    private int _imageHeight;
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
        _impostorDrawer.CaptureSheets(_impostors);
        var (w, h) = (_imageWidth, _imageHeight);
        _drawn = ahead ? (_drawn + 1) % _targets.Length : 0;
        ImagesDrawn++;
        ref var target = ref _targets[_drawn];
        if (target.Texture.Width != w || target.Texture.Height != h)
        {
            if (target.Id != 0)
                Rl.Raylib.UnloadRenderTexture(target);
            target = Rl.Raylib.LoadRenderTexture(w, h);
            Rl.Raylib.SetTextureFilter(target.Texture, Rl.TextureFilter.Bilinear);
        }
        Rl.Raylib.BeginTextureMode(target);
        Rl.Raylib.ClearBackground(ToRl(_main?.Background ?? new Engine.Gui.Color(0, 0, 0)));
        Times.Add(RenderPhase.Draw, Stopwatch.GetTimestamp() - t1);
        if (_prepared is { } prepared)
            DrawPrepared(prepared);
        var t2 = Stopwatch.GetTimestamp();
        Rl.Raylib.EndTextureMode();
        Times.Add(RenderPhase.Draw, Stopwatch.GetTimestamp() - t2);
    }

    /// <summary>
    /// Puts the last scene image (or the one before it) on the screen through the post-process,
    /// then draws every other camera of the last walk over it (the held weapon), in order of depth.
    /// </summary>
    public void Compose(int screenW, int screenH, bool previous = false)
    {
        if (ImagesDrawn < (previous ? 2 : 1))
            return;
        var t0 = Stopwatch.GetTimestamp();
        var target = _targets[previous ? (_drawn + 1) % _targets.Length : _drawn];
        var blur = _main?.Blur == true;
        var fxaa = Quality.EdgeSmoothing && Quality.ResolutionScale >= 1f;
        var post = blur ? _postBlur : fxaa ? _postSmooth : _postPlain;
        _uniforms.Set(post, "texel", new Vector2(1f / target.Texture.Width, 1f / target.Texture.Height));
        // The screen's depth is cleared here; the scene image is drawn without depth, so the
        // overlay cameras start from an empty depth buffer.
        Rl.Raylib.ClearBackground(Rl.Color.Black);
        Rl.Raylib.BeginShaderMode(post);
        var src = new Rl.Rectangle(0, 0, target.Texture.Width, -target.Texture.Height);
        Rl.Raylib.DrawTexturePro(target.Texture, src, new Rl.Rectangle(0, 0, screenW, screenH), Vector2.Zero, 0, Rl.Color.White);
        Rl.Raylib.EndShaderMode();
        Times.Add(RenderPhase.Post, Stopwatch.GetTimestamp() - t0);
        foreach (var view in _views)
        {
            if (view != _main)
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
        var proj = Projection(cam.FieldOfView, w / (float)h, cam.NearClip, far);
        PrepareLighting(cam.Position, far);
        BuildBatches(cam.CullingMask, view * proj, far, cam.Position, w / (float)h);
        // tested against the walls, which BeginOcclusion puts in the image
        if (_impostors.Count > 0)
            BeginOcclusion();
        _impostorDrawer.Prepare(_impostors, cam.CullingMask, _cullPlanes, far, _occlusion, _lighting, CollectionsMarshal.AsSpan(_points)[.._pointCount]);
        Times.Add(RenderPhase.Batch, Stopwatch.GetTimestamp() - t0);
        return new PreparedCamera(view, proj, far, cam.Position);
    }

    private void DrawPrepared(in PreparedCamera cam)
    {
        var t1 = Stopwatch.GetTimestamp();
        Rl.Raylib.BeginMode3D(new Rl.Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60, Rl.CameraProjection.Perspective));
        Rl.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(cam.Projection));
        Rl.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.View));
        SetLighting(cam.Eye, cam.Far);
        // The crowd first, nearest band first: the room behind it then fails the depth test
        // before its pixels are shaded.
        foreach (var (material, batch) in _mergedOrder)
            DrawMerged(material, batch);
        foreach (var key in _order)
        {
            if (!key.Item2.Transparent)
                DrawBatch(key.Item1, key.Item2, _batches[key]);
        }
        // after the room, so the walls hide what stands behind them before it is shaded
        if (_impostorDrawer.Draw(_lighting.FogColor))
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

    // A perspective projection for the game's left-handed frame (+Z forward) into GL's clip space.
    internal static Matrix4x4 Projection(float fovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(fovDegrees * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2 * far * near / (far - near), 0);
    }

    // Roots per parallel collecting work item (a zombie is one root with a dozen parts).
    private const int RootsPerTask = 64;

    private readonly List<Gather> _gathers = new();
    private IReadOnlyList<SceneObject> _roots = [];
    private Vector3? _lodEye;
    private Action<int>? _collectTask;

    private void Collect(World world)
    {
        _items.Clear();
        _cameras.Clear();
        _points.Clear();
        _impostors.Clear();
        _sun = null;
        _roots = world.Roots;
        // pictures stand in for far crowd members as the main camera sees them
        _lodEye = world.FindWithTag(Camera.MainCameraTag) is { } eye ? eye.Position : null;
        var tasks = Math.Max(1, (_roots.Count + RootsPerTask - 1) / RootsPerTask);
        while (_gathers.Count < tasks)
            _gathers.Add(new Gather());
        // each work item walks whole roots, so no two threads touch one object's cached transform
        if (tasks < 2)
            CollectTask(0);
        else
            WorkerPool.Shared.For(tasks, _collectTask ??= CollectTask);
        // joined in root order: the same lists a walk on one thread makes
        for (var t = 0; t < tasks; t++)
        {
            var g = _gathers[t];
            _items.AddRange(g.Items);
            _cameras.AddRange(g.Cameras);
            _points.AddRange(g.Points);
            _impostors.AddRange(g.Impostors);
            _sun ??= g.Sun;
        }
        // cameras and the sun read once, for the main image and the overlays alike
        _views.Clear();
        foreach (var c in _cameras)
            _views.Add(CameraView.Of(c));
        _views.Sort((a, b) => a.Depth.CompareTo(b.Depth));
        _main = null;
        foreach (var v in _views)
        {
            if (v.IsMain)
            {
                _main = v;
                break;
            }
        }
        _main ??= _views.Count > 0 ? _views[0] : null;
        _sunDirection = _sun is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.2f)) : _sun.Owner.Forward;
        _sunColor = _sun is null ? new Vector3(0.6f) : new Vector3(_sun.Color.R, _sun.Color.G, _sun.Color.B) * _sun.Intensity;
    }

    private void CollectTask(int task)
    {
        var g = _gathers[task];
        g.Clear();
        g.Eye = _lodEye;
        var end = Math.Min(_roots.Count, (task + 1) * RootsPerTask);
        for (var i = task * RootsPerTask; i < end; i++)
            g.Visit(_roots[i]);
    }

    // What one walk over some roots found.
    private sealed class Gather
    {
        public readonly List<Item> Items = new();
        public readonly List<Camera> Cameras = new();
        public readonly List<PointLight> Points = new();
        public readonly List<ImpostorDrawer.Item> Impostors = new();
        public Light? Sun;
        public Vector3? Eye;

        public void Clear()
        {
            Impostors.Clear();
            Items.Clear();
            Cameras.Clear();
            Points.Clear();
            Sun = null;
        }

        public void Visit(SceneObject o) => Visit(o, true);

        // drawn: false below an object whose picture stands in for it (cameras and lights still count)
        private void Visit(SceneObject o, bool drawn)
        {
            if (!o.ActiveInHierarchy || o.IsDestroyed)
                return;
            var comps = o.Components;
            if (drawn && Eye is { } eye)
            {
                for (var i = 0; i < comps.Count; i++)
                {
                    if (comps[i] is Impostor { Enabled: true, Sheet: { } sheet } imp
                        && Vector3.DistanceSquared(o.Position, eye) > imp.Distance * imp.Distance
                        && imp.CurrentPose() is >= 0 and var pose)
                    {
                        Impostors.Add(new ImpostorDrawer.Item(sheet, o.LocalToWorld, pose, o.Layer));
                        drawn = false;
                        break;
                    }
                }
            }
            for (var i = 0; i < comps.Count; i++)
            {
                switch (comps[i])
                {
                    case MeshRenderer { Enabled: true, Mesh: { } mesh } r when drawn:
                        var m = o.LocalToWorld;
                        var localCenter = (mesh.BoundsMin + mesh.BoundsMax) / 2;
                        var center = Vector3.Transform(localCenter, m);
                        var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
                        var radius = (mesh.BoundsMax - mesh.BoundsMin).Length() / 2 * scale;
                        Items.Add(new Item(mesh, r.Material ?? DefaultMaterial, m, o.Layer, center, radius));
                        break;
                    case Camera { Enabled: true } c:
                        Cameras.Add(c);
                        break;
                    case Light { Enabled: true } l:
                        if (l.Kind == LightKind.Directional)
                            Sun ??= l;
                        else
                            Points.Add(new PointLight(o.Position, new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity, l.Range));
                        break;
                }
            }
            var children = o.Children;
            for (var i = 0; i < children.Count; i++)
                Visit(children[i], drawn);
        }
    }

    private static readonly Material DefaultMaterial = new("default");

    private void BuildBatches(int cullingMask, Matrix4x4 viewProj, float far, Vector3 eye, float aspect)
    {
        foreach (var list in _batches.Values)
            list.Clear();
        _order.Clear();
        ViewVolume.Planes(viewProj, _cullPlanes);
        _cullMask = cullingMask;
        _cullFar = far;
        _cullEye = eye;
        var n = _items.Count;
        if (_drawnMesh.Length < n)
            _drawnMesh = new Mesh?[BufferGrowth.Capacity(_drawnMesh.Length, n)];
        var tasks = (n + CullsPerTask - 1) / CullsPerTask;
        if (tasks < 2)
            CullTask(0);
        else
            WorkerPool.Shared.For(tasks, _cullTask ??= CullTask);
        // grouping stays in scene order, so the draws come out the same every frame
        for (var i = 0; i < n; i++)
        {
            if (_drawnMesh[i] is not { } mesh)
                continue;
            var item = _items[i];
            var key = (mesh, item.Material);
            if (!_batches.TryGetValue(key, out var list))
                _batches[key] = list = new List<Copy>();
            if (list.Count == 0)
                _order.Add(key);
            list.Add(new Copy(item.World, item.Center));
        }
        _occlusionViewProj = viewProj;
        _occlusionAspect = aspect;
        _occlusionBegun = false;
        MergeCrowds(eye);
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
        for (var i = 0; i < _items.Count; i++)
        {
            if (_drawnMesh[i] is { SolidBoxes.Count: > 0 } solid)
            {
                var world = _items[i].World;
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
    private Action<int>? _cullTask;

    // Culls a range of renderers against the layer mask, the draw distance and the view volume,
    // and picks the level of detail of each one kept (null: not drawn).
    private void CullTask(int task)
    {
        var end = Math.Min(_items.Count, (task + 1) * CullsPerTask);
        var planes = _cullPlanes;
        for (var i = task * CullsPerTask; i < end; i++)
        {
            var item = _items[i];
            _drawnMesh[i] = null;
            if (!Scene.Layers.InMask(item.Layer, _cullMask))
                continue;
            if (Vector3.Distance(item.Center, _cullEye) - item.Radius > _cullFar)
                continue;
            // Further off a crowd is drawn with each part's simpler stand-ins.
            if (ViewVolume.Holds(planes, item.Center, item.Radius))
                _drawnMesh[i] = DetailLevel.For(item.Mesh, Vector3.DistanceSquared(item.Center, _cullEye));
        }
    }

    /// <summary>Crowd copies left out in the last frame because nearer ones hid them.</summary>
    public int HiddenCopies { get; private set; }

    // Coarse occlusion image: this many cells across, rows by the view's aspect.
    internal const int OcclusionWidth = 320;

    // Occluders are added after each slice of this depth has been tested.
    private const float OcclusionSlice = 0.5f;

    // Moves the groups with many small copies into merged lists, one per material and distance
    // band, and fills those lists. Copies are taken nearest first: each is tested against the
    // bodies already taken (OcclusionBuffer) and left out when they hide it, and the bands are
    // drawn nearest first so the depth test throws away what is still hidden before shading.
    private void MergeCrowds(Vector3 eye)
    {
        foreach (var (_, batch) in _mergedOrder)
            batch.Merger.Clear();
        _mergedOrder.Clear();
        foreach (var band in _bandOrder)
            band.Clear();
        var kept = 0;
        var n = 0;
        var maxDistance = 0f;
        for (var i = 0; i < _order.Count; i++)
        {
            var key = _order[i];
            var (mesh, material) = key;
            var list = _batches[key];
            if (material.Transparent || list.Count < MergeMinCopies || mesh.Vertices.Length > MergeMaxVertices || !MeshMerger.CanMerge(mesh))
            {
                _order[kept++] = key;
                continue;
            }
            if (_crowd.Length < n + list.Count)
                Array.Resize(ref _crowd, BufferGrowth.Capacity(_crowd.Length, n + list.Count));
            foreach (var c in list)
            {
                var d = Vector3.Distance(c.Center, eye);
                maxDistance = MathF.Max(maxDistance, d);
                _crowd[n++] = new CrowdCopy(mesh, material, c.World, d);
            }
            list.Clear();
        }
        _order.RemoveRange(kept, _order.Count - kept);
        if (n == 0)
            return;

        // nearest first: a counting sort by slice
        var slices = (int)(maxDistance / OcclusionSlice) + 1;
        if (_bucketCounts.Length < slices + 1)
            _bucketCounts = new int[BufferGrowth.Capacity(_bucketCounts.Length, slices + 1)];
        Array.Clear(_bucketCounts, 0, slices + 1);
        for (var i = 0; i < n; i++)
            _bucketCounts[(int)(_crowd[i].Distance / OcclusionSlice) + 1]++;
        for (var b = 1; b <= slices; b++)
            _bucketCounts[b] += _bucketCounts[b - 1];
        if (_crowdSorted.Length < n)
            _crowdSorted = new CrowdCopy[_crowd.Length];
        for (var i = 0; i < n; i++)
            _crowdSorted[_bucketCounts[(int)(_crowd[i].Distance / OcclusionSlice)]++] = _crowd[i];

        BeginOcclusion();
        if (_testBoxes.Length < n)
        {
            _testBoxes = new ProjectedBox[_crowdSorted.Length];
            _occluderBoxes = new ProjectedBox[_crowdSorted.Length];
        }
        // every copy's bounds and core box on screen, on all cores; the tests and the filling of
        // the image then run in order, nearest slice first, and only read and write cells
        _projectCount = n;
        var tasks = (n + ProjectsPerTask - 1) / ProjectsPerTask;
        if (tasks < 2)
            ProjectTask(0);
        else
            WorkerPool.Shared.For(tasks, _projectTask ??= ProjectTask);
        var slice = -1;
        for (var i = 0; i < n; i++)
        {
            var s = (int)(_crowdSorted[i].Distance / OcclusionSlice);
            if (s != slice)
            {
                // copies in one slice are tested only against the nearer slices' bodies
                AddOccluders();
                slice = s;
            }
            Take(i);
        }
        _pendingOccluders.Clear();
        foreach (var band in _bandOrder)
            _mergedOrder.AddRange(band);
        foreach (var (_, batch) in _mergedOrder)
            batch.Merger.Build(eye);
    }

    // Copies per parallel projecting work item.
    private const int ProjectsPerTask = 256;

    private ProjectedBox[] _testBoxes = [];
    private ProjectedBox[] _occluderBoxes = [];
    private int _projectCount;
    private Action<int>? _projectTask;

    private void ProjectTask(int task)
    {
        var end = Math.Min(_projectCount, (task + 1) * ProjectsPerTask);
        for (var i = task * ProjectsPerTask; i < end; i++)
        {
            ref readonly var c = ref _crowdSorted[i];
            _occlusion.Project(c.Mesh.BoundsMin, c.Mesh.BoundsMax, c.World, out _testBoxes[i], outline: false);
            if (c.Mesh.Occluder is var (min, max))
                _occlusion.Project(min, max, c.World, out _occluderBoxes[i]);
        }
    }

    // A tested copy goes into its material and band's list unless it was hidden.
    private void Take(int i)
    {
        ref readonly var c = ref _crowdSorted[i];
        if (_occlusion.IsHidden(_testBoxes[i]))
        {
            HiddenCopies++;
            return;
        }
        var band = DistanceBand(c.Distance);
        if (!_merged.TryGetValue((c.Material, band), out var batch))
            _merged[(c.Material, band)] = batch = new MergedBatch();
        if (batch.Merger.CopyCount == 0)
            _bandOrder[band].Add((c.Material, batch));
        batch.Merger.Add(c.Mesh, c.World);
        if (c.Mesh.Occluder is not null)
            _pendingOccluders.Add(i);
    }

    private void AddOccluders()
    {
        foreach (var i in _pendingOccluders)
            _occlusion.AddBox(_occluderBoxes[i]);
        _pendingOccluders.Clear();
    }

    // Distance bands of merged crowds, in metres from the eye (the last band is open).
    private static readonly float[] BandEdges = [3f, 6f, 10f, 15f, 25f];

    internal static int DistanceBand(float distance)
    {
        var b = 0;
        while (b < BandEdges.Length && distance >= BandEdges[b])
            b++;
        return b;
    }

    private void DrawBatch(Mesh mesh, Material material, List<Copy> instances)
    {
        var rlMesh = _gpu.Mesh(mesh);
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = _uniforms.SetMaterial(_lit, material, _gpu);
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = Rl.Color.White;
        var n = instances.Count;
        if (_scratch.Length < n)
            _scratch = new Matrix4x4[BufferGrowth.Capacity(_scratch.Length, n)];
        // GL takes the column-vector matrices of the instances.
        for (var i = 0; i < n; i++)
            _scratch[i] = Matrix4x4.Transpose(instances[i].World);
        fixed (Matrix4x4* p = _scratch)
            Rl.Raylib.DrawMeshInstanced(rlMesh, _material, p, n);
        DrawCalls++;
        InstancesDrawn += n;
        VerticesDrawn += (long)n * mesh.Vertices.Length;
    }

    private void DrawMerged(Material material, MergedBatch batch)
    {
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

    private int _pointCount;
    private Vector3 _sortEye;
    private Comparison<PointLight>? _byDistance;

    // The nearest point lights, as many as the quality level allows, and the pictures' light.
    private void PrepareLighting(Vector3 eye, float far)
    {
        _sortEye = eye;
        _points.Sort(_byDistance ??= (a, b) => Vector3.DistanceSquared(a.Position, _sortEye).CompareTo(Vector3.DistanceSquared(b.Position, _sortEye)));
        _pointCount = Math.Min(_points.Count, Quality.PointLights);
        _lighting = new ImpostorDrawer.Lighting(eye, _sunDirection, _sunColor, (SkyAmbient + GroundAmbient) / 2, 1.6f / far, FogColor);
    }

    private void SetLighting(Vector3 eye, float far)
    {
        UseProgram(_programs.Get(_pointCount, Quality.Specular > 0));
        SetLighting(_lit, eye, far, _pointCount);
        SetLighting(_litMerged, eye, far, _pointCount);
    }

    private static readonly Vector3 SkyAmbient = new(0.30f, 0.32f, 0.38f);
    private static readonly Vector3 GroundAmbient = new(0.14f, 0.12f, 0.11f);
    private static readonly Vector3 FogColor = new(0.07f, 0.075f, 0.09f);

    private Vector3 _sunDirection;
    private Vector3 _sunColor;

    private void SetLighting(Rl.Shader shader, Vector3 eye, float far, int count)
    {
        _uniforms.Set(shader, "sunDir", _sunDirection);
        _uniforms.Set(shader, "sunColor", _sunColor);
        _uniforms.Set(shader, "skyAmbient", SkyAmbient);
        _uniforms.Set(shader, "groundAmbient", GroundAmbient);
        _uniforms.Set(shader, "viewPos", eye);
        _uniforms.Set(shader, "fogColor", FogColor);
        _uniforms.Set(shader, "fogDensity", 1.6f / far);
        _uniforms.Set(shader, "specular", Quality.Specular);
        var pos = stackalloc Vector4[Shaders.MaxPointLights];
        var col = stackalloc Vector4[Shaders.MaxPointLights];
        for (var i = 0; i < count; i++)
        {
            pos[i] = new Vector4(_points[i].Position, _points[i].Range);
            col[i] = new Vector4(_points[i].Color, 1);
        }
        if (count > 0)
        {
            _uniforms.Set(shader, "lightPos", pos, count);
            _uniforms.Set(shader, "lightColor", col, count);
        }
    }

    internal static Rl.Color ToRl(Engine.Gui.Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    // A colour channel of 0..1 as a byte, rounded.
    internal static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);

    public void Dispose()
    {
        foreach (var target in _targets)
        {
            if (target.Id != 0)
                Rl.Raylib.UnloadRenderTexture(target);
        }
        foreach (var batch in _merged.Values)
            batch.Dispose();
        _programs.Dispose();
        _impostorDrawer.Dispose();
        Rl.Raylib.UnloadShader(_postPlain);
        Rl.Raylib.UnloadShader(_postSmooth);
        Rl.Raylib.UnloadShader(_postBlur);
    }
}
