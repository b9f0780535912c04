using System.Collections.Generic;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>
/// Base of the pages of a scene. Collects the page's animated parts (objects with a <see cref="CP_DrawStyle"/>) when
/// it starts and plays their in and out animations as a group; the derived page drives its own phases with it.
/// </summary>
public abstract class GS_PageBase : Component
{
    public enum E_PHASE
    {
        NONE = 0,
        SETUP = 1,
        ADS = 2,
        ACT_IN = 3,
        DRAW = 4,
        ACT_OUT = 5,
        HIDE = 6,
    }

    public E_PHASE ePhase;

    public List<GameObject>? listUiParts;

    /// <summary>The page's key, one of <see cref="PageNames"/>: its object's name while it is shown.</summary>
    public abstract string keyName { get; }

    /// <summary>Derived pages call this at the end of their own creation hook.</summary>
    protected override void OnCreate()
    {
        listUiParts = new List<GameObject>();
        GameObject.Name = keyName;
    }

    /// <summary>Collects and hides the parts: a part found hides its subtree, so parts nested in it move with it.</summary>
    protected override void OnStart()
    {
        var root = World.Find(keyName) ?? GameObject;
        if (listUiParts is not { } parts)
        {
            return;
        }

        GS_Utility.actAllObject(root, go =>
        {
            if (go.ActiveInHierarchy && go.GetComponent<CP_DrawStyle>() is not null)
            {
                parts.Add(go);
                go.SetActive(false);
            }
        }, true);
    }

    public void addParts(GameObject goParts) => listUiParts?.Add(goParts);

    public void updateActIn()
    {
        if (listUiParts is { } parts)
        {
            for (var i = 0; i < parts.Count; i++)
            {
                Style(parts[i])?.startActIn();
            }
        }

        ePhase = E_PHASE.DRAW;
    }

    public void updateActOut()
    {
        if (listUiParts is { } parts)
        {
            for (var i = parts.Count - 1; i >= 0; i--)
            {
                Style(parts[i])?.startActOut();
            }
        }

        ePhase = E_PHASE.HIDE;
    }

    public void drawNatural()
    {
        if (listUiParts is { } parts)
        {
            for (var i = 0; i < parts.Count; i++)
            {
                Style(parts[i])?.draw();
            }
        }

        ePhase = E_PHASE.DRAW;
    }

    public void hideNatural()
    {
        if (listUiParts is { } parts)
        {
            for (var i = 0; i < parts.Count; i++)
            {
                Style(parts[i])?.hide();
            }
        }

        ePhase = E_PHASE.HIDE;
    }

    public void drawParts()
    {
        if (ePhase == E_PHASE.NONE)
        {
            ePhase = E_PHASE.ACT_IN;
        }
    }

    public virtual void hideParts()
    {
        if (ePhase == E_PHASE.DRAW)
        {
            ePhase = E_PHASE.ACT_OUT;
        }
    }

    public bool isPartsAnimComplete()
    {
        if (listUiParts is not { } parts)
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

            var state = part.GetComponent<CP_DrawStyle>()?.getState();
            if (state is CP_DrawStyle.E_ACT_STATE.ACT_IN or CP_DrawStyle.E_ACT_STATE.ACT_OUT)
            {
                return false;
            }
        }

        return true;
    }

    public bool isEndComplete() => ePhase == E_PHASE.NONE;

    public bool isDraw() => ePhase == E_PHASE.DRAW;

    public virtual void setParam(Dictionary<string, object?>? dicParam)
    {
    }

    public virtual void onClickEscape()
    {
    }

    private static CP_DrawStyle? Style(GameObject? part) => EngineObject.IsAlive(part) ? part.GetComponent<CP_DrawStyle>() : null;
}
