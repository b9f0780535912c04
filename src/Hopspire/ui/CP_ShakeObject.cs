/*
 * Moves an object to random offsets around a rest position. shake starts it, OnUpdate picks a new
 * offset into vecCamPos and OnLateUpdate copies that to the transform. setup comes before shake,
 * as it gives the duration, width and axis; a duration of zero or less shakes until stop is
 * called.
 */
using System.Numerics;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>Shakes an object around its rest position, fading out over a set time or without end.</summary>
public sealed class CP_ShakeObject : Component
{
    public enum E_ACT_STATE
    {
        WAIT = 0,
        SHAKE = 1,
        MAX = 2,
    }

    public enum E_SHAKE_TYPE
    {
        ALL = 0,
        Vertical = 1,
        Horizontal = 2,
    }

    public E_ACT_STATE eState;
    public float fStartTime;
    public Vector3 vecOriginPos;
    public Vector3 vecCamPos;
    public Vector3 vecCamPosPrev;
    public E_SHAKE_TYPE eShakeType;
    public float fAnimTime;
    public float fShakingWidth;

    protected override void OnCreate()
    {
        eState = E_ACT_STATE.WAIT;
        vecOriginPos = Transform.LocalPosition;
        vecCamPos = vecCamPosPrev = vecOriginPos;
    }

    public void setup(float fAnimTime, float fShakingWidth, E_SHAKE_TYPE eShakeType)
    {
        this.fAnimTime = fAnimTime;
        this.fShakingWidth = fShakingWidth;
        this.eShakeType = eShakeType;
    }

    public void shake()
    {
        fStartTime = World.Time.Time;
        eState = E_ACT_STATE.SHAKE;
        Transform.LocalPosition = vecOriginPos;
    }

    public void stop() => eState = E_ACT_STATE.WAIT;

    /// <summary>
    /// At rest the object moves at once; during a shake OnUpdate uses the new origin from its next
    /// run.
    /// </summary>
    public void setPos_origin(Vector3 vecPos)
    {
        vecOriginPos = vecPos;
        if (eState == E_ACT_STATE.WAIT)
        {
            Transform.LocalPosition = vecPos;
            vecCamPos = vecPos;
        }
    }

    public bool isShake() => eState == E_ACT_STATE.SHAKE;

    protected override void OnUpdate()
    {
        if (eState != E_ACT_STATE.SHAKE)
        {
            return;
        }

        var r = InsideUnitSphere();
        if (fAnimTime <= 0f)
        {
            vecCamPos = vecOriginPos + (r * fShakingWidth);
            return;
        }

        // The strength falls evenly from 1 to 0: 0.5 seconds into a 2-second shake, k is 0.75 and
        // a width of 10 reaches 7.5 at most.
        var k = (fAnimTime - (World.Time.Time - fStartTime)) / fAnimTime;
        if (k <= 0f)
        {
            eState = E_ACT_STATE.WAIT;
            // Both positions are set to rest so that OnLateUpdate finds no difference and leaves
            // the object there.
            vecCamPos = vecCamPosPrev = vecOriginPos;
            Transform.LocalPosition = vecOriginPos;
            return;
        }

        // A one-axis shake moves only along its axis; the other coordinates keep their rest values.
        var offset = r * (k * fShakingWidth);
        offset = eShakeType switch
        {
            E_SHAKE_TYPE.Vertical => new Vector3(0f, offset.Y, 0f),
            E_SHAKE_TYPE.Horizontal => new Vector3(offset.X, 0f, 0f),
            _ => offset,
        };
        vecCamPos = vecOriginPos + offset;
    }

    protected override void OnLateUpdate()
    {
        // Compares squared distances, which spares a root: moves under 0.00001 units are not
        // written.
        if (Vector3.DistanceSquared(vecCamPos, vecCamPosPrev) >= 1e-10f)
        {
            Transform.LocalPosition = vecCamPos;
            vecCamPosPrev = vecCamPos;
        }
    }

    private Vector3 InsideUnitSphere()
    {
        var random = World.Random;
        while (true)
        {
            // Draws from a cube and rejects points outside the unit ball, which spreads them
            // evenly through the ball; about 52 percent pass, so a second try is common.
            var p = new Vector3(random.Range(-1f, 1f), random.Range(-1f, 1f), random.Range(-1f, 1f));
            if (p.LengthSquared() <= 1f)
            {
                return p;
            }
        }
    }
}
