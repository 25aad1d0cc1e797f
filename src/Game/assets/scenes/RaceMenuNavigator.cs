namespace Kavrolo;

/// <summary>
/// Keys and the pad on the race's menus: the first open menu of <see cref="menus"/> gets the focus on its first
/// button; arrows, WASD, the d-pad or the left stick move it, Enter or the pad's south button press it (through the
/// event system's submit), and the mouse moves it to the button under the pointer. The focused button is drawn light
/// and a little larger.
/// </summary>
public sealed class RaceMenuNavigator : Behaviour
{
    public GameObject[] menus = [];
    private GameObject? open;
    private Button[] buttons = [];
    // Which buttons are the race screen's own yellow ones: only those turn light under the focus.
    private bool[] accent = [];
    private readonly Dictionary<Button, bool> isAccent = new();
    private int focus;
    private float stickHeld;
    private Vector3 lastMouse;

    public override void Update()
    {
        var menu = menus.FirstOrDefault(m => m != null && m.activeInHierarchy);
        if (menu != open)
        {
            open = menu;
            buttons = menu != null ? menu.GetComponentsInChildren<Button>() : [];
            accent = buttons.Select(b => isAccent.TryGetValue(b, out bool known) ? known : isAccent[b] = b.GetComponent<Image>() is { } image && image.color == RaceHud.Accent).ToArray();
            focus = 0;
            Select();
        }
        if (buttons.Length == 0) return;
        int move = Move();
        if (move != 0)
        {
            focus = (focus + move + buttons.Length) % buttons.Length;
            Select();
        }
        var mouse = Input.mousePosition;
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            for (int i = 0; i < buttons.Length; i++)
            {
                if (i == focus || !((RectTransform)buttons[i].transform).ContainsScreenPoint(new Vector2(mouse.X, mouse.Y))) continue;
                focus = i;
                Select();
            }
        }
        for (int i = 0; i < buttons.Length; i++)
        {
            float scale = i == focus ? 1.08f : 1f;
            buttons[i].transform.localScale = new Vector3(scale, scale, 1f);
        }
    }

    private void Select()
    {
        for (int i = 0; i < buttons.Length; i++)
            if (accent[i] && buttons[i].GetComponent<Image>() is { } image)
                image.color = i == focus ? Color.white : RaceHud.Accent;
        EventSystem.current.SetSelectedGameObject(buttons.Length > 0 ? buttons[focus].gameObject : null);
    }

    private int Move()
    {
        bool back = Input.GetKeyDown(Key.UpArrow) || Input.GetKeyDown(Key.W) || Input.GetKeyDown(Key.LeftArrow) || Input.GetKeyDown(Key.A);
        bool next = Input.GetKeyDown(Key.DownArrow) || Input.GetKeyDown(Key.S) || Input.GetKeyDown(Key.RightArrow) || Input.GetKeyDown(Key.D) || Input.GetKeyDown(Key.Tab);
        if (Gamepad.current is { } pad)
        {
            back |= pad[GamepadButton.DpadUp].wasPressedThisFrame || pad[GamepadButton.DpadLeft].wasPressedThisFrame;
            next |= pad[GamepadButton.DpadDown].wasPressedThisFrame || pad[GamepadButton.DpadRight].wasPressedThisFrame;
            // The stick steps once when pushed and again every quarter second while held.
            var stick = pad.leftStick;
            float along = MathF.Abs(stick.Y) >= MathF.Abs(stick.X) ? -stick.Y : stick.X;
            if (MathF.Abs(along) < 0.5f) stickHeld = 0f;
            else
            {
                bool step = stickHeld <= 0f;
                stickHeld = step ? 0.25f : stickHeld - Time.unscaledDeltaTime;
                if (step) { if (along < 0f) back = true; else next = true; }
            }
        }
        return back ? -1 : next ? 1 : 0;
    }
}
