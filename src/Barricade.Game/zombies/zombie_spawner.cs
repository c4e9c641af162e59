using System.Numerics;
using Barricade.Engine.Audio;
using Barricade.Engine.Scene;

namespace Barricade.Game.Zombies;

/// <summary>
/// Creates the zombies in waves: each burst copies the zombie template once at every spawn point.
/// A wave's level sets its number of bursts and the interval between them; after the last burst
/// and a short pause the level rises by 3 (while it is 19 or less) and the next wave starts.
/// Everything counts physics steps; the interval and the pause lose 0.1 per step.
/// The crowd is bounded: a burst that would take the living zombies past <see cref="maxAlive"/>
/// waits until enough of them have died, so memory stays flat however long the fight runs.
/// </summary>
public sealed class zombie_spawner : Component
{
    public int zmMultiplayer = 5;
    public float speedDecrement = 10f;
    public float maxSpawnSpeed = 200f;
    private float spawnSpeed;
    private float _spawnSpeed;
    public int spawnLevel = 1;
    private int zmCount;
    private int _zmCount;
    public float waitTime = 1f;
    private float _waitTime;
    public SceneObject? zombie;
    public AudioClip? lvlSound;
    public SceneObject?[] spawnPoints = [];

    /// <summary>The wave the spawner is in: 1 for the first, one more at every level change.</summary>
    public int Wave { get; private set; }

    /// <summary>The most zombies alive at once; a burst that would pass it waits.</summary>
    public int maxAlive = DefaultMaxAlive;

    /// <summary>The ceiling's default: the largest crowd that keeps real time on the build machine.</summary>
    public const int DefaultMaxAlive = 10_000;

    // The copies this spawner made that may still live, each with its use of the copy (copies are
    // pooled: a removed zombie comes back as a new one); the dead, the removed and the reused are
    // dropped when the count is asked for.
    private readonly List<(SceneObject Body, zombie_controller? Controller, int Use)> _alive = new();

    // Removed zombies wait here for the next spawn, so a long fight makes no garbage.
    private CopyPool? _pool;

    /// <summary>The removed zombies waiting for the next spawns (null before the first spawn).</summary>
    public CopyPool? Pool => _pool;

    /// <summary>How many of this spawner's zombies are alive now.</summary>
    public int AliveCount
    {
        get
        {
            for (var i = _alive.Count - 1; i >= 0; i--)
            {
                var (body, controller, use) = _alive[i];
                if (!body.IsDestroyed && body.Reuses == use && (controller is null || controller.health >= 1))
                    continue;
                // Swap-remove: order does not matter for a count.
                _alive[i] = _alive[^1];
                _alive.RemoveAt(_alive.Count - 1);
            }
            return _alive.Count;
        }
    }

    protected override void OnStart() => setLevel();

    /// <summary>Starts a wave at the current level, with the level sound.</summary>
    public void setLevel()
    {
        Wave++;
        zmCount = _zmCount = zmMultiplayer * spawnLevel;
        // Single precision in this order: the interval can reach 0 or below at high levels.
        spawnSpeed = _spawnSpeed = maxSpawnSpeed + speedDecrement - speedDecrement * spawnLevel;
        _waitTime = waitTime;
        World.Audio.PlayAtPoint(lvlSound, Owner.Position);
    }

    protected override void OnFixedStep()
    {
        if (_zmCount >= 1)
        {
            if (_spawnSpeed > 0f)
            {
                _spawnSpeed -= 0.1f;
                return;
            }
            // At the ceiling the burst waits, the countdown staying run out, until zombies die.
            if (!SpawnBurst())
                return;
            _zmCount--;
            _spawnSpeed = spawnSpeed;
            return;
        }
        if (_waitTime > 0f)
        {
            _waitTime -= 0.1f;
            return;
        }
        if (spawnLevel <= 19)
            spawnLevel += 3;
        setLevel();
    }

    // False when the burst would pass the ceiling and has to wait.
    private bool SpawnBurst()
    {
        if (zombie is null || spawnPoints is null)
            return true;
        var burst = 0;
        foreach (var point in spawnPoints)
        {
            if (point is { IsDestroyed: false })
                burst++;
        }
        if (burst > 0 && AliveCount + burst > maxAlive)
            return false;
        foreach (var point in spawnPoints)
        {
            // A removed spawn point counts as an empty entry.
            if (point is { IsDestroyed: false })
                SpawnAt(point.Position);
        }
        return true;
    }

    /// <summary>Creates one zombie at the point (no rotation; a removed one used again when there is one) and counts it towards the ceiling.</summary>
    public SceneObject? SpawnAt(Vector3 position)
    {
        if (zombie is null)
            return null;
        if (_pool?.Template != zombie)
            _pool = new CopyPool(zombie);
        var copy = _pool.Take(position, Quaternion.Identity);
        _alive.Add((copy, copy.GetComponent<zombie_controller>(), copy.Reuses));
        return copy;
    }
}
