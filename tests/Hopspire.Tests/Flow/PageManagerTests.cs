/*
 * Tests how pages are loaded, swapped and tracked in a breadcrumb. Setup registers small page
 * templates and gives the manager a parent layout; a test then requests a page and alternates
 * manager updates with game frames. When a page is already shown, the manager waits for it to
 * leave and reach its None phase before it destroys it and loads the next. TestPage plays the
 * page's side of that exchange and records the parameters it receives.
 */
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Flow;
using Hopspire.Tests.UI;
using Hopspire.UI;
using static Hopspire.Flow.PageManager;

namespace Hopspire.Tests.Flow;

/// <summary>A page that runs the page contract: parts in and out, and <see cref="Page.Phase.None"/> once they are done.</summary>
internal sealed class TestPage : Page
{
    public Dictionary<string, object?>? Received;
    /// <summary>
    /// While true, the page stays in Hide and never reports None, which holds up the manager's
    /// switch.
    /// </summary>
    public bool Stuck;

    public override string PageKey => "TestPage";

    public override void SetParameter(Dictionary<string, object?>? parameters) => Received = parameters;

    protected override void OnUpdate()
    {
        switch (CurrentPhase)
        {
            case Phase.ActIn:
                UpdateActIn();
                break;
            case Phase.ActOut:
                UpdateActOut();
                break;
            // None tells the manager that the page may be destroyed, so it is set only once the
            // part animations have finished.
            case Phase.Hide when IsPartsAnimationComplete() && !Stuck:
                CurrentPhase = Phase.None;
                break;
        }
    }
}

public class PageManagerTests
{
    /// <summary>
    /// The second value is the page's depth, which decides where the breadcrumb is cut when a page
    /// is opened.
    /// </summary>
    private static readonly PageInfo Title = new("Title", 0);
    private static readonly PageInfo Game = new("Game", 1);
    private static readonly PageInfo Result = new("Result", 2);

    /// <summary>Page templates with one animated part (or none) under a parent layout.</summary>
    private static (UiRig Rig, PageManager Pages) Setup(bool parts = true)
    {
        var rig = new UiRig(overlays: false);
        foreach (var name in new[] { "Title", "Game", "Result" })
        {
            // The three names share one factory shape, and the manager finds each by joining the
            // prefix given to Setup with the page name.
            rig.World.Resources.Register("Test/Page/" + name, w =>
            {
                var root = GameObject.CreateTemplate(w, name, rect: true);
                root.AddComponent<TestPage>();
                if (parts)
                {
                    var part = new GameObject("Part", root.Transform, rect: true);
                    part.AddComponent<CanvasGroup>();
                    part.AddComponent<DrawStyle>().Setup(0.2f, DrawStyle.AnimationType.Fade, DrawStyle.InterpolationType.Linear, 0f, 0.5f, DrawStyle.AnimationMoveDirection.Up);
                    // A styled object inside another styled part. The first test expects a single
                    // collected part, so this nested one must not be counted on its own.
                    new GameObject("Nested", part.Transform, rect: true).AddComponent<DrawStyle>();
                }

                return root;
            });
        }

        var pages = new PageManager(rig.World);
        var layout = new GameObject("Layout", rig.Canvas.Transform, rect: true);
        pages.Setup(layout, "Test/Page/");
        return (rig, pages);
    }

    private static void Step(UiRig rig, PageManager pages, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // The manager updates before the game frame, so a page created in this pass already
            // takes part in the frame that follows.
            pages.Update();
            rig.Game.Step();
        }
    }

    [Fact]
    public void A_first_page_loads_on_the_next_update_and_is_drawn_two_updates_after_the_call()
    {
        var (rig, pages) = Setup();
        using var _ = rig;
        pages.ChangePage(Title, null);
        Assert.Equal(Phase.Load, pages.CurrentPhase);
        // Only the manager is updated here, with no game frame, so each phase change can be tied
        // to exactly one update.
        pages.Update();
        Assert.Equal(Phase.DrawWait, pages.CurrentPhase);
        Assert.Equal("TestPage", pages.CurrentPage!.Name);
        pages.Update();
        Assert.Equal(Phase.Draw, pages.CurrentPhase);

        // The page's own phases advance with game frames, so it needs these before its parts are
        // collected and it reaches Draw.
        rig.Game.Step(2);
        var page = pages.CurrentPage.GetComponent<TestPage>()!;
        Assert.Single(page.UiParts!);
        Assert.Equal(Page.Phase.Draw, page.CurrentPhase);
        Assert.Equal(Vector2.Zero, pages.CurrentPage.RectTransform!.SizeDelta);
    }

    [Fact]
    public void The_breadcrumb_is_trimmed_at_the_first_entry_not_shallower_than_the_new_page()
    {
        var (rig, pages) = Setup(parts: false);
        using var _ = rig;
        pages.ChangePage(Title, null);
        Step(rig, pages, 4);
        pages.ChangePage(Game, null);
        // Replacing a page takes more frames than the first load, because the old page has to
        // leave before the new one is created.
        Step(rig, pages, 6);
        pages.ChangePage(Result, null);
        Step(rig, pages, 6);
        Assert.Equal([Title, Game, Result], pages.Pages);

        var old = pages.CurrentPage;
        // Result has the same depth as the last entry, so that entry is cut and added again. The
        // list looks unchanged, but the page object is a new one.
        pages.ChangePage(Result, null);
        Step(rig, pages, 6);
        Assert.Equal([Title, Game, Result], pages.Pages);
        Assert.True(old!.IsDestroyed);
        Assert.NotSame(old, pages.CurrentPage);

        pages.ChangePage(Title, null);
        // Title has depth 0, so the cut falls at the first entry and only Title remains. This
        // happens inside ChangePage, before any update.
        Assert.Equal([Title], pages.Pages);
    }

    [Fact]
    public void Going_back_needs_a_breadcrumb_and_reloads_the_only_page()
    {
        var (rig, pages) = Setup(parts: false);
        using var _ = rig;
        // With an empty breadcrumb there is nowhere to go, so the call leaves the phase at None.
        pages.PreviousPage(null);
        Assert.Equal(Phase.None, pages.CurrentPhase);

        pages.ChangePage(Game, null);
        Step(rig, pages, 4);
        var first = pages.CurrentPage;
        // With one entry there is no earlier page, so the same page is destroyed and loaded anew
        // while the breadcrumb stays [Game].
        pages.PreviousPage(null);
        Step(rig, pages, 6);
        Assert.Equal([Game], pages.Pages);
        Assert.True(first!.IsDestroyed);
        Assert.Equal(Phase.Draw, pages.CurrentPhase);
    }

    [Fact]
    public void A_page_that_never_finishes_leaving_blocks_the_switch()
    {
        var (rig, pages) = Setup();
        using var _ = rig;
        pages.ChangePage(Title, null);
        Step(rig, pages, 4);
        pages.CurrentPage!.GetComponent<TestPage>()!.Stuck = true;
        pages.ChangePage(Game, null);
        // Sixty frames are ample for a switch that other tests finish in six, so still being in
        // Delete means the wait has no timeout.
        Step(rig, pages, 60);
        Assert.Equal(Phase.Delete, pages.CurrentPhase);
        Assert.False(pages.CurrentPage.IsDestroyed);
    }

    [Fact]
    public void Parameters_reach_only_the_next_page()
    {
        var (rig, pages) = Setup(parts: false);
        using var _ = rig;
        var p = new Dictionary<string, object?> { ["score"] = 12 };
        pages.ChangePage(Title, p);
        Step(rig, pages, 3);
        Assert.Same(p, pages.CurrentPage!.GetComponent<TestPage>()!.Received);
        // The manager drops its reference after handing the parameters over, so they cannot leak
        // into the page opened next.
        Assert.Null(pages.PageParameters);
        pages.ChangePage(Game, null);
        Step(rig, pages, 6);
        Assert.Null(pages.CurrentPage!.GetComponent<TestPage>()!.Received);
    }

    [Fact]
    public void After_release_a_change_loads_at_once_without_touching_the_old_page()
    {
        var (rig, pages) = Setup();
        using var _ = rig;
        pages.ChangePage(Title, null);
        Step(rig, pages, 4);
        var old = pages.CurrentPage!;
        pages.Release();
        pages.ChangePage(Game, null);
        // Release makes the manager forget its page, so the change starts in Load without a
        // leaving phase. The old object stays alive and in Draw, and removing it is left to
        // whoever owns it.
        Assert.Equal(Phase.Load, pages.CurrentPhase);
        Step(rig, pages, 2);
        Assert.False(old.IsDestroyed);
        Assert.Equal(Page.Phase.Draw, old.GetComponent<TestPage>()!.CurrentPhase);
    }
}
