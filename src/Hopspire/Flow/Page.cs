using System.Collections.Generic;
using Hopspire.Data;
using Hopspire.Engine;
using Hopspire.UI;

namespace Hopspire.Flow;

/// <summary>
/// Base of the pages of a scene. Collects the page's animated parts (objects with a <see cref="DrawStyle"/>) when
/// it starts and plays their in and out animations as a group; the derived page drives its own phases with it.
/// </summary>
public abstract class Page : Component
{
    public enum Phase
    {
        None = 0,
        Setup = 1,
        Ads = 2,
        ActIn = 3,
        Draw = 4,
        ActOut = 5,
        Hide = 6,
    }

    public Phase CurrentPhase { get; set; }

    public List<GameObject>? UiParts { get; set; }

    /// <summary>The page's key, one of <see cref="PageNames"/>: its object's name while it is shown.</summary>
    public abstract string PageKey { get; }

    /// <summary>Derived pages call this at the end of their own creation hook.</summary>
    protected override void OnCreate()
    {
        UiParts = new List<GameObject>();
        GameObject.Name = PageKey;
    }

    /// <summary>Collects and hides the parts: a part found hides its subtree, so parts nested in it move with it.</summary>
    protected override void OnStart()
    {
        var root = World.Find(PageKey) ?? GameObject;
        if (UiParts is not { } parts)
        {
            return;
        }

        GameUtility.ActAllObject(root, go =>
        {
            if (go.ActiveInHierarchy && go.GetComponent<DrawStyle>() is not null)
            {
                parts.Add(go);
                go.SetActive(false);
            }
        }, true);
    }

    public void AddParts(GameObject parts) => UiParts?.Add(parts);

    public void UpdateActIn()
    {
        if (UiParts is { } parts)
        {
            for (var i = 0; i < parts.Count; i++)
            {
                Style(parts[i])?.StartActIn();
            }
        }

        CurrentPhase = Phase.Draw;
    }

    public void UpdateActOut()
    {
        if (UiParts is { } parts)
        {
            for (var i = parts.Count - 1; i >= 0; i--)
            {
                Style(parts[i])?.StartActOut();
            }
        }

        CurrentPhase = Phase.Hide;
    }

    public void DrawNatural()
    {
        if (UiParts is { } parts)
        {
            for (var i = 0; i < parts.Count; i++)
            {
                Style(parts[i])?.Draw();
            }
        }

        CurrentPhase = Phase.Draw;
    }

    public void HideNatural()
    {
        if (UiParts is { } parts)
        {
            for (var i = 0; i < parts.Count; i++)
            {
                Style(parts[i])?.Hide();
            }
        }

        CurrentPhase = Phase.Hide;
    }

    public void DrawParts()
    {
        if (CurrentPhase == Phase.None)
        {
            CurrentPhase = Phase.ActIn;
        }
    }

    public virtual void HideParts()
    {
        if (CurrentPhase == Phase.Draw)
        {
            CurrentPhase = Phase.ActOut;
        }
    }

    public bool IsPartsAnimationComplete()
    {
        if (UiParts is not { } parts)
        {
            return true;
        }

        for (var i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            if (!EngineObject.IsAlive(part) || !part.ActiveInHierarchy)
            {
                continue;
            }

            var state = part.GetComponent<DrawStyle>()?.GetState();
            if (state is DrawStyle.ActState.ActIn or DrawStyle.ActState.ActOut)
            {
                return false;
            }
        }

        return true;
    }

    public bool IsEndComplete() => CurrentPhase == Phase.None;

    public bool IsDraw() => CurrentPhase == Phase.Draw;

    public virtual void SetParameter(Dictionary<string, object?>? parameters)
    {
    }

    public virtual void OnClickEscape()
    {
    }

    private static DrawStyle? Style(GameObject? part) => EngineObject.IsAlive(part) ? part.GetComponent<DrawStyle>() : null;
}
