using System.Numerics;
using Hopspire.Engine;

namespace Hopspire.Gameplay;

/// <summary>The gameplay camera rig "Camera": eases toward its target plus <see cref="Gap"/> and rests once there.</summary>
public sealed class ChaseCamera : Component, IPausable
{
    public static readonly Vector3 GapFloor = new(0f, 4f, 0f);

    /// <summary>The framing of the title and of the start of a run; a resume does not return to it.</summary>
    public static readonly Vector3 GapStart = new(0f, 5f, 0f);

    public static readonly Vector3 TitlePosition = new(0f, 3.5f, 0f);

    private const float EaseRate = 2.5f;
    private const string ChaseRoutine = "_chase";

    private FrameLoop? _chase;

    public GameObject? Target { get; private set; }

    public Vector3 Gap { get; set; } = GapFloor;

    protected override void OnCreate() => _chase = new FrameLoop(ChaseStep);

    /// <summary>The title position, framing the start floor.</summary>
    public void Init()
    {
        Target = World.Find(FloorNames.Of(0));
        Transform.Position = TitlePosition;
        Gap = GapStart;
    }

    public void StartMoveToTarget(GameObject target) => StartMoveToTarget(target, GapFloor);

    public void StartMoveToTarget(GameObject target, Vector3 gap)
    {
        this.Target = target;
        Gap = gap;
        Restart();
    }

    private void Restart()
    {
        StopRoutine(ChaseRoutine);
        StartRoutine(ChaseRoutine, _chase!.Restart());
    }

    private bool ChaseStep()
    {
        if (Target is null || Target.IsDestroyed)
        {
            return false;
        }

        var t = Math.Clamp(World.Time.DeltaTime * EaseRate, 0f, 1f);
        var current = Transform.Position;
        var goal = Target.Transform.Position + Gap;
        var next = current + ((goal - current) * t);
        Transform.Position = next;
        return Vector3.Distance(next, goal) != 0f;
    }

    public void GameOver() => StopRoutine(ChaseRoutine);

    public void ToPause() => StopRoutine(ChaseRoutine);

    public void ToResume()
    {
        if (Vector3.DistanceSquared(Gap, GapStart) >= 1e-10f)
        {
            Restart();
        }
    }
}
