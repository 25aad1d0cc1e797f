/*
 * Gives the UI tests a host without a window, a canvas and a pointer they move by hand. A test
 * builds widgets with Rect or Button, queues input on the manual pointer and calls Step, which is
 * when the host gets to act on it. Screen turns canvas positions into the pixels that the pointer
 * works in. EventLog can be added to an object to record the pointer events that reach it.
 */
using System.Numerics;
using Engine;
using Testing;

namespace Engine.Tests.UI;

/// <summary>A headless host with one screen canvas and a hand-driven pointer.</summary>
internal sealed class UiFixture
{
    public readonly Host host;
    public readonly ManualUiInput input = new();
    public readonly Canvas canvas;

    public UiFixture(int width = 800, int height = 600, Vector2? reference = null, float match = 0f)
    {
        Debug.echoToConsole = false;
        host = TestHost.Create();
        Engine.Screen.SetSize(width, height);
        EventSystem.current.input = input;
        var go = new GameObject("Canvas", typeof(RectTransform));
        canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        // With no reference size the scaler keeps its default mode, and the tests then count one
        // canvas unit as one pixel.
        if (reference is { } r)
        {
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = r;
            scaler.matchWidthOrHeight = match;
        }
        // Runs one frame so that the canvas has been updated before a test adds widgets or reads
        // the scale factor through Screen.
        Step();
    }

    public void Step(int frames = 1) => host.Step(frames, 1f / 60f);

    /// <summary>A widget object under <paramref name="parent"/> (the canvas by default), centred at <paramref name="pos"/> with a size.</summary>
    public RectTransform Rect(string name, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        var go = new GameObject(name, parent ?? canvas.transform, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return rt;
    }

    public Button Button(string name, Vector2 pos, Vector2 size, Transform? parent = null)
    {
        var rt = Rect(name, pos, size, parent);
        rt.gameObject.AddComponent<Image>();
        return rt.gameObject.AddComponent<Button>();
    }

    /// <summary>Screen point of a canvas-space position (the canvas centre is the screen centre).</summary>
    public Vector2 Screen(Vector2 canvasPos) => new Vector2(Engine.Screen.width, Engine.Screen.height) * 0.5f + canvasPos * canvas.scaleFactor;

    /// <summary>
    /// Press and release each get a frame of their own, so the event system meets them as two
    /// separate states of the pointer.
    /// </summary>
    public void Click(Vector2 screen, int id = -1)
    {
        input.Press(id, screen);
        Step();
        input.Release(id);
        Step();
    }
}

/// <summary>Writes down every pointer event its object receives.</summary>
public sealed class EventLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public readonly List<string> events = new();
    /// <summary>
    /// Runs parallel to events: the entry at an index belongs to the name at the same index.
    /// </summary>
    public readonly List<PointerEventData> data = new();

    private void Add(string what, PointerEventData d)
    {
        events.Add(what);
        // Stores a fresh object with the id, position and delta of this moment, so later changes
        // to the passed event data do not rewrite the record.
        data.Add(new PointerEventData(d.eventSystem) { pointerId = d.pointerId, position = d.position, delta = d.delta });
    }

    public void OnPointerDown(PointerEventData d) => Add("down", d);
    public void OnPointerUp(PointerEventData d) => Add("up", d);
    public void OnPointerClick(PointerEventData d) => Add("click", d);
    public void OnPointerEnter(PointerEventData d) => Add("enter", d);
    public void OnPointerExit(PointerEventData d) => Add("exit", d);
    public void OnBeginDrag(PointerEventData d) => Add("beginDrag", d);
    public void OnDrag(PointerEventData d) => Add("drag", d);
    public void OnEndDrag(PointerEventData d) => Add("endDrag", d);
}
