/*
 * Checks where RectTransform puts boxes on a canvas, from anchors, pivot, size delta and canvas
 * scale through nesting, copying and layout groups. The tests build a UiFixture, set the layout
 * fields and step the host, then compare local rects in canvas units with world corners in screen
 * pixels. The cache test at the end also reads sizes between steps, right after a parent or a size
 * has changed.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class RectLayoutTests
{
    /// <summary>
    /// Reduces a box to its lower-left corner (index 0) and upper-right corner (index 2). Two
    /// opposite corners describe the box only while it is not rotated, which holds for these
    /// layouts.
    /// </summary>
    private static (float x0, float y0, float x1, float y1) Corners(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return (c[0].X, c[0].Y, c[2].X, c[2].Y);
    }

    // A 200x100 box pinned to the top-right corner, 10 in and 20 down, on an 800x600 reference layout.
    [Theory]
    [InlineData(800, 600, 0f, 590f, 480f, 790f, 580f)]
    [InlineData(1600, 1200, 0f, 1180f, 960f, 1580f, 1160f)]
    // 1280x720 matching width: scale 1.6, so the box is 320x160 and 16/32 px from the corner.
    [InlineData(1280, 720, 0f, 944f, 528f, 1264f, 688f)]
    // 1280x720 matching height: scale 1.2.
    [InlineData(1280, 720, 1f, 1028f, 576f, 1268f, 696f)]
    public void Corner_anchored_box_lands_where_anchors_and_pivot_put_it(int w, int h, float match, float x0, float y0, float x1, float y1)
    {
        var ui = new UiFixture(w, h, new Vector2(800, 600), match);
        var rt = ui.Rect("Badge", Vector2.Zero, new Vector2(200, 100));
        // With both anchors and the pivot at (1, 1), the pivot sits at the canvas's top-right
        // corner plus the offset. On 800x600 that is (790, 580), and taking off the 200x100 size
        // gives the lower-left corner (590, 480).
        rt.anchorMin = rt.anchorMax = Vector2.One;
        rt.pivot = Vector2.One;
        rt.anchoredPosition = new Vector2(-10, -20);
        ui.Step();

        var (a, b, c, d) = Corners(rt);
        Assert.Equal(x0, a, 2);
        Assert.Equal(y0, b, 2);
        Assert.Equal(x1, c, 2);
        Assert.Equal(y1, d, 2);
        Assert.Equal(new Vector2(-10, -20), rt.anchoredPosition);
        // The local rect is measured from the pivot in canvas units, so it runs from (-200, -100)
        // to (0, 0) whatever the screen size or scale.
        Assert.Equal(new Rect(-200, -100, 200, 100), rt.rect);
    }

    [Fact]
    public void Stretched_bar_follows_a_screen_resize_and_keeps_its_anchored_position()
    {
        var ui = new UiFixture(800, 600, new Vector2(800, 600));
        var bar = ui.Rect("Bar", Vector2.Zero, Vector2.Zero);
        bar.anchorMin = new Vector2(0, 0);
        bar.anchorMax = new Vector2(1, 0.5f);
        bar.pivot = new Vector2(0.5f, 0);
        bar.sizeDelta = new Vector2(-20, -20);
        bar.anchoredPosition = new Vector2(0, 10);
        ui.Step();
        // The anchors span 800 by 300 units, and a size delta of -20 on each axis leaves 780x280.
        Assert.Equal(new Vector2(780, 280), bar.rect.size);
        // The pivot is at bottom centre, 10 above the canvas edge, so the bar covers x 10 to 790
        // and y 10 to 290.
        Assert.Equal((10f, 10f, 790f, 290f), Corners(bar));

        // Wider screen, same height: matching width shrinks the canvas height to 800x400 units.
        Screen.SetSize(1600, 800);
        ui.Step();
        // Half of the 400-unit canvas height is 200, less 20 gives 180. At scale 2 the top edge,
        // at 10 + 180 = 190 units, lands on pixel 380.
        Assert.Equal(new Vector2(780, 180), bar.rect.size);
        Assert.Equal(new Vector2(0, 10), bar.anchoredPosition);
        Assert.Equal((20f, 20f, 1580f, 380f), Corners(bar));
    }

    [Fact]
    public void Child_rect_hangs_from_its_parent_and_a_copy_keeps_the_layout()
    {
        var ui = new UiFixture(800, 600);
        var panel = ui.Rect("Panel", new Vector2(100, 50), new Vector2(400, 200));
        var child = ui.Rect("Child", Vector2.Zero, new Vector2(40, 20), panel);
        child.anchorMin = child.anchorMax = new Vector2(0, 0);
        child.pivot = Vector2.Zero;
        child.anchoredPosition = new Vector2(5, 5);
        ui.Step();
        // Panel centre is screen centre + (100, 50) = (500, 350); its lower-left is (300, 250).
        Assert.Equal((305f, 255f, 345f, 275f), Corners(child));

        // The copy goes under the same canvas as the panel, so if the layout fields survive the
        // copying its child must land on exactly the same corners.
        var copy = Object.Instantiate(panel.gameObject, ui.canvas.transform);
        ui.Step();
        var copiedChild = (RectTransform)copy.transform.GetChild(0);
        Assert.Equal(Vector2.Zero, copiedChild.anchorMin);
        Assert.Equal(new Vector2(5, 5), copiedChild.anchoredPosition);
        Assert.Equal((305f, 255f, 345f, 275f), Corners(copiedChild));
    }

    [Fact]
    public void Vertical_layout_stacks_rows_from_the_top_and_fitter_grows_the_content()
    {
        var ui = new UiFixture(800, 600);
        var list = ui.Rect("List", Vector2.Zero, new Vector2(300, 50));
        var group = list.gameObject.AddComponent<VerticalLayoutGroup>();
        group.padding = new RectOffset(10, 10, 5, 5);
        group.spacing = 4;
        group.childControlWidth = true;
        // The rows keep their own height of 30, while the group sets their width to 300 less 10 of
        // padding on each side, the 280 checked below.
        group.childControlHeight = false;
        list.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        var rows = Enumerable.Range(0, 3).Select(i => ui.Rect("Row" + i, Vector2.Zero, new Vector2(50, 30), list)).ToArray();
        ui.Step();

        Assert.Equal(5 + 30 * 3 + 4 * 2 + 5, list.rect.height, 3);
        var top = Corners(list).y1;
        for (int i = 0; i < 3; i++)
        {
            var (x0, y0, x1, y1) = Corners(rows[i]);
            // Rows are 34 apart, 30 of height plus 4 of spacing, and the first starts below 5 of
            // top padding.
            Assert.Equal(top - 5 - i * 34, y1, 3);
            Assert.Equal(30f, y1 - y0, 3);
            Assert.Equal(280f, x1 - x0, 3);
        }
        // An inactive row must give up its height and one gap as well: the list shrinks from 108
        // to 74 and the third row moves up into second place.
        rows[1].gameObject.SetActive(false);
        ui.Step();
        Assert.Equal(5 + 30 * 2 + 4 + 5, list.rect.height, 3);
        Assert.Equal(Corners(list).y1 - 5 - 34, Corners(rows[2]).y1, 3);
    }
}

public class RectCacheTests
{
    [Fact]
    public void Stretched_child_takes_the_size_of_a_new_parent_and_of_a_resized_grandparent()
    {
        var ui = new UiFixture(800, 600);
        var small = ui.Rect("Small", new Vector2(-200, 0), new Vector2(100, 50));
        var big = ui.Rect("Big", new Vector2(200, 0), new Vector2(300, 200));
        var fill = ui.Rect("Fill", Vector2.Zero, Vector2.Zero, small);
        fill.anchorMin = Vector2.Zero;
        fill.anchorMax = Vector2.One;
        var inner = ui.Rect("Inner", Vector2.Zero, new Vector2(-10, -10), fill);
        inner.anchorMin = Vector2.Zero;
        inner.anchorMax = Vector2.One;
        // Read with no step since the rects were made, so the size has to come straight from the
        // parent chain: 100x50 through Fill, less 10 on each axis.
        Assert.Equal(new Vector2(90, 40), inner.rect.size);

        // Inner itself is not touched here or below, only something above it. A size remembered
        // for it has to be dropped when an ancestor changes, or the old 90x40 would come back.
        fill.SetParent(big, false);
        Assert.Equal(new Vector2(290, 190), inner.rect.size);

        big.sizeDelta = new Vector2(400, 100);
        Assert.Equal(new Vector2(390, 90), inner.rect.size);
        ui.Step();
        var c = new Vector3[4];
        inner.GetWorldCorners(c);
        // Big is centred at (600, 300) and now measures 400x100, so its lower-left corner is (400,
        // 250). Inner sits 5 further in on each side.
        Assert.Equal(new Vector3(405, 255, 0), c[0]);
    }
}
