/*
 * Checks the timing of menu animations with the time scale at 0, where a motion driven by scaled
 * time would never move. Paused builds the host, Rect and Slide build the widgets, and each test
 * steps a counted number of frames and compares positions, scales, alphas or colours just before
 * and just after a motion should change. Components that act on being enabled are mostly added to
 * inactive objects, so that their fields are set before they start.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Testing;

namespace Game.Tests.Options;

/// <summary>The menus' motions, run with the game paused (time scale 0) as on the pause screen.</summary>
public class MenuMotionTests
{
    /// <summary>
    /// At a hundredth of a second a step, step counts read as hundredths: Step(19) is 0.19 s.
    /// </summary>
    private const float Dt = 0.01f;

    private static Host Paused()
    {
        var host = TestHost.Create();
        Time.timeScale = 0f;
        return host;
    }

    /// <summary>
    /// Creating the object with a RectTransform is what makes the cast below valid. The position is
    /// set after parenting, so it is relative to the parent.
    /// </summary>
    private static RectTransform Rect(string name, Transform? parent = null, Vector2 position = default)
    {
        var go = new GameObject(name, typeof(RectTransform));
        if (parent != null) go.transform.SetParent(parent, false);
        var rt = (RectTransform)go.transform;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>
    /// The object is off while the fields are set, because enabling it starts the slide: the
    /// direction and the slide to wait for must be known by then.
    /// </summary>
    private static QM_UI_ButtonSlideAnimation Slide(RectTransform rt, QM_UI_ButtonSlideAnimation.SlideFrom from, QM_UI_ButtonSlideAnimation? after = null)
    {
        rt.gameObject.SetActive(false);
        var s = rt.gameObject.AddComponent<QM_UI_ButtonSlideAnimation>();
        s.slideFrom = from;
        s.actWhenEnabled = true;
        s.playWhenThisEnds = after;
        rt.gameObject.SetActive(true);
        return s;
    }

    [Fact]
    public void A_slide_from_the_top_reaches_home_in_a_fifth_of_a_second_and_a_chained_slide_waits_for_it()
    {
        var host = Paused();
        var first = Slide(Rect("First"), QM_UI_ButtonSlideAnimation.SlideFrom.Top);
        var second = Slide(Rect("Second", position: new Vector2(50f, 20f)), QM_UI_ButtonSlideAnimation.SlideFrom.Left, first);
        Assert.Equal(new Vector2(0f, 1000f), first.rectTransform!.anchoredPosition);
        // The start replaces x instead of shifting it: home is x 50, yet the slide starts at
        // -2000, not -1950, and y keeps its home value of 20.
        Assert.Equal(new Vector2(-2000f, 20f), second.rectTransform!.anchoredPosition);

        // At 0.19 s the first slide is still going, and at 0.21 s it has ended. The second must
        // not have moved at 0.19 s, which shows that it waits.
        host.Step(19, Dt);
        Assert.False(first.endedAnimation);
        Assert.Equal(new Vector2(-2000f, 20f), second.rectTransform.anchoredPosition);
        host.Step(2, Dt);
        Assert.True(first.endedAnimation);
        Assert.Equal(Vector2.Zero, first.rectTransform.anchoredPosition);

        host.Step(50, Dt);
        Assert.True(second.endedAnimation);
        Assert.Equal(new Vector2(50f, 20f), second.rectTransform.anchoredPosition);
    }

    [Fact]
    public void Faded_panels_show_while_paused()
    {
        var host = Paused();
        var a = new GameObject("A");
        a.SetActive(false);
        var groupA = a.AddComponent<CanvasGroup>();
        a.AddComponent<QM_UI_CanvasGroupFader>();
        var b = new GameObject("B");
        b.SetActive(false);
        var groupB = b.AddComponent<CanvasGroup>();
        b.AddComponent<QM_UI_Fade>().canvasGroup = groupB;
        a.SetActive(true);
        b.SetActive(true);
        // Enabling alone makes the panel clear, before any frame has run, so it can't flash up at
        // full strength.
        Assert.Equal(0f, groupA.alpha);

        host.Step(30, Dt);
        // At 0.3 s the fade must be well under way but not finished; at 1.05 s it must be exactly
        // 1.
        Assert.InRange(groupA.alpha, 0.5f, 0.99f);
        host.Step(75, Dt);
        Assert.Equal(1f, groupA.alpha);
        Assert.Equal(1f, groupB.alpha);

        // Switching the panel off clears it at once, with no step, ready for the next showing.
        a.SetActive(false);
        Assert.Equal(0f, groupA.alpha);
    }

    [Fact]
    public void Every_element_of_a_layout_pops_in_turn_and_settles_back()
    {
        var host = Paused();
        var root = Rect("Layout");
        root.gameObject.SetActive(false);
        var items = Enumerable.Range(0, 9).Select(i => Rect($"Item {i}", root)).ToList();
        // One item has a scale of its own, so settling back to a fixed scale of 1 would be caught.
        items[4].localScale = new Vector3(2f, 2f, 2f);
        var popper = root.gameObject.AddComponent<QM_UI_LayoutGroupElementPopper>();
        root.gameObject.SetActive(true);
        // The root counts as element 0, so the nine items are elements 1 to 9 and items[8] starts
        // at PopStart(9), 0.36 s. The steps below stop at 0.35 s and 0.37 s, either side of it.
        Assert.Equal(10, popper.elements.Length);
        Assert.Equal(0.36f, QM_UI_LayoutGroupElementPopper.PopStart(9), 5);

        // Just before the last one's turn it has not grown; the first has.
        host.Step(35, Dt);
        Assert.Equal(Vector3.One, items[8].localScale);
        Assert.True(root.localScale.X > 1f);
        host.Step(2, Dt);
        Assert.True(items[8].localScale.X > 1.05f);

        host.Step(200, Dt);
        Assert.Equal(Vector3.One, root.localScale);
        Assert.All(items.Where((_, i) => i != 4), t => Assert.Equal(Vector3.One, t.localScale));
        Assert.Equal(new Vector3(2f, 2f, 2f), items[4].localScale);
    }

    [Fact]
    public void The_slider_highlight_sweeps_once_per_hover_and_ends_while_paused()
    {
        var host = Paused();
        var row = Rect("Row");
        row.gameObject.SetActive(false);
        var bar = Rect("Bar", row, new Vector2(10f, 0f)).gameObject.AddComponent<Image>();
        var h = row.gameObject.AddComponent<QM_UI_SliderHighlighter>();
        h.slider = bar;
        row.gameObject.SetActive(true);
        // Enabling the row hides the bar until a hover needs it.
        Assert.False(bar.gameObject.activeSelf);

        h.OnPointerEnter(new PointerEventData(null!));
        host.Step(1, Dt);
        Assert.True(h.animating && bar.gameObject.activeSelf);
        // With the step above this makes 1.02 s, by which time the sweep has ended and hidden its
        // bar again.
        host.Step(101, Dt);
        Assert.False(h.animating);
        Assert.False(bar.gameObject.activeSelf);

        // Still hovering: no second sweep until the pointer leaves and comes back.
        host.Step(10, Dt);
        Assert.False(h.animating);
        // Leaving and returning within one frame is enough to allow another sweep.
        h.OnPointerExit(new PointerEventData(null!));
        h.OnPointerEnter(new PointerEventData(null!));
        host.Step(1, Dt);
        Assert.True(h.animating);
    }

    [Fact]
    public void A_slider_highlight_without_its_bar_says_so_and_switches_off()
    {
        var logs = new List<string>();
        void Log(string text, string stack, LogType type) { if (type == LogType.Error) logs.Add(text); }
        // The event is static, so the handler is removed in the finally block; otherwise it would
        // go on collecting errors from later tests.
        Debug.messageReceived += Log;
        try
        {
            var host = Paused();
            var h = new GameObject("Entry").AddComponent<QM_UI_SliderHighlighter>();
            host.Step(1, Dt);
            Assert.False(h.enabled);
            Assert.Contains("Image is not selected on this component named Entry!", logs);
        }
        finally { Debug.messageReceived -= Log; }
    }

    [Fact]
    public void A_text_changed_every_frame_keeps_one_pop_going_and_settles_when_it_stops()
    {
        var host = Paused();
        var text = Rect("Score").gameObject.AddComponent<Text>();
        var popper = text.gameObject.AddComponent<QM_UI_TextPopperOnTextChange>();
        host.Step(1, Dt);
        float peak = 0f;
        // The text changes on each of 60 frames, 0.6 s in all, and the pop must stay active
        // throughout. Growth by a fifth takes the scale to 1.2; a second pop on top of that would
        // reach 1.44 and break the limit below.
        for (int i = 0; i < 60; i++)
        {
            text.text = i.ToString();
            host.Step(1, Dt);
            Assert.True(popper.timer > 0f);
            Assert.True(popper.interacting);
            peak = MathF.Max(peak, text.transform.localScale.X);
        }
        // A pop grows the text by a fifth once; starting another would have grown it again.
        Assert.InRange(peak, 1.1f, 1.2001f);

        // After 1.5 s with no change the pop has to be over and the scale back at 1.
        host.Step(150, Dt);
        Assert.False(popper.interacting);
        Assert.Equal(1f, text.transform.localScale.X, 3);
    }

    [Fact]
    public void A_quality_button_lights_up_only_at_its_own_level()
    {
        var host = Paused();
        var go = new GameObject("High", typeof(RectTransform));
        var image = go.AddComponent<Image>();
        // This dark grey is the button's own colour, which must return whenever another level is
        // chosen.
        image.color = new Color(0.2f, 0.2f, 0.2f, 1f);
        go.AddComponent<Button>();
        var q = go.AddComponent<QM_UI_QualityButton>();
        q._graphicsLevel = QM_UI_QualityButton.GraphicsLevel.High;

        QualitySettings.SetQualityLevel(1);
        host.Step(1, Dt);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1f), image.color);

        go.GetComponent<Button>()!.onClick.Invoke();
        host.Step(1, Dt);
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Assert.Equal(QM_UIOptionsManager.HighlightColor, image.color);

        // High is level 2. Level 3 must put the light out as level 1 did, so the match is exact
        // and not "this level or above".
        QualitySettings.SetQualityLevel(3);
        host.Step(1, Dt);
        Assert.Equal(new Color(0.2f, 0.2f, 0.2f, 1f), image.color);
    }
}
