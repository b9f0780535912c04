using System.Collections.Generic;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Engine;

namespace Hopspire.Gameplay;

/// <summary>
/// The rising wave below the tower. It eases toward one unit below its target point and ends the run once the avatar
/// is no more than two units above it; every few seconds it returns the floors far below it to the pool.
/// </summary>
public sealed class Wave : Component, IPausable
{
    public const float CatchHeight = 2f;
    private const string ChaseRoutine = "_chase";
    private const string CleanupRoutine = "_cleanUp";

    private FrameLoop? _chase;

    public Transform? TransformCache { get; private set; }

    /// <summary>The target point; only its y is used.</summary>
    public Vector3 TargetPosition { get; private set; }

    public GameObject? PlayerObject { get; private set; }

    /// <summary>Easing rate per second.</summary>
    public float Speed { get; set; } = 0.8f;

    /// <summary>Floors lower than this below the wave are returned to the pool.</summary>
    public float DestroyDistance { get; set; } = 5f;

    /// <summary>Seconds between clean-up passes.</summary>
    public float DestroyInterval { get; set; } = 5f;

    protected override void OnCreate() => _chase = new FrameLoop(ChaseStep);

    protected override void OnStart()
    {
        TransformCache = Transform;
        StartRoutine(CleanupRoutine, CleanUp());
    }

    /// <summary>Starts (or restarts) the chase of the avatar.</summary>
    public void StartMove()
    {
        PlayerObject = World.FindWithTag(Player.PlayerTag);
        if (PlayerObject is not null)
        {
            TargetPosition = PlayerObject.Transform.Position;
        }

        StopRoutine(ChaseRoutine);
        StartRoutine(ChaseRoutine, _chase!.Restart());
    }

    /// <summary>The clean-up passes start again from now (the run's first frame), every <see cref="DestroyInterval"/> seconds.</summary>
    public void RestartCleanUp()
    {
        StopRoutine(CleanupRoutine);
        StartRoutine(CleanupRoutine, CleanUp());
    }

    public void SetTargetFloor(Vector3 targetPosition) => this.TargetPosition = targetPosition;

    private bool ChaseStep()
    {
        var t = Math.Clamp(Speed * World.Time.DeltaTime, 0f, 1f);
        var current = Transform.Position;
        var goal = new Vector3(0f, TargetPosition.Y - 1f, 0f);
        var next = current + ((goal - current) * t);
        Transform.Position = next;
        if (PlayerObject is not null && PlayerObject.Transform.Position.Y <= next.Y + CatchHeight)
        {
            StopRoutine(CleanupRoutine);
            World.Require<StageManager>().GameOver();
            return false;
        }

        return true;
    }

    private IEnumerator<Wait> CleanUp()
    {
        while (true)
        {
            var limit = Transform.Position.Y - DestroyDistance;
            var floors = World.Require<StageManager>().Transform.Children;
            for (var i = 0; i < floors.Count; i++)
            {
                var floor = floors[i];
                if (floor.Position.Y < limit)
                {
                    floor.GameObject.SetActive(false);
                }
            }

            yield return Wait.Seconds(DestroyInterval);
        }
    }

    public void ToPause()
    {
        if (PlayerObject is not null)
        {
            StopRoutine(ChaseRoutine);
        }
    }

    public void ToResume()
    {
        if (PlayerObject is not null)
        {
            StopRoutine(ChaseRoutine);
            StartRoutine(ChaseRoutine, _chase!.Restart());
        }
    }
}
