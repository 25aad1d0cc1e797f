using Engine;
using Engine.RaylibBackend;
using Kavrolo;

namespace Probe;

/// <summary>
/// The "Showroom" scene in the real window, a picture with each of its eight panels open, in a data folder of its
/// own so the player's stored loadout is left alone. Reports how many panels were pictured and how many of the
/// category buttons could be pressed.
/// </summary>
internal static class ShowroomShot
{
    public static Dictionary<string, object?> Run(Args args)
    {
        string prefix = Path.GetFullPath(args.Get("out", "showroom"));
        int width = args.GetInt("width", Screen.DefaultWidth), height = args.GetInt("height", Screen.DefaultHeight);
        var scratch = new ScratchData("showroom-shot");
        var saved = new List<string>();
        int interactable = 0;
        try
        {
            var host = Host.CreateWindowed();
            PlayerPrefs.UseFile(Path.Combine(scratch.Root, PlayerPrefs.FileName));
            PlayerPrefs.DeleteAll();
            Scenes.RegisterAll();
            SceneManager.LoadScene(ShowroomScene.SceneName);
            Application.targetFrameRate = -1;
            int frame = 0, page = 0;
            (string name, Func<VEX_UI_Customizer, Button?> button)[] pages =
            [
                ("paint", s => s.paintsButton), ("wheels", s => s.wheelsButton), ("tuning", s => s.customizationButton),
                ("upgrades", s => s.upgradesButton), ("spoilers", s => s.spoilersButton), ("sirens", s => s.sirensButton),
                ("decals", s => s.decalsButton), ("neon", s => s.neonsButton),
            ];
            Window.Run(host, Application.ProductName, width, height, null, () =>
            {
                frame++;
                var switcher = Engine.Object.FindObjectOfType<VEX_UI_Customizer>();
                if (switcher is null) return frame < 200;
                // The camera settles first; then each panel gets a few frames before its picture.
                int at = 60 + page * 12;
                if (frame == at - 6 && pages[page].button(switcher) is { } b)
                {
                    if (b.interactable) interactable++;
                    b.onClick.Invoke();
                }
                if (frame == at && Window.CaptureScreen() is { } picture)
                {
                    string path = $"{prefix}-{pages[page].name}.png";
                    Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                    File.WriteAllBytes(path, picture.EncodeToPNG());
                    saved.Add(path);
                    page++;
                }
                return page < pages.Length;
            });
        }
        finally
        {
            scratch.Dispose();
        }
        return new() { ["paths"] = saved, ["panels"] = saved.Count, ["interactable_categories"] = interactable };
    }
}
