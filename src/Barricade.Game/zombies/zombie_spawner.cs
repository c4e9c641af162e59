using System.Numerics;
using Barricade.Engine.Audio;
using Barricade.Engine.Scene;

namespace Barricade.Game.Zombies;

/// <summary>
/// Creates the zombies in waves: each burst copies the zombie template once at every spawn point.
/// A wave's level sets its number of bursts and the interval between them; after the last burst
/// and a short pause the level rises by 3 (while it is 19 or less) and the next wave starts.
/// Everything counts physics steps; the interval and the pause lose 0.1 per step.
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
            SpawnBurst();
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

    private void SpawnBurst()
    {
        if (zombie is null || spawnPoints is null)
            return;
        foreach (var point in spawnPoints)
        {
            // A removed spawn point counts as an empty entry.
            if (point is { IsDestroyed: false })
                World.Instantiate(zombie, point.Position, Quaternion.Identity);
        }
    }
}
