using System.Collections.Generic;
using System.Numerics;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>
/// The rising wave below the tower. It eases toward one unit below its target point and ends the run once the avatar
/// is no more than two units above it; every few seconds it returns the floors far below it to the pool.
/// </summary>
public sealed class PT_Wave : Component, IPausable
{
    public const float CATCH_HEIGHT = 2f;
    private const string CHASE_ROUTINE = "_chase";
    private const string CLEANUP_ROUTINE = "_cleanUp";

    private FrameLoop? chase;

    public Transform? transformCache { get; private set; }

    /// <summary>The target point; only its y is used.</summary>
    public Vector3 targetPos { get; private set; }

    public GameObject? player { get; private set; }

    /// <summary>Easing rate per second.</summary>
    public float speed { get; set; } = 0.8f;

    /// <summary>Floors lower than this below the wave are returned to the pool.</summary>
    public float destroyDistance { get; set; } = 5f;

    /// <summary>Seconds between clean-up passes.</summary>
    public float destroyInterval { get; set; } = 5f;

    protected override void OnCreate() => chase = new FrameLoop(ChaseStep);

    protected override void OnStart()
    {
        transformCache = Transform;
        StartRoutine(CLEANUP_ROUTINE, CleanUp());
    }

    /// <summary>Starts (or restarts) the chase of the avatar.</summary>
    public void startMove()
    {
        player = World.FindWithTag(PT_Player.TAG);
        if (player is not null)
        {
            targetPos = player.Transform.Position;
        }

        StopRoutine(CHASE_ROUTINE);
        StartRoutine(CHASE_ROUTINE, chase!.Restart());
    }

    public void setTargetFloor(Vector3 targetPos) => this.targetPos = targetPos;

    private bool ChaseStep()
    {
        var t = Math.Clamp(speed * World.Time.DeltaTime, 0f, 1f);
        var current = Transform.Position;
        var goal = new Vector3(0f, targetPos.Y - 1f, 0f);
        var next = current + ((goal - current) * t);
        Transform.Position = next;
        if (player is not null && player.Transform.Position.Y <= next.Y + CATCH_HEIGHT)
        {
            StopRoutine(CLEANUP_ROUTINE);
            PT_StageMgr.getInstance?.gameover();
            return false;
        }

        return true;
    }

    private IEnumerator<Wait> CleanUp()
    {
        while (true)
        {
            var stage = PT_StageMgr.getInstance?.Transform;
            if (stage is not null)
            {
                var limit = Transform.Position.Y - destroyDistance;
                var floors = stage.Children;
                for (var i = 0; i < floors.Count; i++)
                {
                    var floor = floors[i];
                    if (floor.Position.Y < limit)
                    {
                        floor.GameObject.SetActive(false);
                    }
                }
            }

            yield return Wait.Seconds(destroyInterval);
        }
    }

    public void toPause()
    {
        if (player is not null)
        {
            StopRoutine(CHASE_ROUTINE);
        }
    }

    public void toResume()
    {
        if (player is not null)
        {
            StopRoutine(CHASE_ROUTINE);
            StartRoutine(CHASE_ROUTINE, chase!.Restart());
        }
    }
}
