/*
 * Moves an object randomly around OriginPosition while State is Shake. OnUpdate works out the next
 * place in CameraPosition, and OnLateUpdate copies it to the transform when it has changed. Setup
 * stores the duration, width and axis, and Shake starts the clock; a duration of zero or less
 * shakes until Stop is called.
 */
using System.Numerics;
using Hopspire.Engine;

namespace Hopspire.UI;

/// <summary>Shakes an object around its rest position, fading out over a set time or without end.</summary>
public sealed class ShakeObject : Component
{
    public enum ActState
    {
        Wait = 0,
        Shake = 1,
        Max = 2,
    }

    public enum ShakeType
    {
        All = 0,
        Vertical = 1,
        Horizontal = 2,
    }

    public ActState State { get; set; }
    public float StartTime { get; set; }
    public Vector3 OriginPosition { get; set; }
    public Vector3 CameraPosition { get; set; }
    public Vector3 CameraPositionPrevious { get; set; }
    public ShakeType CurrentShakeType { get; set; }
    public float AnimationTime { get; set; }
    public float ShakingWidth { get; set; }

    protected override void OnCreate()
    {
        State = ActState.Wait;
        // The rest position is read once here, so later moves of the object have to go through
        // SetPositionOrigin, or the next shake starts from the old place.
        OriginPosition = Transform.LocalPosition;
        CameraPosition = CameraPositionPrevious = OriginPosition;
    }

    public void Setup(float animationTime, float shakingWidth, ShakeType shakeType)
    {
        this.AnimationTime = animationTime;
        this.ShakingWidth = shakingWidth;
        this.CurrentShakeType = shakeType;
    }

    public void Shake()
    {
        StartTime = World.Time.Time;
        State = ActState.Shake;
        Transform.LocalPosition = OriginPosition;
    }

    public void Stop() => State = ActState.Wait;

    public void SetPositionOrigin(Vector3 position)
    {
        OriginPosition = position;
        // During a shake only the origin changes, and the next OnUpdate shakes around it.
        if (State == ActState.Wait)
        {
            Transform.LocalPosition = position;
            CameraPosition = position;
        }
    }

    public bool IsShake() => State == ActState.Shake;

    protected override void OnUpdate()
    {
        if (State != ActState.Shake)
        {
            return;
        }

        var r = InsideUnitSphere();
        if (AnimationTime <= 0f)
        {
            CameraPosition = OriginPosition + (r * ShakingWidth);
            return;
        }

        // The share of time left, falling from 1 to 0: with a duration of 2 and 0.5 seconds gone
        // it is 0.75, so a width of 10 gives offsets of up to 7.5.
        var k = (AnimationTime - (World.Time.Time - StartTime)) / AnimationTime;
        if (k <= 0f)
        {
            State = ActState.Wait;
            CameraPosition = CameraPositionPrevious = OriginPosition;
            Transform.LocalPosition = OriginPosition;
            return;
        }

        // A one-axis shake moves only along its axis; the other coordinates keep their rest values.
        var offset = r * (k * ShakingWidth);
        offset = CurrentShakeType switch
        {
            ShakeType.Vertical => new Vector3(0f, offset.Y, 0f),
            ShakeType.Horizontal => new Vector3(offset.X, 0f, 0f),
            _ => offset,
        };
        CameraPosition = OriginPosition + offset;
    }

    protected override void OnLateUpdate()
    {
        // Skips the write for moves shorter than 0.00001, so a resting object is left alone.
        if (Vector3.DistanceSquared(CameraPosition, CameraPositionPrevious) >= 1e-10f)
        {
            Transform.LocalPosition = CameraPosition;
            CameraPositionPrevious = CameraPosition;
        }
    }

    private Vector3 InsideUnitSphere()
    {
        var random = World.Random;
        while (true)
        {
            // Draws points in a cube until one falls inside the sphere, about every second try,
            // which spreads them evenly. The number of random values used therefore varies.
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
