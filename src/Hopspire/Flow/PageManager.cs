using System.Collections.Generic;
using System.Numerics;
using Hopspire.Assets;
using Hopspire.Engine;
using Hopspire.Services;

namespace Hopspire.Flow;

/// <summary>
/// Shows one page of a scene at a time: the old page animates out and is destroyed, the new one is built from its
/// template. Keeps the breadcrumb of pages that led to the current one and hands parameters to the next page.
/// </summary>
public sealed class PageManager
{
    public enum Phase
    {
        None = 0,
        Load = 1,
        DrawWait = 2,
        Draw = 3,
        Delete = 4,
    }

    /// <summary>A page of the flow: its template name and its depth.</summary>
    public sealed record PageInfo(string Name, int OrderId);

    private readonly World _world;

    public PageManager(World world) => _world = world;

    public Phase CurrentPhase { get; private set; }

    public GameObject? Parent { get; private set; }

    public string ResourcesPath { get; private set; } = string.Empty;

    public int PageIndex { get; private set; }

    public List<PageInfo> Pages { get; } = new();

    public GameObject? CurrentPage { get; private set; }

    public Dictionary<string, object?>? PageParameters { get; private set; }

    public void Init()
    {
    }

    public void Setup(GameObject? parent, string resourcesPath)
    {
        this.Parent = parent;
        this.ResourcesPath = resourcesPath;
    }

    public void ChangePage(PageInfo page, Dictionary<string, object?>? parameters)
    {
        PageParameters = parameters;
        for (var i = 0; i < Pages.Count; i++)
        {
            if (Pages[i].OrderId >= page.OrderId)
            {
                Pages.RemoveRange(i, Pages.Count - i);
                break;
            }
        }

        Pages.Add(page);
        PageIndex = Pages.Count - 1;
        if (CurrentPage is not null)
        {
            CurrentPage.GetComponent<Page>()?.HideParts();
            CurrentPhase = Phase.Delete;
        }
        else
        {
            CurrentPhase = Phase.Load;
        }
    }

    public void PreviousPage(Dictionary<string, object?>? parameters)
    {
        if (Pages.Count == 0)
        {
            return;
        }

        ChangePage(Pages[Math.Max(0, Pages.Count - 2)], parameters);
    }

    public void Update()
    {
        switch (CurrentPhase)
        {
            case Phase.Delete:
                var page = CurrentPage?.GetComponent<Page>();
                if (page is not null && page.CurrentPhase != Page.Phase.None)
                {
                    return;
                }

                if (CurrentPage is not null)
                {
                    CurrentPage.World.Destroy(CurrentPage);
                    CurrentPage = null;
                }

                CurrentPhase = Phase.Load;
                break;
            case Phase.Load:
                LoadPage();
                CurrentPhase = Phase.DrawWait;
                break;
            case Phase.DrawWait:
                CurrentPhase = Phase.Draw;
                break;
        }
    }

    /// <summary>Forgets the live page without destroying it; the scene change that follows does that.</summary>
    public void Release()
    {
        CurrentPhase = Phase.None;
        CurrentPage = null;
    }

    private void LoadPage()
    {
        var info = Pages[PageIndex];
        var resources = _world.Require<ResourceManager>();
        var template = resources.Load(info.Name, ResourcesPath + info.Name) as GameObject;
        if (template is null || Parent is null)
        {
            // A missing template leaves the scene without a page instead of failing every later frame.
            Debug.LogError(_world, "ページ読込エラー : " + ResourcesPath + info.Name);
            PageParameters = null;
            return;
        }

        var go = Parent.World.Instantiate(template, Parent.Transform);
        CurrentPage = go;
        go.Transform.LocalScale = Vector3.One;
        if (go.RectTransform is { } rt)
        {
            rt.SizeDelta = Vector2.Zero;
            rt.AnchoredPosition = Vector2.Zero;
        }

        var page = go.GetComponent<Page>();
        if (page is null)
        {
            Debug.LogError(_world, "ページ読込エラー : " + info.Name + " has no page component");
        }
        else
        {
            page.SetParameter(PageParameters);
            if (page.CurrentPhase == Page.Phase.None)
            {
                page.CurrentPhase = Page.Phase.ActIn;
            }
        }

        resources?.Unload(info.Name);
        PageParameters = null;
    }
}
