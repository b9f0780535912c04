/*
 * Checks the layout groups and the content size fitter through the rectangles they leave on their
 * children and on themselves. Each test builds a panel on an overlay canvas, adds the components
 * and children, and steps the world so that layout runs before anything is read. RectInParent
 * gives the bottom left corner and the size with y up, so rows further down have smaller y values.
 */
using System.Numerics;
using Hopspire.Engine.UI;

namespace Hopspire.Engine.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// Makes a box that states a preferred height through a LayoutElement if one is given. The
    /// default of −1 adds no element, while 0 counts as a real preference and does add one.
    /// </summary>
    private static RectTransform Child(Transform parent, string name, float w, float h, float preferredHeight = -1f)
    {
        var rt = UiKit.Box(name, parent, 0, 0, w, h);
        if (preferredHeight >= 0f)
        {
            rt.GameObject.AddComponent<LayoutElement>().PreferredHeight = preferredHeight;
        }

        return rt;
    }

    [Fact]
    public void Vertical_group_stacks_children_under_padding_and_spacing_and_sets_their_sizes()
    {
        using var t = new TestWorld();
        var canvas = UiKit.Overlay(t);
        var panel = UiKit.Box("panel", canvas.Transform, 0, 0, 300, 400);
        var group = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        group.Padding = new RectOffset(10, 10, 20, 20);
        group.Spacing = 5;
        group.ChildForceExpandHeight = false;
        var a = Child(panel, "a", 10, 10, 50);
        var b = Child(panel, "b", 10, 10, 70);
        var hidden = Child(panel, "hidden", 10, 10, 70);
        hidden.GameObject.SetActive(false);
        t.Step();

        // The panel spans −150 to 150 across and has its top at 200. Below the padding of 20, a
        // takes 180 down to 130; after a gap of 5, b takes 125 down to 55. The inactive child adds
        // neither height nor spacing, to the positions or to the preferred height.
        Assert.Equal(new RectangleF(-140, 130, 280, 50), a.RectInParent);
        Assert.Equal(new RectangleF(-140, 55, 280, 70), b.RectInParent);
        Assert.Equal(20 + 50 + 5 + 70 + 20, group.PreferredHeight, 3);
    }

    [Fact]
    public void Horizontal_group_without_size_control_aligns_the_row()
    {
        using var t = new TestWorld();
        var canvas = UiKit.Overlay(t);
        var row = UiKit.Box("row", canvas.Transform, 0, 0, 300, 100);
        var group = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = false;
        group.ChildForceExpandWidth = group.ChildForceExpandHeight = false;
        group.ChildAlignment = TextAnchor.MiddleCenter;
        group.Spacing = 10;
        var a = Child(row, "a", 100, 40);
        var b = Child(row, "b", 50, 20);
        t.Step();

        // The row is 100 + 10 + 50 = 160 wide and starts at −80 to be centred, which puts b at −80
        // + 110 = 30. Both keep their own sizes, since the group controls and expands nothing.
        Assert.Equal(new RectangleF(-80, -20, 100, 40), a.RectInParent);
        Assert.Equal(new RectangleF(30, -10, 50, 20), b.RectInParent);
    }

    [Fact]
    public void Grid_fills_rows_of_fixed_column_count_from_the_upper_left()
    {
        using var t = new TestWorld();
        var canvas = UiKit.Overlay(t);
        var grid = UiKit.Rect("grid", canvas.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(210, 0));
        var layout = grid.GameObject.AddComponent<GridLayoutGroup>();
        layout.CellSize = new Vector2(100, 50);
        layout.Spacing = new Vector2(10, 10);
        layout.Constraint = GridConstraint.FixedColumnCount;
        layout.ConstraintCount = 2;
        var fitter = grid.GameObject.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var cells = Enumerable.Range(0, 5).Select(i => Child(grid, i.ToString(System.Globalization.CultureInfo.InvariantCulture), 1, 1)).ToArray();
        t.Step();

        // Five cells in two columns need three rows: 3 × 50 + 2 × 10 = 170. The pivot is at the
        // top centre, so y counts down from 0, and the last cell's bottom is at −(2 × 60 + 50) =
        // −170.
        Assert.Equal(170f, grid.Rect.Height, 3);
        Assert.Equal(new RectangleF(-105, -50, 100, 50), cells[0].RectInParent);
        Assert.Equal(new RectangleF(5, -50, 100, 50), cells[1].RectInParent);
        Assert.Equal(new RectangleF(-105, -170, 100, 50), cells[4].RectInParent);
    }

    [Fact]
    public void Content_size_fitter_follows_the_text_and_a_group_of_fitted_texts()
    {
        using var t = new TestWorld();
        t.World.UI.Fonts = UiKit.MetricsOnlyFonts();
        var canvas = UiKit.Overlay(t);
        var content = UiKit.Rect("Content", canvas.Transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), Vector2.Zero, new(120, 0));
        var group = content.GameObject.AddComponent<VerticalLayoutGroup>();
        group.ChildForceExpandHeight = false;
        content.GameObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var text = Child(content, "Text_Main", 10, 10).GameObject.AddComponent<Text>();
        text.FontSize = 20;
        text.Content = "hello world again";
        t.Step();

        Assert.Equal(40f, text.RectTransform.Rect.Height, 3);
        Assert.Equal(40f, content.Rect.Height, 3);

        // Setting the text is the only change made here, so the new height has to travel from the
        // text through the group to the fitter within one step.
        text.Content = "hello world again and again";
        t.Step();
        Assert.Equal(60f, content.Rect.Height, 3);
    }
}
