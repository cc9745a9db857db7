using System.Collections;
using System.Numerics;
using Platform.Core;

namespace Game.Scripts.Behaviours;

/// <summary>
/// Releases boulders at random intervals while switched on. At each check it measures how far the player is along z;
/// if the player is within 15 units it parks for the rest of the race.
/// </summary>
public sealed class ObstacleSpawner : Component
{
    public const float ParkDistance = 15f;

    private Routine? _spawnRoutine;

    public ObjectTemplate? boulderTemplate { get; set; }

    /// <summary>Seconds between two boulders, drawn uniformly, both ends included.</summary>
    public (float Low, float High) spawnInterval { get; set; } = (2f, 4f);

    public bool _enabled { get; set; }

    /// <summary>True once a check found the player within reach; no more boulders come from here.</summary>
    public bool IsParked { get; private set; }

    public void Init()
    {
    }

    /// <summary>Switches the spawner on (starting its routine) or off (taking effect at its next check).</summary>
    public void Toggle(bool toggle)
    {
        _enabled = toggle;
        if (toggle)
        {
            StartSpawning();
        }
    }

    /// <summary>Sets the flag and starts the spawn routine, replacing one that may still run.</summary>
    public void StartSpawning()
    {
        _enabled = true;
        StopRoutine(_spawnRoutine);
        _spawnRoutine = StartRoutine(SpawnRoutine());
    }

    public void Dispose() => _enabled = false;

    public IEnumerator SpawnRoutine()
    {
        while (true)
        {
            if (!_enabled)
            {
                yield break;
            }

            float d = MathF.Abs(PlayerZ() - Transform.Position.Z);
            if (!(d > ParkDistance))
            {
                IsParked = true;
            }

            // d is captured: if the player was near, this wait never ends.
            yield return Wait.Until(() => d > ParkDistance);

            if (boulderTemplate is not null)
            {
                SceneObject boulder = Engine.Instantiate(boulderTemplate, Transform);
                boulder.Transform.LocalPosition = Vector3.Zero;
                boulder.GetComponent<BoulderBehaviour>()?.Init();
            }

            yield return Wait.Seconds(GameRandom.Range(spawnInterval.Low, spawnInterval.High));
        }
    }

    private static float PlayerZ() => PlayerController.Instance is { } player ? player.Transform.Position.Z : float.PositiveInfinity;
}
