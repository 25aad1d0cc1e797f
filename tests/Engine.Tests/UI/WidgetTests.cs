/*
 * Drives the widgets (label, slider, toggle, dropdown, input field and scroll view) through their
 * properties and through simulated pointer and keyboard input. Most tests build the widget by hand
 * on a UiFixture, queue input, step the host and then read the widget's value and the events it
 * raised. The last class runs the same kind of checks against the whole showcase scene. Input
 * counts only once a step has run, so each press, move or release is followed by one.
 */
using System.Numerics;
using Engine;
using Testing;
using Showcase;

namespace Engine.Tests.UI;

public class WidgetTests
{
    /// <summary>
    /// Builds a 200x20 bar with a stretched area inside it and the fill inside that. The slider
    /// shows its value by moving the fill's anchors within the area, which is why the tests read
    /// fill.anchorMax.
    /// </summary>
    private static Slider MakeSlider(UiFixture ui, out RectTransform fill)
    {
        var root = ui.Rect("Slider", Vector2.Zero, new Vector2(200, 20));
        var area = ui.Rect("Fill Area", Vector2.Zero, Vector2.Zero, root);
        area.anchorMin = Vector2.Zero;
        area.anchorMax = Vector2.One;
        fill = ui.Rect("Fill", Vector2.Zero, Vector2.Zero, area);
        fill.gameObject.AddComponent<Image>();
        var s = root.gameObject.AddComponent<Slider>();
        root.gameObject.AddComponent<Image>();
        s.fillRect = fill;
        return s;
    }

    [Fact]
    public void A_label_given_characters_shows_them_and_keeps_one_string_while_they_stand()
    {
        TestHost.Create();
        var label = new GameObject("Label").AddComponent<Text>();
        const string given = "<b>12</b>";
        label.text = given;
        label.SetText("<b>12</b>".AsSpan());
        // The same characters arrive as a span, and the label must compare them and keep the
        // string it already holds. Assert.Same checks the reference, so an equal but newly made
        // string would fail.
        Assert.Same(given, label.text);
        label.SetText("<b>123</b>");
        label.SetText("7");
        // A long text followed at once by a short one, with no read between them: nothing of the
        // longer text may be left behind the 7.
        Assert.Equal("7", label.text);
        Assert.Equal("7", label.Runs()[0].text);
        var seven = label.text;
        label.SetText("7");
        // Reading the text gave one string for these characters, and giving the same characters
        // again must not make another.
        Assert.Same(seven, label.text);
        // A longer text than any before, then a string set directly: the last one given wins.
        label.SetText("a much longer figure than the buffer had room for");
        label.text = "plain";
        Assert.Equal("plain", label.text);
        label.SetText("");
        Assert.Equal("", label.text);
        Assert.Empty(label.Runs());
    }

    [Fact]
    public void Set_without_notify_raises_nothing_on_any_widget()
    {
        var ui = new UiFixture();
        var raised = new List<string>();
        var slider = MakeSlider(ui, out _);
        slider.onValueChanged.AddListener(v => raised.Add("slider " + v));
        var toggle = ui.Rect("Toggle", new Vector2(0, 100), new Vector2(30, 30)).gameObject.AddComponent<Toggle>();
        toggle.onValueChanged.AddListener(v => raised.Add("toggle " + v));
        var dropdown = ui.Rect("Dropdown", new Vector2(0, -100), new Vector2(160, 30)).gameObject.AddComponent<Dropdown>();
        dropdown.AddOptions(["Low", "Med", "High"]);
        dropdown.onValueChanged.AddListener(v => raised.Add("dropdown " + v));
        var field = ui.Rect("Name", new Vector2(0, 200), new Vector2(160, 30)).gameObject.AddComponent<InputField>();
        field.onValueChanged.AddListener(v => raised.Add("field " + v));

        slider.SetValueWithoutNotify(0.5f);
        toggle.SetIsOnWithoutNotify(false);
        dropdown.SetValueWithoutNotify(2);
        field.SetTextWithoutNotify("New Player 12");
        Assert.Empty(raised);
        // Shows that the silent setters did store their values, so the empty list above does not
        // come from calls that had no effect.
        Assert.Equal((0.5f, false, 2, "New Player 12"), (slider.value, toggle.isOn, dropdown.value, field.text));

        slider.value = 0.75f;
        // Setting the value it already has raises nothing, so the slider appears only once in the
        // list below.
        slider.value = 0.75f;
        toggle.isOn = true;
        dropdown.value = 1;
        // Index 7 is past the last of the three options and is clamped to 2, which still counts as
        // a change from 1 and is reported as 2.
        dropdown.value = 7;
        field.text = "Kim";
        Assert.Equal(["slider 0.75", "toggle True", "dropdown 1", "dropdown 2", "field Kim"], raised);
    }

    [Fact]
    public void Slider_follows_the_pointer_in_whole_numbers_and_stretches_its_fill()
    {
        var ui = new UiFixture();
        var slider = MakeSlider(ui, out var fill);
        slider.minValue = 0;
        slider.maxValue = 3;
        slider.wholeNumbers = true;
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);

        // The bar runs from x -100 to 100 in canvas units; pressing at 40 % picks 1.2 → 1.
        ui.input.Press(-1, ui.Screen(new Vector2(-20, 0)));
        ui.Step();
        Assert.Equal(1f, slider.value);
        // Dragging starts at once (no threshold) and clamps past the end.
        ui.input.Move(-1, ui.Screen(new Vector2(300, 0)));
        ui.Step();
        ui.input.Release(-1);
        ui.Step();
        Assert.Equal(3f, slider.value);
        // One event for each change of the rounded value: 1 from the press, 3 from the drag past
        // the end.
        Assert.Equal([1f, 3f], values);
        Assert.Equal(new Vector2(1, 1), fill.anchorMax);

        // Already at the maximum of 3, so 10 is clamped to where it stands; -4 is then clamped to
        // the minimum and the fill shrinks to nothing.
        slider.value = 10f;
        slider.value = -4f;
        Assert.Equal(0f, slider.value);
        Assert.Equal(0f, fill.anchorMax.X);
    }

    [Fact]
    public void Dropdown_opens_on_top_and_a_chosen_option_sets_the_value_and_caption()
    {
        var ui = new UiFixture();
        var box = ui.Rect("Quality", Vector2.Zero, new Vector2(160, 30));
        box.gameObject.AddComponent<Image>();
        var caption = ui.Rect("Label", Vector2.Zero, new Vector2(160, 30), box).gameObject.AddComponent<Text>();
        var dropdown = box.gameObject.AddComponent<Dropdown>();
        dropdown.captionText = caption;
        dropdown.AddOptions(["Low", "Medium", "High"]);
        var below = ui.Button("Below", new Vector2(0, -45), new Vector2(160, 30));
        int belowClicks = 0;
        below.onClick.AddListener(() => belowClicks++);
        int? chosen = null;
        dropdown.onValueChanged.AddListener(v => chosen = v);
        // The first option is shown as soon as the options are added, without a step or a choice.
        Assert.Equal("Low", caption.text);

        ui.Click(ui.Screen(Vector2.Zero));
        Assert.True(dropdown.IsExpanded);
        // The third row sits two rows below the box's bottom edge, over the other button.
        ui.Click(ui.Screen(new Vector2(0, -15 - 30 * 2 - 15)));
        Assert.False(dropdown.IsExpanded);
        // Rows are as high as the box, 30, and start at its bottom edge, y -15. The click at y -90
        // is the middle of the row from -75 to -105, index 2.
        Assert.Equal(2, chosen);
        Assert.Equal("High", caption.text);
        Assert.Equal(0, belowClicks);

        // A click beside an open list closes it and chooses nothing.
        chosen = null;
        ui.Click(ui.Screen(Vector2.Zero));
        ui.Click(ui.Screen(new Vector2(300, 200)));
        ui.Step();
        Assert.False(dropdown.IsExpanded);
        Assert.Null(chosen);
    }

    [Fact]
    public void Input_field_takes_typing_up_to_its_limit_and_submits_on_return()
    {
        var ui = new UiFixture();
        var rt = ui.Rect("Name", Vector2.Zero, new Vector2(200, 30));
        rt.gameObject.AddComponent<Image>();
        var label = ui.Rect("Text", Vector2.Zero, new Vector2(200, 30), rt).gameObject.AddComponent<Text>();
        var field = rt.gameObject.AddComponent<InputField>();
        field.textComponent = label;
        field.characterLimit = 6;
        string? submitted = null;
        field.onSubmit.AddListener(s => submitted = s);

        // Typed before the field has focus, so these characters must be lost and not turn up after
        // the click.
        ui.input.Type("ignored");
        ui.Step();
        Assert.Equal("", field.text);

        ui.Click(ui.Screen(Vector2.Zero));
        Assert.True(field.isFocused);
        ui.input.Type("<b>Kim\bm");
        ui.Step();
        // The first six characters reach the limit, the backspace takes the m away and the last m
        // fills the place again. Tags count as ordinary characters towards the limit.
        Assert.Equal("<b>Kim", field.text);
        // The field turns rich text off on its label, so a typed <b> is shown as it stands and not
        // read as markup.
        Assert.False(label.supportRichText);
        ui.input.Type("\b\bx\n");
        ui.input.Submit();
        ui.Step();
        // Two backspaces leave <b>K and the x follows. The submitted text already holds what was
        // typed in the same frame, and the line break is not part of it.
        Assert.Equal("<b>Kx", submitted);
        Assert.False(field.isFocused);
        Assert.Equal("<b>Kx", label.text);
    }

    [Fact]
    public void Toggle_flips_on_click_and_hides_its_mark_when_off()
    {
        var ui = new UiFixture();
        var rt = ui.Rect("Shadows", Vector2.Zero, new Vector2(30, 30));
        rt.gameObject.AddComponent<Image>();
        var mark = ui.Rect("Check", Vector2.Zero, new Vector2(20, 20), rt).gameObject.AddComponent<Image>();
        var toggle = rt.gameObject.AddComponent<Toggle>();
        toggle.graphic = mark;
        ui.Step();
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.False(toggle.isOn);
        // The mark is hidden through the alpha it is drawn with, so this reads DrawColor and not
        // whether the object is active.
        Assert.Equal(0f, mark.DrawColor().a);
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.True(toggle.isOn);
        Assert.Equal(1f, mark.DrawColor().a);
    }

    [Fact]
    public void Scroll_view_drags_its_content_and_stops_at_the_ends()
    {
        var ui = new UiFixture();
        var view = ui.Rect("Cart", Vector2.Zero, new Vector2(200, 100));
        view.gameObject.AddComponent<Image>();
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = ui.Rect("Content", Vector2.Zero, new Vector2(200, 300), view);
        // Anchored to the view's top edge with the pivot at its own top, the content has an
        // anchored Y of 0 at the start, and that Y grows by as much as it is scrolled.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, 300);
        content.anchoredPosition = Vector2.Zero;
        scroll.content = content;
        var far = ui.Button("Far row", new Vector2(0, -250), new Vector2(200, 40), content);
        ui.Step();
        Assert.Equal(1f, scroll.verticalNormalizedPosition, 3);

        // The row below the view is clipped away from the pointer.
        int clicks = 0;
        far.onClick.AddListener(() => clicks++);
        ui.Click(ui.Screen(new Vector2(0, -100)));
        Assert.Equal(0, clicks);

        Vector2 p = ui.Screen(new Vector2(0, 0));
        ui.input.Press(-1, p);
        ui.Step();
        ui.input.Move(-1, p + new Vector2(0, 150));
        ui.Step();
        ui.input.Move(-1, p + new Vector2(0, 500));
        ui.Step();
        ui.input.Release(-1);
        ui.Step();
        // Content of 300 in a view of 100 leaves 200 to travel. The pointer moved 500 in all, so
        // the content has to stop at 200, where the normalized position is 0; the top is 1.
        Assert.Equal(200f, content.anchoredPosition.Y, 3);
        Assert.Equal(0f, scroll.verticalNormalizedPosition, 3);
    }
}

/// <summary>
/// Builds the showcase scene directly, without a UiFixture. Canvas positions are added to the
/// screen centre unscaled, which is right only at 1280x720, where one canvas unit is one pixel.
/// </summary>
public class ShowcaseSceneTests
{
    [Fact]
    public void Showcase_widgets_answer_the_pointer_headless()
    {
        Debug.echoToConsole = false;
        var host = TestHost.Create();
        Screen.SetSize(1280, 720);
        var input = new ManualUiInput();
        EventSystem.current.input = input;
        WidgetShowcase.Build();
        host.Step(1, 1f / 60f);
        var center = new Vector2(640, 360);
        void Click(Vector2 canvasPos)
        {
            input.Press(-1, center + canvasPos);
            host.Step(1, 1f / 60f);
            input.Release(-1);
            host.Step(1, 1f / 60f);
        }
        // Single throws when no label or more than one has the name, so the names looked up here
        // must stay unique in the scene.
        Text Label(string name) => Object.FindObjectsOfType<Text>().Single(t => t.name == name);

        Click(new Vector2(-250, 190));
        Click(new Vector2(-250, 190));
        Assert.Equal("Clicked 2 times", Label("Clicks").text);

        Click(new Vector2(-250 + 90, 60));
        Assert.Equal("Volume 75 %", Label("Volume Label").text);

        var toggle = Object.FindObjectOfType<Toggle>()!;
        Click(new Vector2(-250 - 162, -90));
        Assert.False(toggle.isOn);

        var dropdown = Object.FindObjectOfType<Dropdown>()!;
        Click(new Vector2(-250, -30));
        Assert.True(dropdown.IsExpanded);
        // From the box's centre at y -30 it goes down half a box (22), three rows of 44 and half a
        // row (22), to the middle of the fourth row, index 3.
        Click(new Vector2(-250, -30 - 22 - 44 * 3 - 22));
        Assert.Equal(3, dropdown.value);
        Assert.Equal("Ultra", dropdown.captionText!.text);
    }
}
