/*
 * Builds the touch controls as a tree of UI objects and hands their references to one
 * VEX_MobileInputs. Build adds a full-screen drag area first, then the pedals, the steering
 * schemes and the top row, so that later objects lie over earlier ones. Hold, Wheel, Stick and
 * Dashboard each make one kind of control on top of Picture, and Label adds the captions. The
 * steering wheel and the stick start inactive because they cover the same corner as the arrow
 * buttons.
 */
namespace Kavrolo;

/// <summary>
/// The on-screen touch controls of a driving scene: pedals, handbrake and boost at the bottom right, the steering of
/// each touch scheme (left and right buttons, a wheel, a thumb stick) at the bottom left and a row of dashboard
/// buttons at the top. Which of them show follows the settings each frame.
/// </summary>
public static class MobileControls
{
    /// <summary>
    /// Pad is the half-transparent backing of the controls; Lit colours the small bar on buttons
    /// that can show an on state.
    /// </summary>
    private static readonly Color Pad = new(0.1f, 0.12f, 0.16f, 0.55f);
    private static readonly Color Lit = new(0.2f, 0.75f, 0.35f, 0.9f);
    /// <summary>
    /// Anchors as fractions of the parent, so an offset from BottomRight needs a negative x to land
    /// on the screen and one from TopCentre a negative y.
    /// </summary>
    private static readonly Vector2 BottomLeft = Vector2.Zero, BottomRight = new(1f, 0f), TopCentre = new(0.5f, 1f);

    public static VEX_MobileInputs Build()
    {
        var rounded = Sprite.RoundedRectangle("Touch Rounded", 18f);
        var round = Sprite.RoundedRectangle("Touch Round", 1000f);

        // The touch controls sit beside their canvas, not on it, so that hiding the canvas leaves them running.
        var root = new GameObject("VEX_MobileInputs");
        var mobile = root.AddComponent<VEX_MobileInputs>();
        var canvasGo = new GameObject("Mobile Canvas", root.transform, typeof(RectTransform));
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.sortingOrder = 10;
        mobile.mobileCanvas = canvasGo;
        var c = canvasGo.transform;

        // Behind every control, the rest of the screen orbits the camera when dragged.
        var drag = MenuKit.Node("Camera Drag", c, Vector2.Zero, Vector2.Zero, Vector2.Zero);
        // The lower anchor stays at zero and the size is zero, so moving the upper anchor to one
        // stretches the area over the whole canvas at whatever size it has.
        drag.anchorMax = Vector2.One;
        // Fully transparent, yet the Image is still needed: a touch is found through a graphic,
        // and without one the drag would receive nothing.
        drag.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0f);
        drag.gameObject.AddComponent<VEX_UI_Drag>();

        // Offsets are from the lower right corner, with neighbours spaced to keep a gap: throttle
        // and brake are 140 apart and 120 wide, which leaves 20 between them. Check the neighbours
        // when you change a size.
        mobile.throttle = Hold("Throttle", c, BottomRight, new Vector2(-110f, 150f), new Vector2(120f, 220f), rounded, "GAS");
        mobile.brake = Hold("Brake", c, BottomRight, new Vector2(-250f, 120f), new Vector2(120f, 160f), rounded, "BRAKE");
        mobile.ebrake = Hold("Handbrake", c, BottomRight, new Vector2(-390f, 90f), new Vector2(110f, 100f), rounded, "HAND");
        mobile.nos = Hold("NOS", c, BottomRight, new Vector2(-110f, 330f), new Vector2(110f, 80f), rounded, "NOS");
        mobile.left = Hold("Left", c, BottomLeft, new Vector2(100f, 110f), new Vector2(140f, 140f), rounded, "<");
        mobile.right = Hold("Right", c, BottomLeft, new Vector2(260f, 110f), new Vector2(140f, 140f), rounded, ">");
        // The wheel and the stick lie over the area of the left and right arrows, so these schemes
        // are meant to be shown one at a time.
        mobile.steeringWheel = Wheel(c, round);
        mobile.joystick = Stick(c, round);

        // The order here is the order on screen from left to right. The lit flag gives a button an
        // indicator bar.
        var names = new (VEX_UI_DashboardButton.ButtonType type, string label, bool lit)[]
        {
            (VEX_UI_DashboardButton.ButtonType.StartEngine, "ENGINE", false),
            (VEX_UI_DashboardButton.ButtonType.Headlights, "LIGHTS", true),
            (VEX_UI_DashboardButton.ButtonType.LeftIndicator, "<<", false),
            (VEX_UI_DashboardButton.ButtonType.HazardLights, "HAZARD", false),
            (VEX_UI_DashboardButton.ButtonType.RightIndicator, ">>", false),
            (VEX_UI_DashboardButton.ButtonType.GearDown, "GEAR -", false),
            (VEX_UI_DashboardButton.ButtonType.GearUp, "GEAR +", false),
            (VEX_UI_DashboardButton.ButtonType.ABS, "ABS", true),
            (VEX_UI_DashboardButton.ButtonType.ESP, "ESP", true),
            (VEX_UI_DashboardButton.ButtonType.TCS, "TCS", true),
            (VEX_UI_DashboardButton.ButtonType.ChangeCamera, "CAMERA", false),
        };
        // Centres the row on the anchor at a pitch of 100. Eleven buttons start at -(11 - 1) * 0.5
        // * 100 = -500 and end at +500; each is 92 wide, which leaves a gap of 8. Adding a button
        // recentres the row.
        float x = -(names.Length - 1) * 0.5f * 100f;
        foreach (var (type, label, lit) in names)
        {
            Dashboard(c, type, label, new Vector2(x, -45f), rounded, lit);
            x += 100f;
        }
        return mobile;
    }

    private static Image Picture(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite, Color color) =>
        MenuKit.Box(name, parent, anchor, position, size, color, sprite);

    /// <summary>
    /// The parent must have a RectTransform, or the cast throws. Its sizeDelta equals its real size
    /// here because the controls are anchored to a single point rather than stretched.
    /// </summary>
    private static void Label(Transform parent, string text, int fontSize = 20)
    {
        var rt = MenuKit.Node("Text", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, ((RectTransform)parent).sizeDelta);
        var label = rt.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = Color.white;
        // The caption covers its control, so it must let touches through to the graphic behind it.
        label.raycastTarget = false;
    }

    private static VEX_UIController Hold(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Sprite sprite, string text)
    {
        var image = Picture(name, parent, anchor, position, size, sprite, Pad);
        // Added ahead of the controller, so it is already on the object when the controller wakes.
        image.gameObject.AddComponent<Button>();
        Label(image.transform, text);
        return image.gameObject.AddComponent<VEX_UIController>();
    }

    private static VEX_UI_SteeringWheelController Wheel(Transform parent, Sprite round)
    {
        var image = Picture("Steering Wheel", parent, BottomLeft, new Vector2(190f, 190f), new Vector2(280f, 280f), round, Pad);
        image.gameObject.AddComponent<CanvasGroup>();
        // A mark near the upper rim makes the turn of an otherwise even disc visible. It ignores
        // touches so that a drag begun on it still reaches the wheel.
        Picture("Top Mark", image.transform, new Vector2(0.5f, 1f), new Vector2(0f, -25f), new Vector2(24f, 40f), round, Color.white).raycastTarget = false;
        var wheel = image.gameObject.AddComponent<VEX_UI_SteeringWheelController>();
        image.gameObject.SetActive(false);
        return wheel;
    }

    private static VEX_UI_Joystick Stick(Transform parent, Sprite round)
    {
        var background = Picture("Joystick", parent, BottomLeft, new Vector2(170f, 170f), new Vector2(240f, 240f), round, Pad);
        var handle = Picture("Handle", background.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100f, 100f), round, new Color(1f, 1f, 1f, 0.7f));
        // The background has to receive the touch, since the joystick component sits there and not
        // on the handle.
        handle.raycastTarget = false;
        var stick = background.gameObject.AddComponent<VEX_UI_Joystick>();
        stick.backgroundSprite = background.rectTransform;
        stick.handleSprite = handle.rectTransform;
        background.gameObject.SetActive(false);
        return stick;
    }

    private static void Dashboard(Transform parent, VEX_UI_DashboardButton.ButtonType type, string text, Vector2 position, Sprite sprite, bool lit)
    {
        var image = Picture(type.ToString(), parent, TopCentre, position, new Vector2(92f, 56f), sprite, Pad);
        var button = image.gameObject.AddComponent<VEX_UI_DashboardButton>();
        button.buttonType = type;
        // Without the flag no bar is made and imageOn stays unset.
        if (lit)
        {
            var on = Picture("On", image.transform, new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(60f, 6f), sprite, Lit);
            on.raycastTarget = false;
            // Starts hidden, so the button reads as off until its imageOn object is activated.
            on.gameObject.SetActive(false);
            button.imageOn = on.gameObject;
        }
        Label(image.transform, text, 16);
    }
}
