/*
 * Rotates through the objects given to setGoPoint, with nPointIdx marking the one on show. The
 * animator stands still until a second object arrives, because a single one has nothing to
 * alternate with. SetSpeed does nothing when the element has no animator.
 */
using System.Collections.Generic;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>A set of alternative child objects of which one at a time is shown, cycled by the element's animation.</summary>
public sealed class CP_UI_Point : Component
{
    public int nPointIdx;
    public List<GameObject> listPoint = new();

    private Animator? anim;

    protected override void OnCreate()
    {
        nPointIdx = 0;
        listPoint = new List<GameObject>();
        anim = GetComponent<Animator>();
        SetSpeed(0f);
    }

    public void setGoPoint(GameObject go)
    {
        // Names serve as identity, so a second object with the same name is ignored.
        foreach (var point in listPoint)
        {
            if (point.Name == go.Name)
            {
                return;
            }
        }

        listPoint.Add(go);
        // The first object keeps its active state; later ones start hidden and wait their turn.
        if (listPoint.Count > 1)
        {
            SetSpeed(1f);
            go.SetActive(false);
        }
    }

    /// <summary>Hides the shown point and shows the next one; bound to the element's animation.</summary>
    public void chengePoint()
    {
        if (listPoint.Count == 0)
        {
            return;
        }

        listPoint[nPointIdx].SetActive(false);
        // With three objects the index runs 0, 1, 2, 0. A lone object is hidden and shown again.
        nPointIdx = (nPointIdx + 1) % listPoint.Count;
        listPoint[nPointIdx].SetActive(true);
    }

    public void onClick()
    {
        chengePoint();
        if (anim is not null)
        {
            // Restarts the current state from time zero, so the next animated change is counted
            // from the click.
            anim.Play(anim.GetCurrentStateInfo(0).Name, 0, 0f);
        }
    }

    public void unsetGoPoint()
    {
        nPointIdx = 0;
        listPoint.Clear();
        SetSpeed(0f);
    }

    public void resetAnimation()
    {
        nPointIdx = 0;
        SetSpeed(0f);
        GameObject.SetActive(false);
        GameObject.SetActive(true);
        SetSpeed(1f);
    }

    private void SetSpeed(float speed)
    {
        if (anim is not null)
        {
            anim.Speed = speed;
        }
    }
}
