using System.Numerics;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>The gameplay camera rig "Camera": eases toward its target plus <see cref="Gap"/> and rests once there.</summary>
public sealed class PT_ChaseCamera : Component, IPausable
{
    public static readonly Vector3 GAP_FLOOR = new(0f, 4f, 0f);

    /// <summary>The framing of the title and of the start of a run; a resume does not return to it.</summary>
    public static readonly Vector3 GAP_START = new(0f, 5f, 0f);

    public static readonly Vector3 TITLE_POSITION = new(0f, 3.5f, 0f);

    private const float EASE_RATE = 2.5f;
    private const string CHASE_ROUTINE = "_chase";

    private FrameLoop? chase;

    public GameObject? target { get; private set; }

    public Vector3 Gap { get; set; } = GAP_FLOOR;

    protected override void OnCreate() => chase = new FrameLoop(ChaseStep);

    /// <summary>The title position, framing the start floor.</summary>
    public void init()
    {
        target = World.Find(FloorNames.Of(0));
        Transform.Position = TITLE_POSITION;
        Gap = GAP_START;
    }

    public void startMoveToTarget(GameObject target) => startMoveToTarget(target, GAP_FLOOR);

    public void startMoveToTarget(GameObject target, Vector3 gap)
    {
        this.target = target;
        Gap = gap;
        Restart();
    }

    private void Restart()
    {
        StopRoutine(CHASE_ROUTINE);
        StartRoutine(CHASE_ROUTINE, chase!.Restart());
    }

    private bool ChaseStep()
    {
        if (target is null || target.IsDestroyed)
        {
            return false;
        }

        var t = Math.Clamp(World.Time.DeltaTime * EASE_RATE, 0f, 1f);
        var current = Transform.Position;
        var goal = target.Transform.Position + Gap;
        var next = current + ((goal - current) * t);
        Transform.Position = next;
        return Vector3.Distance(next, goal) != 0f;
    }

    public void gameover() => StopRoutine(CHASE_ROUTINE);

    public void toPause() => StopRoutine(CHASE_ROUTINE);

    public void toResume()
    {
        if (Vector3.DistanceSquared(Gap, GAP_START) >= 1e-10f)
        {
            Restart();
        }
    }
}
