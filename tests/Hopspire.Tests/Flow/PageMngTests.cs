/*
 * Exercises page switching from request to drawn page, along with the breadcrumb, parameter
 * passing and release. The templates are registered as resources, and each one carries a TestPage
 * that answers the manager through its phase. Step runs the manager and then the game, so both
 * sides advance together. A switch completes only after the old page reports NONE, which is why
 * the tests wait longer for a replacement than for a first page.
 */
using System.Numerics;
using Hopspire.Engine;
using Hopspire.Engine.UI;
using Hopspire.Tests.Ui;
using static Hopspire.GS_PageMng;

namespace Hopspire.Tests.Flow;

/// <summary>A page that runs the page contract: parts in and out, and <see cref="GS_PageBase.E_PHASE.NONE"/> once they are done.</summary>
internal sealed class TestPage : GS_PageBase
{
    public Dictionary<string, object?>? Received;
    /// <summary>
    /// Lets a test hold the page in HIDE for good, to see what the manager does when no answer
    /// comes.
    /// </summary>
    public bool Stuck;

    public override string keyName => "TestPage";

    /// <summary>
    /// Keeps the same dictionary object, so a test can check identity and not just equal contents.
    /// </summary>
    public override void setParam(Dictionary<string, object?>? dicParam) => Received = dicParam;

    protected override void OnUpdate()
    {
        switch (ePhase)
        {
            case E_PHASE.ACT_IN:
                updateActIn();
                break;
            case E_PHASE.ACT_OUT:
                updateActOut();
                break;
            // Both conditions must hold before the page reports that it is done; until then it
            // stays in HIDE and is asked again on the next frame.
            case E_PHASE.HIDE when isPartsAnimComplete() && !Stuck:
                ePhase = E_PHASE.NONE;
                break;
        }
    }
}

public class PageMngTests
{
    /// <summary>
    /// Depths 0, 1 and 2 form a simple path, so opening each page in turn adds one breadcrumb
    /// entry.
    /// </summary>
    private static readonly PageInfo Title = new("Title", 0);
    private static readonly PageInfo Game = new("Game", 1);
    private static readonly PageInfo Result = new("Result", 2);

    /// <summary>Page templates with one animated part (or none) under a parent layout.</summary>
    private static (UiRig Rig, GS_PageMng Pages) Setup(bool parts = true)
    {
        var rig = new UiRig(overlays: false);
        foreach (var name in new[] { "Title", "Game", "Result" })
        {
            rig.World.Resources.Register("Test/Page/" + name, w =>
            {
                var root = GameObject.CreateTemplate(w, name, rect: true);
                root.AddComponent<TestPage>();
                // Tests that look only at the breadcrumb or parameters leave the parts out, so no
                // part animation takes up frames.
                if (parts)
                {
                    var part = new GameObject("Part", root.Transform, rect: true);
                    part.AddComponent<CanvasGroup>();
                    part.AddComponent<CP_DrawStyle>().setup(0.2f, CP_DrawStyle.E_ANIM_TYPE.FADE, CP_DrawStyle.E_INTER_TYPE.LINEAR, 0f, 0.5f, CP_DrawStyle.E_ANIM_MOVE_DIR.UP);
                    // Sits below a part that has its own style; only the outer one is expected in
                    // the page's list.
                    new GameObject("Nested", part.Transform, rect: true).AddComponent<CP_DrawStyle>();
                }

                return root;
            });
        }

        var pages = new GS_PageMng();
        var layout = new GameObject("Layout", rig.Canvas.Transform, rect: true);
        // The prefix must match the one used for registration, since "Test/Page/" plus "Title" is
        // the resource name that gets loaded.
        pages.setup(layout, "Test/Page/");
        return (rig, pages);
    }

    private static void Step(UiRig rig, GS_PageMng pages, int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            // Runs first so that a page loaded by this update is present for the game frame below.
            pages.update();
            rig.Game.Step();
        }
    }

    [Fact]
    public void A_first_page_loads_on_the_next_update_and_is_drawn_two_updates_after_the_call()
    {
        var (rig, pages) = Setup();
        using var _ = rig;
        pages.changePage(Title, null);
        // The request only sets the phase; the page object is created by the next update.
        Assert.Equal(E_PHASE.LOAD, pages.ePhase);
        pages.update();
        Assert.Equal(E_PHASE.DRAW_WAIT, pages.ePhase);
        Assert.Equal("TestPage", pages.goPage!.Name);
        pages.update();
        Assert.Equal(E_PHASE.DRAW, pages.ePhase);

        rig.Game.Step(2);
        var page = pages.goPage.GetComponent<TestPage>()!;
        Assert.Single(page.listUiParts!);
        Assert.Equal(GS_PageBase.E_PHASE.DRAW, page.ePhase);
        // A size delta of zero shows that the page was fitted to its parent layout's anchors with
        // no extra size.
        Assert.Equal(Vector2.Zero, pages.goPage.RectTransform!.SizeDelta);
    }

    [Fact]
    public void The_breadcrumb_is_trimmed_at_the_first_entry_not_shallower_than_the_new_page()
    {
        var (rig, pages) = Setup(parts: false);
        using var _ = rig;
        pages.changePage(Title, null);
        Step(rig, pages, 4);
        pages.changePage(Game, null);
        Step(rig, pages, 6);
        pages.changePage(Result, null);
        Step(rig, pages, 6);
        // Each page is deeper than the one before, so nothing is cut and the list grows in order.
        Assert.Equal([Title, Game, Result], pages.listPage);

        var old = pages.goPage;
        // Opening the current page again is not ignored. Its entry is the first with a depth of at
        // least 2, so it is replaced and the page is rebuilt.
        pages.changePage(Result, null);
        Step(rig, pages, 6);
        Assert.Equal([Title, Game, Result], pages.listPage);
        Assert.True(old!.IsDestroyed);
        Assert.NotSame(old, pages.goPage);

        pages.changePage(Title, null);
        // No update has run since the call, so the breadcrumb is already correct while the old
        // page is still leaving.
        Assert.Equal([Title], pages.listPage);
    }

    [Fact]
    public void Going_back_needs_a_breadcrumb_and_reloads_the_only_page()
    {
        var (rig, pages) = Setup(parts: false);
        using var _ = rig;
        pages.prevPage(null);
        // Going back from an empty breadcrumb must not start a load, so the phase stays NONE.
        Assert.Equal(E_PHASE.NONE, pages.ePhase);

        pages.changePage(Game, null);
        Step(rig, pages, 4);
        var first = pages.goPage;
        pages.prevPage(null);
        Step(rig, pages, 6);
        // The single entry is kept, not removed, so the manager still has a page to load.
        Assert.Equal([Game], pages.listPage);
        Assert.True(first!.IsDestroyed);
        Assert.Equal(E_PHASE.DRAW, pages.ePhase);
    }

    [Fact]
    public void A_page_that_never_finishes_leaving_blocks_the_switch()
    {
        var (rig, pages) = Setup();
        using var _ = rig;
        pages.changePage(Title, null);
        Step(rig, pages, 4);
        pages.goPage!.GetComponent<TestPage>()!.Stuck = true;
        pages.changePage(Game, null);
        Step(rig, pages, 60);
        // DELETE is the phase in which the manager waits for the old page. It stays there and
        // keeps the object as long as NONE does not arrive.
        Assert.Equal(E_PHASE.DELETE, pages.ePhase);
        Assert.False(pages.goPage.IsDestroyed);
    }

    [Fact]
    public void Parameters_reach_only_the_next_page()
    {
        var (rig, pages) = Setup(parts: false);
        using var _ = rig;
        var p = new Dictionary<string, object?> { ["score"] = 12 };
        pages.changePage(Title, p);
        Step(rig, pages, 3);
        Assert.Same(p, pages.goPage!.GetComponent<TestPage>()!.Received);
        // Cleared once delivered; the null received by the following page below confirms that
        // nothing is carried over.
        Assert.Null(pages.dicPageParam);
        pages.changePage(Game, null);
        Step(rig, pages, 6);
        Assert.Null(pages.goPage!.GetComponent<TestPage>()!.Received);
    }

    [Fact]
    public void After_release_a_change_loads_at_once_without_touching_the_old_page()
    {
        var (rig, pages) = Setup();
        using var _ = rig;
        pages.changePage(Title, null);
        Step(rig, pages, 4);
        var old = pages.goPage!;
        pages.release();
        pages.changePage(Game, null);
        Assert.Equal(E_PHASE.LOAD, pages.ePhase);
        Step(rig, pages, 2);
        // After release the manager no longer acts on the old page, so loading the new one neither
        // destroys it nor starts its exit animation.
        Assert.False(old.IsDestroyed);
        Assert.Equal(GS_PageBase.E_PHASE.DRAW, old.GetComponent<TestPage>()!.ePhase);
    }
}
