using System.Collections.Generic;
using System.Numerics;
using Hopspire.Engine;

namespace Hopspire;

/// <summary>
/// Shows one page of a scene at a time: the old page animates out and is destroyed, the new one is built from its
/// template. Keeps the breadcrumb of pages that led to the current one and hands parameters to the next page.
/// </summary>
public sealed class GS_PageMng : Singleton<GS_PageMng>
{
    public enum E_PHASE
    {
        NONE = 0,
        LOAD = 1,
        DRAW_WAIT = 2,
        DRAW = 3,
        DELETE = 4,
    }

    /// <summary>A page of the flow: its template name and its depth.</summary>
    public sealed record PageInfo(string sName, int nOrderId);

    public E_PHASE ePhase { get; private set; }

    public GameObject? goParent { get; private set; }

    public string sResourcesPath { get; private set; } = string.Empty;

    public int nPageIdx { get; private set; }

    public List<PageInfo> listPage { get; } = new();

    public GameObject? goPage { get; private set; }

    public Dictionary<string, object?>? dicPageParam { get; private set; }

    public void init()
    {
    }

    public void setup(GameObject? goParent, string sResourcesPath)
    {
        this.goParent = goParent;
        this.sResourcesPath = sResourcesPath;
    }

    public void changePage(PageInfo page, Dictionary<string, object?>? dicParam)
    {
        dicPageParam = dicParam;
        for (var i = 0; i < listPage.Count; i++)
        {
            if (listPage[i].nOrderId >= page.nOrderId)
            {
                listPage.RemoveRange(i, listPage.Count - i);
                break;
            }
        }

        listPage.Add(page);
        nPageIdx = listPage.Count - 1;
        if (goPage is not null)
        {
            goPage.GetComponent<GS_PageBase>()?.hideParts();
            ePhase = E_PHASE.DELETE;
        }
        else
        {
            ePhase = E_PHASE.LOAD;
        }
    }

    public void prevPage(Dictionary<string, object?>? dicParam)
    {
        if (listPage.Count == 0)
        {
            return;
        }

        changePage(listPage[Math.Max(0, listPage.Count - 2)], dicParam);
    }

    public void update()
    {
        switch (ePhase)
        {
            case E_PHASE.DELETE:
                var page = goPage?.GetComponent<GS_PageBase>();
                if (page is not null && page.ePhase != GS_PageBase.E_PHASE.NONE)
                {
                    return;
                }

                if (goPage is not null)
                {
                    goPage.World.Destroy(goPage);
                    goPage = null;
                }

                ePhase = E_PHASE.LOAD;
                break;
            case E_PHASE.LOAD:
                _loadPage();
                ePhase = E_PHASE.DRAW_WAIT;
                break;
            case E_PHASE.DRAW_WAIT:
                ePhase = E_PHASE.DRAW;
                break;
        }
    }

    /// <summary>Forgets the live page without destroying it; the scene change that follows does that.</summary>
    public void release()
    {
        ePhase = E_PHASE.NONE;
        goPage = null;
    }

    private void _loadPage()
    {
        var info = listPage[nPageIdx];
        var resources = GS_ResourceMng.getInstance;
        var template = resources?.load(info.sName, sResourcesPath + info.sName) as GameObject;
        if (template is null || goParent is null)
        {
            // A missing template leaves the scene without a page instead of failing every later frame.
            Debug.LogError("ページ読込エラー : " + sResourcesPath + info.sName);
            dicPageParam = null;
            return;
        }

        var go = goParent.World.Instantiate(template, goParent.Transform);
        goPage = go;
        go.Transform.LocalScale = Vector3.One;
        if (go.RectTransform is { } rt)
        {
            rt.SizeDelta = Vector2.Zero;
            rt.AnchoredPosition = Vector2.Zero;
        }

        var page = go.GetComponent<GS_PageBase>();
        if (page is null)
        {
            Debug.LogError("ページ読込エラー : " + info.sName + " has no page component");
        }
        else
        {
            page.setParam(dicPageParam);
            if (page.ePhase == GS_PageBase.E_PHASE.NONE)
            {
                page.ePhase = GS_PageBase.E_PHASE.ACT_IN;
            }
        }

        resources?.unload(info.sName);
        dicPageParam = null;
    }
}
