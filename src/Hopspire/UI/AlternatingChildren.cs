/*
 * Alternates registered children by toggling their active flags. SetGoPoint adds them, ChangePoint
 * steps PointIndex and swaps visibility, and OnClick makes the same step by hand and replays the
 * current clip from its start. Animator speed acts as the switch: it is held at 0 until a second
 * child is registered.
 */
using System.Collections.Generic;
using Hopspire.Engine;

namespace Hopspire.UI;

/// <summary>A set of alternative child objects of which one at a time is shown, cycled by the element's animation.</summary>
public sealed class AlternatingChildren : Component
{
    public int PointIndex { get; set; }
    public List<GameObject> Points { get; set; } = new();

    private Animator? _anim;

    protected override void OnCreate()
    {
        PointIndex = 0;
        // Replaces the list, so children must be registered after creation.
        Points = new List<GameObject>();
        _anim = GetComponent<Animator>();
        SetSpeed(0f);
    }

    public void SetGoPoint(GameObject go)
    {
        // Duplicates are judged by name, not by reference.
        foreach (var point in Points)
        {
            if (point.Name == go.Name)
            {
                return;
            }
        }

        Points.Add(go);
        // The first child keeps its visibility; later ones start hidden.
        if (Points.Count > 1)
        {
            SetSpeed(1f);
            go.SetActive(false);
        }
    }

    /// <summary>Hides the shown point and shows the next one; bound to the element's animation.</summary>
    public void ChangePoint()
    {
        if (Points.Count == 0)
        {
            return;
        }

        Points[PointIndex].SetActive(false);
        // Wraps around: with three children 0, 1, 2, then 0.
        PointIndex = (PointIndex + 1) % Points.Count;
        Points[PointIndex].SetActive(true);
    }

    public void OnClick()
    {
        ChangePoint();
        if (_anim is not null)
        {
            _anim.Play(_anim.GetCurrentStateInfo(0).Name, 0, 0f);
        }
    }

    public void UnsetGoPoint()
    {
        PointIndex = 0;
        Points.Clear();
        SetSpeed(0f);
    }

    public void ResetAnimation()
    {
        PointIndex = 0;
        SetSpeed(0f);
        GameObject.SetActive(false);
        GameObject.SetActive(true);
        SetSpeed(1f);
    }

    private void SetSpeed(float speed)
    {
        if (_anim is not null)
        {
            _anim.Speed = speed;
        }
    }
}
