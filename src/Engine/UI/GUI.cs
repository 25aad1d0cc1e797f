using System.Numerics;

namespace Engine;

/// <summary>
/// The immediate-mode overlay for debug windows, called from <see cref="Behaviour.OnGUI"/>. Positions are in
/// overlay units from the top-left corner of the screen, y down, mapped to pixels by <see cref="matrix"/>
/// (scale and translation). Calls record what to draw; the window draws it after the canvases.
/// </summary>
public static class GUI
{
    public delegate void WindowFunction(int id);

    internal enum Kind
    {
        Box,
        Label,
    }

    /// <summary>One thing to draw, in screen pixels from the top-left.</summary>
    internal readonly record struct Command(Kind kind, Rect rect, string text, Color textColor, Color fill, int fontSize, TextAnchor alignment, bool wordWrap, bool bold, bool richText);

    private static GUISkin? skinField;
    internal static readonly List<Command> commands = new();

    private static Vector2 mouse;
    private static bool mouseDown, mousePressed, mouseReleased;
    private static int controlCounter, hotControl;
    private static Vector2 windowOffset;
    private static int? draggingWindow;
    private static int currentWindow = -1;
    private static Rect currentWindowRect;
    private static Vector2 dragStartMouse, dragStartWindow;

    /// <summary>Puts this service back as a new host finds it.</summary>
    internal static void ResetForNewHost()
    {
        commands.Clear();
        draggingWindow = null;
        hotControl = 0;
        mouseDown = false;
        skinField = null;
    }

    /// <summary>Maps overlay units to screen pixels; reset to identity every frame.</summary>
    public static Matrix4x4 matrix { get; set; } = Matrix4x4.Identity;

    /// <summary>Tints text and backgrounds of everything drawn after it is set; reset to white every frame.</summary>
    public static Color color { get; set; } = Color.white;

    public static Color backgroundColor { get; set; } = Color.white;
    public static Color contentColor { get; set; } = Color.white;

    public static GUISkin skin
    {
        get => skinField ??= new GUISkin();
        set => skinField = value;
    }

    public static void Label(Rect position, string text) => Label(position, text, skin.label);

    public static void Label(Rect position, string text, GUIStyle style) => Emit(Kind.Label, position, text, style, style.normal);

    public static void Box(Rect position, string text) => Box(position, text, skin.box);

    public static void Box(Rect position, string text, GUIStyle style) => Emit(Kind.Box, position, text, style, style.normal);

    /// <summary>True in the frame the mouse is released over the button after it was pressed on it.</summary>
    public static bool Button(Rect position, string text) => Button(position, text, skin.button);

    public static bool Button(Rect position, string text, GUIStyle style)
    {
        int id = ++controlCounter;
        bool over = Contains(position, MouseLocal());
        if (mousePressed && over) hotControl = id;
        bool held = hotControl == id && mouseDown;
        bool clicked = mouseReleased && hotControl == id && over;
        if (mouseReleased && hotControl == id) hotControl = 0;
        Emit(Kind.Box, position, text, style, held ? style.active : over ? style.hover : style.normal);
        return clicked;
    }

    public static Rect Window(int id, Rect clientRect, WindowFunction func, string text) => Window(id, clientRect, func, text, skin.window);

    /// <summary>
    /// A window at <paramref name="clientRect"/>; <paramref name="func"/> draws its content in window-local units.
    /// Returns the rectangle moved by any drag that <see cref="DragWindow(Rect)"/> started.
    /// </summary>
    public static Rect Window(int id, Rect clientRect, WindowFunction func, string text, GUIStyle style)
    {
        if (draggingWindow == id)
        {
            if (mouseDown) clientRect.position = dragStartWindow + (MouseGlobal() - dragStartMouse);
            else draggingWindow = null;
        }
        Emit(Kind.Box, clientRect, text, style, style.normal);
        var savedOffset = windowOffset;
        int savedWindow = currentWindow;
        var savedRect = currentWindowRect;
        windowOffset += clientRect.position;
        currentWindow = id;
        currentWindowRect = clientRect;
        try { func?.Invoke(id); }
        catch (Exception e) { Debug.LogException(e); }
        finally
        {
            windowOffset = savedOffset;
            currentWindow = savedWindow;
            currentWindowRect = savedRect;
        }
        return clientRect;
    }

    /// <summary>Inside a window function: pressing within <paramref name="position"/> (window-local) drags the window.</summary>
    public static void DragWindow(Rect position)
    {
        if (currentWindow < 0 || draggingWindow is not null || !mousePressed) return;
        // The window only hears the mouse over itself, so a drag area larger than the window means the whole window.
        if (!Contains(position, MouseLocal()) || !Contains(currentWindowRect, MouseGlobal())) return;
        draggingWindow = currentWindow;
        dragStartMouse = MouseGlobal();
        dragStartWindow = currentWindowRect.position;
    }

    public static void DragWindow() => DragWindow(new Rect(0f, 0f, 10000f, 10000f));

    private static bool Contains(Rect r, Vector2 p) => p.X >= r.x && p.X < r.x + r.width && p.Y >= r.y && p.Y < r.y + r.height;

    /// <summary>The mouse in overlay units, before the window offset.</summary>
    private static Vector2 MouseGlobal()
    {
        if (!Matrix4x4.Invert(matrix, out var inv)) return mouse;
        return Vector2.Transform(mouse, inv);
    }

    private static Vector2 MouseLocal() => MouseGlobal() - windowOffset;

    private static void Emit(Kind kind, Rect position, string text, GUIStyle style, GUIStyleState state)
    {
        var p0 = Vector2.Transform(position.position + windowOffset, matrix);
        var p1 = Vector2.Transform(position.position + windowOffset + position.size, matrix);
        var screen = Rect.MinMaxRect(MathF.Min(p0.X, p1.X), MathF.Min(p0.Y, p1.Y), MathF.Max(p0.X, p1.X), MathF.Max(p0.Y, p1.Y));
        float scaleY = position.height != 0f ? screen.height / MathF.Abs(position.height) : new Vector2(matrix.M21, matrix.M22).Length();
        int baseSize = style.fontSize > 0 ? style.fontSize : GUISkin.DefaultFontSize;
        int size = Math.Max(1, (int)MathF.Round(baseSize * (scaleY > 0f ? scaleY : 1f)));
        var textColor = state.textColor * color * contentColor;
        var fill = state.backgroundColor * color * backgroundColor;
        var pad = style.padding;
        var inner = kind == Kind.Label || text.Length == 0
            ? screen
            : new Rect(screen.x + pad.left, screen.y + pad.top, MathF.Max(0f, screen.width - pad.horizontal), MathF.Max(0f, screen.height - pad.vertical));
        bool bold = style.fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;
        if (kind == Kind.Box && fill.a > 0f) commands.Add(new Command(Kind.Box, screen, "", textColor, fill, size, style.alignment, style.wordWrap, bold, style.richText));
        if (text.Length > 0) commands.Add(new Command(Kind.Label, inner, text, textColor, Color.clear, size, style.alignment, style.wordWrap, bold, style.richText));
    }

    /// <summary>Starts an overlay frame: the mouse in screen pixels from the top-left, whether its button is down.</summary>
    internal static void BeginFrame(Vector2 mouseTopLeft, bool down)
    {
        commands.Clear();
        matrix = Matrix4x4.Identity;
        color = backgroundColor = contentColor = Color.white;
        controlCounter = 0;
        windowOffset = Vector2.Zero;
        currentWindow = -1;
        mousePressed = down && !mouseDown;
        mouseReleased = !down && mouseDown;
        mouseDown = down;
        mouse = mouseTopLeft;
    }

    // Kept from frame to frame: the overlay starts every frame and must not allocate doing so.
    private static readonly List<PointerSample> pointers = new();

    /// <summary>Starts an overlay frame from the event system's pointer: the mouse, else the first finger.</summary>
    internal static void BeginFrame(IUiInput? input)
    {
        var list = pointers;
        list.Clear();
        input?.GetPointers(list);
        PointerSample? p = list.Count == 0 ? null : list.Find(s => s.id == -1) is { id: -1 } m ? m : list[0];
        var pos = p?.position ?? new Vector2(-1f, -1f);
        BeginFrame(new Vector2(pos.X, Screen.height - pos.Y), p?.pressed ?? false);
    }
}
