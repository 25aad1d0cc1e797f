/*
 * Walks the main menu through a fixed list of pages and saves a PNG of each one. Run points the
 * preferences at a scratch folder, loads the menu scene and gives Window.Run a per-frame callback.
 * The callback shows a page, leaves it 25 frames to settle, takes its picture and moves to the
 * next. The counters it fills are read for the report once the window loop has ended.
 */
using Engine;
using Engine.RaylibBackend;
using Kavrolo;

namespace Probe;

/// <summary>The main menu in the real window, a picture of each page: welcome, main, garage, shop with a cart, modes, scenes, options.</summary>
internal static class MenuShot
{
    public static Dictionary<string, object?> Run(Args args)
    {
        string prefix = Path.GetFullPath(args.Get("out", "menu"));
        int width = args.GetInt("width", Screen.DefaultWidth), height = args.GetInt("height", Screen.DefaultHeight);
        var scratch = new ScratchData("menu-shot");
        var saved = new List<string>();
        int cars = 0, cartRows = 0;
        try
        {
            var host = Host.CreateWindowed();
            // The preferences must move to the scratch file before DeleteAll, or the wipe would
            // hit whatever file was in use before.
            PlayerPrefs.UseFile(Path.Combine(scratch.Root, PlayerPrefs.FileName));
            PlayerPrefs.DeleteAll();
            Scenes.RegisterAll();
            SceneManager.LoadScene(MainMenuScene.SceneName);
            int frame = 0, page = 0;
            (string name, Action<QM_UI_MainmenuPanel> show)[] pages =
            [
                ("welcome", _ => { }),
                ("main", p => { p.EnterPlayerName(); }),
                ("garage", p => { p.EnableMenu(p.carSelectionMenu); p.PositiveCarIndex(); }),
                ("shop", p =>
                {
                    p.EnableMenu(p.customizationSelectionMenu);
                    var paint = Engine.Object.FindObjectsOfType<QM_UI_PurchaseItem>().FirstOrDefault();
                    if (paint is not null)
                    {
                        // The click goes straight to the item's own handlers, so it needs no mouse
                        // position.
                        var data = new PointerEventData(EventSystem.current) { button = PointerEventData.InputButton.Left };
                        foreach (var h in paint.GetComponents<IPointerClickHandler>()) h.OnPointerClick(data);
                    }
                }),
                ("modes", p => p.EnableMenu(p.modsSelectionMenu)),
                ("scenes", p => p.EnableMenu(p.sceneSelectionMenu)),
                ("options", p =>
                {
                    // As the main page's OPTIONS does: the page, and the panel on it (its own back button hides it).
                    p.EnableMenu(p.optionsMenu);
                    // The search includes inactive children, because a hidden panel would not be
                    // found otherwise.
                    if (p.optionsMenu?.GetComponentInChildren<QM_UIOptionsManager>(true) is { } options) options.gameObject.SetActive(true);
                }),
            ];
            Window.Run(host, Application.ProductName, width, height, null, () =>
            {
                frame++;
                var panel = QM_UI_MainmenuPanel.Instance;
                if (panel is null) return frame < 200;
                // Each page has a slot of 30 frames: page 0 is shown at frame 15 and pictured at
                // 40, page 1 at 45 and 70, page 6 at 195 and 220.
                if (frame == 40 + page * 30 - 25) pages[page].show(panel);
                if (frame == 40 + page * 30 && Window.CaptureScreen() is { } picture)
                {
                    string path = $"{prefix}-{pages[page].name}.png";
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    File.WriteAllBytes(path, picture.EncodeToPNG());
                    saved.Add(path);
                    // Counted in the shop's own slot, so the report tells whether the click above
                    // filled the cart.
                    if (pages[page].name == "shop") cartRows = QM_MainMenuManager.Instance?.itemsInCart.Count ?? 0;
                    page++;
                }
                cars = QM_MainMenuManager.Instance?.createdCars.Count(c => c is not null) ?? 0;
                return page < pages.Length;
            });
        }
        finally
        {
            scratch.Dispose();
        }
        return new() { ["paths"] = saved, ["cars"] = cars, ["cart_items"] = cartRows };
    }
}
