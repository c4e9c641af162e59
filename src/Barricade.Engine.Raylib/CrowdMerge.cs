using System.Numerics;
using Barricade.Engine.Rendering;
using Barricade.Engine.Threading;

namespace Barricade.Engine.Raylib;

/// <summary>
/// Moves the opaque groups of small meshes into merged lists, one per material and distance
/// band, and fills those lists. Copies are taken nearest first: each is tested against the bodies
/// already taken (the occlusion image) and left out when they hide it, and the bands are drawn
/// nearest first so the depth test throws away what is still hidden before shading.
/// </summary>
internal sealed class CrowdMerge : IDisposable
{
    // An opaque (mesh, material) group of small copies is merged on the CPU however few they are
    // (one draw per material and band instead of one per group); big meshes stay instanced draws.
    internal const int MergeMaxVertices = 1024;

    // Occluders are added after each slice of this depth has been tested.
    private const float OcclusionSlice = 0.5f;

    // Copies per parallel projecting work item.
    private const int ProjectsPerTask = 256;

    // Distance bands of merged crowds, in metres from the eye (the last band is open).
    private static readonly float[] BandEdges = [3f, 6f, 10f, 15f, 25f];

    private readonly record struct CrowdCopy(Mesh Mesh, Material Material, Matrix4x4 World, float Distance, byte Lights);

    private readonly OcclusionBuffer _occlusion;
    private CrowdCopy[] _crowd = new CrowdCopy[1024];
    private CrowdCopy[] _crowdSorted = new CrowdCopy[1024];
    private readonly List<int> _pendingOccluders = new();
    private int[] _bucketCounts = [];
    private readonly Dictionary<(Material, int), MergedBatch> _merged = new();
    private readonly List<(Material, MergedBatch)>[] _bandOrder = Enumerable.Range(0, BandEdges.Length + 1).Select(_ => new List<(Material, MergedBatch)>()).ToArray();
    private readonly List<(Material Material, MergedBatch Batch)> _mergedOrder = new();
    private ProjectedBox[] _testBoxes = [];
    private ProjectedBox[] _occluderBoxes = [];
    private int _projectCount;
    private Action<int>? _projectTask;
    private int _hidden;

    /// <param name="occlusion">The camera's occlusion image, shared with the far crowd's pictures.</param>
    public CrowdMerge(OcclusionBuffer occlusion) => _occlusion = occlusion;

    /// <summary>The merged lists of the last camera, in drawing order (nearest band first).</summary>
    public List<(Material Material, MergedBatch Batch)> Batches => _mergedOrder;

    internal static int DistanceBand(float distance)
    {
        var b = 0;
        while (b < BandEdges.Length && distance >= BandEdges[b])
            b++;
        return b;
    }

    /// <summary>
    /// Takes the mergeable groups out of <paramref name="order"/> (their lists in
    /// <paramref name="batches"/> are emptied) into the merged lists. <paramref name="beginOcclusion"/>
    /// starts the occlusion image with the walls before the first test.
    /// </summary>
    /// <returns>The copies left out because nearer ones hid them.</returns>
    public int Merge(List<(Mesh, Material)> order, Dictionary<(Mesh, Material), List<MeshCopy>> batches, Vector3 eye, Action beginOcclusion)
    {
        foreach (var (_, batch) in _mergedOrder)
        {
            batch.Merger.Clear();
            batch.Lights = 0;
        }
        _mergedOrder.Clear();
        foreach (var band in _bandOrder)
            band.Clear();
        var kept = 0;
        var n = 0;
        var maxDistance = 0f;
        for (var i = 0; i < order.Count; i++)
        {
            var key = order[i];
            var (mesh, material) = key;
            var list = batches[key];
            if (material.Transparent || mesh.Vertices.Length > MergeMaxVertices || !MeshMerger.CanMerge(mesh))
            {
                order[kept++] = key;
                continue;
            }
            if (_crowd.Length < n + list.Count)
                Array.Resize(ref _crowd, BufferGrowth.Capacity(_crowd.Length, n + list.Count));
            foreach (var c in list)
            {
                var d = Vector3.Distance(c.Center, eye);
                maxDistance = MathF.Max(maxDistance, d);
                _crowd[n++] = new CrowdCopy(mesh, material, c.World, d, c.Lights);
            }
            list.Clear();
        }
        order.RemoveRange(kept, order.Count - kept);
        if (n == 0)
            return 0;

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

        beginOcclusion();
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
        _hidden = 0;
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
        return _hidden;
    }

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
            _hidden++;
            return;
        }
        var band = DistanceBand(c.Distance);
        if (!_merged.TryGetValue((c.Material, band), out var batch))
            _merged[(c.Material, band)] = batch = new MergedBatch();
        if (batch.Merger.CopyCount == 0)
            _bandOrder[band].Add((c.Material, batch));
        batch.Merger.Add(c.Mesh, c.World);
        batch.Lights |= c.Lights;
        if (c.Mesh.Occluder is not null)
            _pendingOccluders.Add(i);
    }

    private void AddOccluders()
    {
        foreach (var i in _pendingOccluders)
            _occlusion.AddBox(_occluderBoxes[i]);
        _pendingOccluders.Clear();
    }

    public void Dispose()
    {
        foreach (var batch in _merged.Values)
            batch.Dispose();
    }
}
