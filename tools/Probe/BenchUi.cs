/*
 * Builds the showcase widgets and a masked scroll list, replays a 40-frame pointer script over
 * them, and returns timing and allocation figures for the replay. The script hands one pointer
 * event to the manual input and then steps the host once, so each timed sample covers the event
 * and the whole frame that answers it. That input must be set on the event system before the first
 * step, because the script writes to nothing else.
 */
using System.Numerics;
using Engine;
using Showcase;

namespace Probe;

/// <summary>
/// Frame cost of widget layout and pointer dispatch, headless: the widget showcase plus a scroll list of rows,
/// with a scripted pointer that sweeps, clicks buttons and drags the list every frame.
/// </summary>
internal static class BenchUi
{
    public static Dictionary<string, object?> Run(Args args)
    {
        int frames = args.GetInt("frames", 3000);
        int rows = args.GetInt("rows", 200);
        var host = Host.CreateHeadless(new ManualClock());
        var input = new ManualUiInput();
        EventSystem.current.input = input;
        WidgetShowcase.Build();

        var canvas = new GameObject("List Canvas", typeof(RectTransform)).AddComponent<Canvas>();
        canvas.sortingOrder = 1;
        var view = new GameObject("View", canvas.transform, typeof(RectTransform));
        var vrt = (RectTransform)view.transform;
        vrt.sizeDelta = new Vector2(300, 400);
        vrt.anchoredPosition = new Vector2(450, 0);
        view.AddComponent<Image>();
        view.AddComponent<RectMask2D>();
        var scroll = view.AddComponent<ScrollRect>();
        var content = new GameObject("Content", vrt, typeof(RectTransform));
        var crt = (RectTransform)content.transform;
        // Anchors and pivot sit on the view's top edge, so the height given by the size fitter
        // extends downward. At their set height of 30 with gaps of 2, 200 rows come to 6398
        // against a view of 400, which leaves room to drag.
        crt.anchorMin = new Vector2(0, 1);
        crt.anchorMax = Vector2.One;
        crt.pivot = new Vector2(0.5f, 1);
        crt.sizeDelta = Vector2.Zero;
        crt.anchoredPosition = Vector2.Zero;
        var group = content.AddComponent<VerticalLayoutGroup>();
        group.childControlWidth = true;
        group.spacing = 2;
        content.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;
        scroll.content = crt;
        int clicks = 0;
        for (int i = 0; i < rows; i++)
        {
            var row = new GameObject("Row " + i, crt, typeof(RectTransform));
            ((RectTransform)row.transform).sizeDelta = new Vector2(280, 30);
            row.AddComponent<Image>();
            row.AddComponent<Button>().onClick.AddListener(() => clicks++);
            var label = new GameObject("Text", row.transform, typeof(RectTransform)).AddComponent<Text>();
            label.text = "UpgradeEngine  $ " + (i * 100);
            // Keeps the text out of pointer hits, so a tap lands on the row's own image and
            // button.
            label.raycastTarget = false;
        }

        var center = new Vector2(Screen.width, Screen.height) * 0.5f;
        void Script(int i)
        {
            // Sweep over the panel pressing a widget, then tap a row of the list, then drag the list upward.
            int phase = i % 40;
            Vector2 p = phase switch
            {
                < 20 => center + new Vector2(-400 + phase * 40, 100 - phase * 10),
                < 30 => center + new Vector2(450, 150),
                _ => center + new Vector2(450, -150 + (phase - 30) * 30),
            };
            // Phases 5 to 8 press and slide from x -200 to -120, 22 to 23 tap in place, and 30 to
            // 39 drag from y -150 to 90. A release carries no position, so the point computed for
            // its phase goes unused.
            if (phase is 5 or 22 or 30) input.Press(-1, p);
            else if (phase is 8 or 23 or 39) input.Release(-1);
            else input.Move(-1, p);
            host.Step(1, 1f / 60f);
        }

        // Three whole cycles run unmeasured, so the timed loop picks up at phase 0 without a
        // break; their row clicks still count in the result.
        for (int i = 0; i < 120; i++) Script(i);
        var times = new double[frames];
        long allocBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Script(i);
            times[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long alloc = GC.GetAllocatedBytesForCurrentThread() - allocBefore;
        Array.Sort(times);
        return new()
        {
            ["rows"] = rows,
            ["frames"] = frames,
            ["frame_ms_median"] = Math.Round(times[frames / 2], 4),
            ["frame_ms_p99"] = Math.Round(times[(int)(frames * 0.99)], 4),
            ["alloc_bytes_per_frame"] = alloc / frames,
            ["row_clicks"] = clicks,
            ["scroll_y"] = Math.Round(scroll.verticalNormalizedPosition, 3),
        };
    }
}
