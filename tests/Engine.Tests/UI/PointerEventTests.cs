/*
 * Sends scripted pointers through the event system and checks which UI objects hear about them, in
 * what order and with what data. UiFixture supplies a canvas, button helpers, scripted input and
 * Step, and what is scripted takes effect only when a step runs. Outcomes are read from click
 * counters or from an EventLog, whose events and data lists run in parallel. The last class swaps
 * the scripted input for the engine's mouse, touch and keyboard devices.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.UI;

public class PointerEventTests
{
    [Fact]
    public void Click_on_overlapping_buttons_reaches_only_the_top_one()
    {
        var ui = new UiFixture();
        var under = ui.Button("Under", Vector2.Zero, new Vector2(200, 80));
        // The lower button spans x from -100 to 100 and this one from -50 to 150. They overlap at
        // 0, and -80 hits only the lower one. Being added later puts this one on top.
        var over = ui.Button("Over", new Vector2(50, 0), new Vector2(200, 80));
        int underClicks = 0, overClicks = 0;
        under.onClick.AddListener(() => underClicks++);
        over.onClick.AddListener(() => overClicks++);

        ui.Click(ui.Screen(new Vector2(0, 0)));
        Assert.Equal((0, 1), (underClicks, overClicks));

        // Left of the top button, only the lower one is there.
        ui.Click(ui.Screen(new Vector2(-80, 0)));
        Assert.Equal((1, 1), (underClicks, overClicks));

        // A later canvas with a higher sorting order covers both.
        var top = new GameObject("Top", typeof(RectTransform));
        var topCanvas = top.AddComponent<Canvas>();
        topCanvas.sortingOrder = 5;
        var cover = new GameObject("Cover", top.transform, typeof(RectTransform));
        ((RectTransform)cover.transform).sizeDelta = new Vector2(1000, 1000);
        // The Image gives the pointer something to hit, and the Button on the same object handles
        // the click.
        var coverButton = cover.AddComponent<Image>().gameObject.AddComponent<Button>();
        int coverClicks = 0;
        coverButton.onClick.AddListener(() => coverClicks++);
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.Equal((1, 1, 1), (underClicks, overClicks, coverClicks));

        // A plain picture on top (no handler) still stops the pointer; one that is not a raycast target does not.
        topCanvas.enabled = false;
        var sticker = ui.Rect("Sticker", Vector2.Zero, new Vector2(20, 20)).gameObject.AddComponent<Image>();
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.Equal((1, 1), (underClicks, overClicks));
        sticker.raycastTarget = false;
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.Equal((1, 2), (underClicks, overClicks));
    }

    [Fact]
    public void Non_interactable_button_gets_no_click_but_its_own_click_handlers_still_hear_it()
    {
        var ui = new UiFixture();
        var button = ui.Button("Buy", Vector2.Zero, new Vector2(100, 40));
        // Sits on the button's own object and so hears the raw click even when the Button ignores
        // it.
        var log = button.gameObject.AddComponent<EventLog>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        button.interactable = false;

        ui.Click(ui.Screen(Vector2.Zero));
        Assert.Equal(0, clicks);
        Assert.Contains("click", log.events);

        // A canvas group above can switch interaction off just the same.
        button.interactable = true;
        // The group is on the canvas object, an ancestor of the button, so its setting has to be
        // inherited.
        var group = ui.canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.Equal(0, clicks);
        group.interactable = true;
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.Equal(1, clicks);

        // The disabled tint reaches the target graphic.
        button.interactable = false;
        // Several steps give the colour change time to arrive before it is read.
        ui.Step(10);
        Assert.Equal(button.colors.disabledColor, button.targetGraphic!.DrawColor());
    }

    /// <summary>
    /// The four distances lie on both sides of a threshold between 9 and 12 pixels. Each is covered
    /// in two equal moves: at 12, the first move of 6 is still too short and only the second starts
    /// the drag.
    /// </summary>
    [Theory]
    [InlineData(5f, true)]
    [InlineData(9f, true)]
    [InlineData(12f, false)]
    [InlineData(60f, false)]
    public void Movement_below_the_drag_threshold_is_a_click_and_beyond_it_a_drag(float distance, bool isClick)
    {
        var ui = new UiFixture();
        var area = ui.Rect("Pad", Vector2.Zero, new Vector2(300, 300));
        area.gameObject.AddComponent<Image>();
        var log = area.gameObject.AddComponent<EventLog>();
        Vector2 start = ui.Screen(Vector2.Zero);

        ui.input.Press(3, start);
        ui.Step();
        ui.input.Move(3, start + new Vector2(distance * 0.5f, 0));
        ui.Step();
        ui.input.Move(3, start + new Vector2(distance, 0));
        ui.Step();
        ui.input.Release(3);
        ui.Step();

        // Enter and exit come from hovering and would only blur the press sequence being compared.
        var pointerEvents = log.events.Where(e => e is not ("enter" or "exit")).ToList();
        if (isClick)
            Assert.Equal(["down", "up", "click"], pointerEvents);
        else
        {
            Assert.Equal("down", pointerEvents[0]);
            Assert.DoesNotContain("click", pointerEvents);
            Assert.Contains("beginDrag", pointerEvents);
            Assert.Equal("endDrag", pointerEvents[^1]);
            int firstDrag = log.events.IndexOf("drag");
            Assert.True(firstDrag > log.events.IndexOf("beginDrag"));
            var drags = log.data.Where((_, i) => log.events[i] == "drag").ToList();
            Assert.All(drags, d => Assert.Equal(3, d.pointerId));
            Assert.Equal(start + new Vector2(distance, 0), drags[^1].position);
            // The delta covers only the last step, not the way from the press: at 12 pixels it is
            // 6.
            Assert.Equal(new Vector2(distance * 0.5f, 0), drags[^1].delta);
        }
    }

    [Fact]
    public void Canvas_group_at_alpha_0_without_blocking_lets_clicks_through()
    {
        var ui = new UiFixture();
        var button = ui.Button("Below", Vector2.Zero, new Vector2(100, 40));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Created after the button and larger than it, so the veil lies on top and gets the
        // pointer first.
        var veil = ui.Rect("Veil", Vector2.Zero, new Vector2(400, 400));
        veil.gameObject.AddComponent<Image>();
        var veilButton = veil.gameObject.AddComponent<Button>();
        int veilClicks = 0;
        veilButton.onClick.AddListener(() => veilClicks++);
        var group = veil.gameObject.AddComponent<CanvasGroup>();

        // Being invisible is not enough to let clicks through; the veil's own button still gets
        // this one.
        group.alpha = 0f;
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.Equal((0, 1), (clicks, veilClicks));

        group.blocksRaycasts = false;
        ui.Click(ui.Screen(Vector2.Zero));
        Assert.Equal((1, 1), (clicks, veilClicks));
    }

    /// <summary>
    /// Follows two pointers with ids 0 and 1 through the same steps. Each button keeps its own log,
    /// so an event sent to the wrong finger's target would show up.
    /// </summary>
    [Fact]
    public void Enter_and_exit_follow_the_pointer_and_two_fingers_press_two_buttons_at_once()
    {
        var ui = new UiFixture();
        var gas = ui.Button("Gas", new Vector2(200, 0), new Vector2(100, 100));
        var brake = ui.Button("Brake", new Vector2(-200, 0), new Vector2(100, 100));
        var gasLog = gas.gameObject.AddComponent<EventLog>();
        var brakeLog = brake.gameObject.AddComponent<EventLog>();

        ui.input.Press(0, ui.Screen(new Vector2(200, 0)));
        ui.input.Press(1, ui.Screen(new Vector2(-200, 0)));
        ui.Step();
        Assert.Equal(["enter", "down"], gasLog.events);
        Assert.Equal(["enter", "down"], brakeLog.events);
        // Index 1 is the "down" event, after "enter" at index 0.
        Assert.Equal(0, gasLog.data[1].pointerId);
        Assert.Equal(1, brakeLog.data[1].pointerId);

        // Lifting a finger releases and leaves.
        ui.input.Lift(0);
        ui.Step();
        Assert.Equal(["enter", "down", "up", "click", "exit"], gasLog.events);
        Assert.Equal(["enter", "down"], brakeLog.events);

        // A finger that slides off its button releases without a click.
        ui.input.Move(1, ui.Screen(new Vector2(0, 0)));
        ui.Step();
        ui.input.Release(1);
        ui.Step();
        // A slide of 200 pixels is also well past the drag threshold, so the drag events are
        // filtered out before comparing.
        Assert.Equal(["enter", "down", "exit", "up"], brakeLog.events.Where(e => e is not ("beginDrag" or "drag" or "endDrag")));
    }

    [Fact]
    public void Submit_presses_the_selected_button_and_event_trigger_entries_fire()
    {
        var ui = new UiFixture();
        var button = ui.Button("Enter", Vector2.Zero, new Vector2(100, 40));
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Nothing is selected yet, so this submit has no target and must be lost, not kept for
        // later.
        ui.input.Submit();
        ui.Step();
        Assert.Equal(0, clicks);

        button.Select();
        ui.input.Submit();
        ui.Step();
        Assert.Equal(1, clicks);
        // A step without a new submit must not press the button again.
        ui.Step();
        Assert.Equal(1, clicks);

        var wheel = ui.Rect("Wheel", new Vector2(0, 150), new Vector2(100, 100));
        wheel.gameObject.AddComponent<Image>();
        var trigger = wheel.gameObject.AddComponent<EventTrigger>();
        var seen = new List<string>();
        foreach (var kind in new[] { EventTriggerType.PointerDown, EventTriggerType.Drag, EventTriggerType.EndDrag })
        {
            var entry = new EventTrigger.Entry { eventID = kind };
            // Each pass of the loop has its own kind, so every callback reports the event it was
            // registered for.
            entry.callback.AddListener(d => seen.Add(kind + "@" + ((PointerEventData)d).position.X));
            trigger.triggers.Add(entry);
        }
        var p = ui.Screen(new Vector2(0, 150));
        ui.input.Press(-1, p);
        ui.Step();
        // 30 pixels is beyond the drag threshold, so this one move both starts the drag and
        // delivers a Drag event.
        ui.input.Move(-1, p + new Vector2(30, 0));
        ui.Step();
        ui.input.Release(-1);
        ui.Step();
        Assert.Equal([$"PointerDown@{p.X}", $"Drag@{p.X + 30}", $"EndDrag@{p.X + 30}"], seen);
    }

    /// <summary>
    /// Checks with a weak reference that no live reference to a destroyed button remains. The
    /// selection must be cleared as well.
    /// </summary>
    [Fact]
    public void A_selected_or_clicked_button_that_is_destroyed_is_let_go_of()
    {
        var ui = new UiFixture();
        var gone = SelectClickAndDestroy(ui);
        ui.Step(2);
        // The second collection frees objects that were still waiting for their finalizers during
        // the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.TryGetTarget(out _), "the event system still holds the destroyed button");
        Assert.Null(EventSystem.current.currentSelectedGameObject);
    }

    // Out of line, so that no local of the test keeps the button alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<GameObject> SelectClickAndDestroy(UiFixture ui)
    {
        var button = ui.Button("Leaves", Vector2.Zero, new Vector2(200, 80));
        // The click and the selection give the event system two separate reasons to remember the
        // button before it is destroyed.
        ui.Click(ui.Screen(Vector2.Zero));
        EventSystem.current.SetSelectedGameObject(button.gameObject);
        ui.Step();
        Object.Destroy(button.gameObject);
        ui.Step();
        // Only the weak reference leaves this method, and it does not keep the object alive.
        return new WeakReference<GameObject>(button.gameObject);
    }
}

/// <summary>
/// Runs the same kind of clicks from device state: the mouse, then a finger, then the Enter key.
/// The order matters, because the counts add up and the mouse stays over the left button.
/// </summary>
public class DeviceInputTests
{
    [Fact]
    public void The_mouse_and_a_finger_from_the_input_devices_press_buttons_and_return_submits()
    {
        var ui = new UiFixture();
        // Replaces the fixture's scripted input, so from here on only the devices can move or
        // press anything.
        EventSystem.current.input = new DeviceUiInput();
        var left = ui.Button("Left", new Vector2(-200, 0), new Vector2(100, 100));
        var right = ui.Button("Right", new Vector2(200, 0), new Vector2(100, 100));
        int l = 0, r = 0;
        left.onClick.AddListener(() => l++);
        right.onClick.AddListener(() => r++);

        var mouse = Mouse.current;
        mouse.SetPosition(ui.Screen(new Vector2(-200, 0)));
        // Press and release go into separate steps, so the event system sees both states of the
        // button.
        mouse.SetButton(MouseButton.Left, true);
        ui.Step();
        mouse.SetButton(MouseButton.Left, false);
        ui.Step();
        Assert.Equal((1, 0), (l, r));

        // A real finger while the mouse rests elsewhere.
        Touchscreen.current.SetTouch(4, ui.Screen(new Vector2(200, 0)));
        ui.Step();
        Touchscreen.current.EndTouch(4);
        ui.Step();
        ui.Step();
        // The left count is still 1: the finger's tap must not also click where the mouse rests.
        Assert.Equal((1, 1), (l, r));

        // Enter goes to the selected button and not to the one under the mouse, so only the right
        // count rises.
        right.Select();
        Keyboard.current.SetKey(Key.Enter, true);
        ui.Step();
        Keyboard.current.SetKey(Key.Enter, false);
        ui.Step();
        Assert.Equal((1, 2), (l, r));
    }
}
