/// <summary>
/// Keyboard and gamepad use of the menus: arrows, WASD, the d-pad or the left stick move a highlight to the nearest
/// button in that direction on the page that is showing; Enter, Space or the south button presses it; Escape or the
/// east button goes back. The mouse works as ever: the highlight moves to the button under the pointer and follows
/// the last button pressed. With <see cref="menus"/> set (the race screen: results, options, pause buttons), only the
/// first of them that is open is reached, and nothing at all while none is, so the driving keys stay the car's.
/// </summary>
public class QM_UI_MenuNavigator : Behaviour
{
    public Image? highlight;
    public Action? back;
    public GameObject[] menus = [];
    private Button? selected;
    private GameObject? open;
    private float stickRepeat;
    private Vector3 lastMouse;
    private static readonly Vector3[] corners = new Vector3[4];
    // The open menu's buttons, gathered again only when another menu opens.
    private readonly List<Button> inMenu = new();

    public Button? Selected => selected;

    public override void Update()
    {
        if (menus.Length > 0 && !FollowOpenMenu())
        {
            selected = null;
            Place();
            return;
        }
        var direction = ReadDirection();
        if (selected == null || !Usable(selected)) selected = FirstUsable();
        FollowMouse();
        if (direction != Vector2.Zero && selected != null) selected = Nearest(selected, direction) ?? selected;
        if (Pressed() && selected != null) Press(selected);
        if ((Input.GetKeyDown(Key.Escape) || GamepadDown(GamepadButton.East)) && back is not null) back();
        Place();
    }

    private Vector2 ReadDirection()
    {
        if (Input.GetKeyDown(Key.UpArrow) || Input.GetKeyDown(Key.W) || GamepadDown(GamepadButton.DpadUp)) return new Vector2(0f, 1f);
        if (Input.GetKeyDown(Key.DownArrow) || Input.GetKeyDown(Key.S) || GamepadDown(GamepadButton.DpadDown)) return new Vector2(0f, -1f);
        if (Input.GetKeyDown(Key.LeftArrow) || Input.GetKeyDown(Key.A) || GamepadDown(GamepadButton.DpadLeft)) return new Vector2(-1f, 0f);
        if (Input.GetKeyDown(Key.RightArrow) || Input.GetKeyDown(Key.D) || GamepadDown(GamepadButton.DpadRight)) return new Vector2(1f, 0f);
        var stick = Gamepad.current?.leftStick ?? Vector2.Zero;
        stickRepeat -= Time.unscaledDeltaTime;
        if (stick.Length() < 0.6f)
        {
            stickRepeat = 0f;
            return Vector2.Zero;
        }
        if (stickRepeat > 0f) return Vector2.Zero;
        stickRepeat = 0.25f;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0f) : new Vector2(0f, MathF.Sign(stick.Y));
    }

    private static bool GamepadDown(GamepadButton b) => Gamepad.current is { } pad && pad[b].wasPressedThisFrame;

    private static bool Pressed() =>
        Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || GamepadDown(GamepadButton.South);

    private static bool Usable(Button b) => b && b.isActiveAndEnabled && b.gameObject.activeInHierarchy && b.IsInteractable();

    private IEnumerable<Button> All() => (menus.Length > 0 ? (IEnumerable<Button>)inMenu : FindObjectsOfType<Button>()).Where(Usable);

    // The first open menu of the list; on a change the highlight starts again on its first choice. False when none is open.
    private bool FollowOpenMenu()
    {
        GameObject? now = null;
        foreach (var m in menus)
            if (m != null && m.activeInHierarchy)
            {
                now = m;
                break;
            }
        if (now != open)
        {
            open = now;
            inMenu.Clear();
            if (now != null) inMenu.AddRange(now.GetComponentsInChildren<Button>());
            selected = null;
        }
        return now != null;
    }

    // A moving pointer takes the highlight to the button under it.
    private void FollowMouse()
    {
        var mouse = Input.mousePosition;
        if (mouse == lastMouse) return;
        lastMouse = mouse;
        var point = new Vector2(mouse.X, mouse.Y);
        foreach (var b in All())
            if (((RectTransform)b.transform).ContainsScreenPoint(point))
            {
                selected = b;
                return;
            }
    }

    private static Vector2 Centre(Button b)
    {
        ((RectTransform)b.transform).GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f);
    }

    // The page's first choice: the top-left-most button that does not lead back, where a player's eye starts.
    private Button? FirstUsable() =>
        All().OrderBy(b => b.name == "BACK" ? 1 : 0).ThenByDescending(b => MathF.Round(Centre(b).Y / 40f)).ThenBy(b => Centre(b).X).FirstOrDefault();

    /// <summary>The closest button whose centre lies within 60 degrees of the direction.</summary>
    public Button? Nearest(Button from, Vector2 direction)
    {
        var origin = Centre(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in All())
        {
            if (b == from) continue;
            var d = Centre(b) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            if (across > along * 1.8f) continue;
            float score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    private void Press(Button b)
    {
        var data = new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left };
        foreach (var handler in b.GetComponents<IPointerClickHandler>()) handler.OnPointerClick(data);
    }

    /// <summary>Moves the highlight to <paramref name="button"/> (a mouse click does, too).</summary>
    public void Select(Button? button) => selected = button;

    private void Place()
    {
        if (!highlight) return;
        bool show = selected != null;
        if (highlight!.gameObject.activeSelf != show) highlight.gameObject.SetActive(show);
        if (!show) return;
        ((RectTransform)selected!.transform).GetWorldCorners(corners);
        var rt = highlight.rectTransform;
        rt.position = new Vector3((corners[0].X + corners[2].X) * 0.5f, (corners[0].Y + corners[2].Y) * 0.5f, 0f);
        var size = ((RectTransform)selected.transform).rect.size;
        rt.sizeDelta = size + new Vector2(14f, 14f);
    }
}
