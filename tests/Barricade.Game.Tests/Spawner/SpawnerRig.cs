using System.Numerics;
using Barricade.Engine.Audio;
using Barricade.Engine.Hosting;
using Barricade.Engine.Scene;
using Barricade.Game.Zombies;

namespace Barricade.Game.Tests.Spawner;

/// <summary>Records, in its own order of creation, every zombie copy made from the template.</summary>
public sealed class SpawnLog
{
    public readonly List<(long Step, SceneObject Zombie)> Spawned = new();
}

/// <summary>Put on the zombie template: each copy reports itself when it loads.</summary>
public sealed class SpawnProbe : Component
{
    public SpawnLog? Log;

    protected override void OnLoad() => Log?.Spawned.Add((World.Time.StepCount + 1, Owner));
}

/// <summary>
/// An arena with only a spawner, its spawn points and a zombie template. Runs one physics step at
/// a time and notes the step of every burst and of every wave start (the level sound).
/// </summary>
public sealed class SpawnerRig : IDisposable
{
    public static readonly Vector3 SpawnerAt = new(0f, 0f, -5f);

    public readonly GameHost Host = GameHost.CreateHeadless();
    public readonly SpawnLog Log = new();
    public readonly AudioClip LevelSound = new("lvl_up", new float[441]);
    public readonly List<long> WaveStarts = new();
    public zombie_spawner Spawner = null!;
    public SceneObject[] Points = [];

    public SpawnerRig(Action<zombie_spawner>? tune = null, Vector3[]? points = null)
    {
        points ??= [new(10f, 0f, 0f), new(-10f, 0f, 0f)];
        Host.RegisterScene("arena", w =>
        {
            var template = w.CreateTemplate("zombie");
            template.Tag = "zombie";
            template.AddComponent<SpawnProbe>().Log = Log;
            w.CreateTemplate("mesh_Head", template);

            Points = new SceneObject[points.Length];
            for (var i = 0; i < points.Length; i++)
            {
                Points[i] = w.CreateObject("spawn" + i);
                Points[i].Position = points[i];
            }

            var o = w.CreateObject("spawner");
            o.Position = SpawnerAt;
            Spawner = o.AddComponent<zombie_spawner>();
            Spawner.zombie = template;
            Spawner.lvlSound = LevelSound;
            Spawner.spawnPoints = Points;
            tune?.Invoke(Spawner);
        });
        Host.LoadScene("arena");
    }

    /// <summary>Physics steps at which at least one zombie was created.</summary>
    public IEnumerable<long> BurstSteps => Log.Spawned.Select(s => s.Step).Distinct();

    public int ZombiesAlive => Host.Scene.FindAll("zombie(Clone)").Count;

    /// <summary>Runs physics steps one by one, noting each wave start by the step it came in.</summary>
    public void RunSteps(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            var heard = LevelSounds;
            Host.RunPhysicsSteps(1);
            // The first wave starts at first activation, in the frame of step 1.
            if (LevelSounds > heard)
                WaveStarts.Add(Host.Time.StepCount);
        }
    }

    /// <summary>How many bursts came after each wave start (a wave's bursts lie before the next start).</summary>
    public List<int> BurstsPerWave()
    {
        var bursts = BurstSteps.ToList();
        var counts = new List<int>();
        for (var w = 0; w < WaveStarts.Count; w++)
        {
            var from = WaveStarts[w];
            var to = w + 1 < WaveStarts.Count ? WaveStarts[w + 1] : long.MaxValue;
            counts.Add(bursts.Count(s => s >= from && s < to));
        }
        return counts;
    }

    private int LevelSounds => Host.Sounds.Count(s => s.Clip == LevelSound.Name);

    public void Dispose() => Host.Dispose();
}
