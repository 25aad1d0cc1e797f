/*
 * Works the showroom through its own buttons, sliders and keys on a headless host, and checks the
 * result on the car and in the stored loadout. Room loads the scene, finds the current car and
 * collects logged errors. The Cases table gives each widget a panel button, a choice and a check,
 * and one theory runs them in that order with frames stepped in between. The remaining tests use
 * Room directly for what spans several panels or scenes. A Room has to be disposed, since it
 * listens to a static log event.
 */
using System.Text.Json;
using Engine;
using Kavrolo;
using Testing;
using static Game.Tests.VehicleCustomization.CustomizationFixture;
using Color = Engine.Color;
using Debug = Engine.Debug;
using Object = Engine.Object;

namespace Game.Tests.VehicleCustomization;

/// <summary>The showroom headless: every widget of its panels on the car and its stored loadout, the panel switcher, the way in and out.</summary>
public class ShowroomTests
{
    /// <summary>
    /// One loaded showroom per test. Tests step frames after acting, because the scene answers some
    /// actions only when a frame runs.
    /// </summary>
    private sealed class Room : IDisposable
    {
        public readonly Host host = TestHost.Create();
        public readonly List<string> errors = new();

        /// <summary>
        /// A given loadout is written before the scene loads, since the car reads it while
        /// starting; null leaves PlayerPrefs alone. The log handler is attached earlier still, so
        /// errors during loading are collected too.
        /// </summary>
        public Room(string? storedLoadout = null)
        {
            Resources.UnloadUnusedAssets();
            Debug.messageReceived += OnLog;
            Scenes.RegisterAll();
            if (storedLoadout != null) PlayerPrefs.SetString(CarTemplates.SportsCar, storedLoadout);
            SceneManager.LoadScene(ShowroomScene.SceneName);
            // Start applies the loadout; the tuning follows at the end of that frame.
            Step(5);
        }

        /// <summary>
        /// Looked up anew on each access, because a scene change brings another car. A reference
        /// kept from before the change would point at the old one.
        /// </summary>
        public VEX_CarController Car => VEX_SceneManager.Instance.activePlayerVehicle!;
        public VEX_Customizer Customizer => Car.Customizer!;
        public VEX_UI_Customizer Switcher => Object.FindObjectOfType<VEX_UI_Customizer>()!;
        /// <summary>
        /// The raw text rather than parsed JSON, so that a comparison notices even a changed digit
        /// or space. Without an entry it is an empty string.
        /// </summary>
        public string StoredText => PlayerPrefs.GetString(Customizer.saveFileName, "");

        public void Step(int frames = 1) => host.Step(frames, 0.02f);

        /// <summary>
        /// Accepts null so that callers can pass the switcher's fields as they are; a button that
        /// is not wired then fails here with a clear assertion. The two frames let the opened panel
        /// settle before anything is chosen in it.
        /// </summary>
        public void Open(Button? category)
        {
            Assert.NotNull(category);
            category!.onClick.Invoke();
            Step(2);
        }

        /// <summary>
        /// The search includes inactive objects, so a widget can be clicked without its panel being
        /// open. First throws when nothing matches, which fails the test instead of skipping the
        /// click.
        /// </summary>
        public static void Click<T>(Func<T, bool> which) where T : Component =>
            Object.FindObjectsOfType<T>(true).First(which).GetComponent<Button>()!.onClick.Invoke();

        /// <summary>
        /// Warnings and plain messages pass; only errors and exceptions count against a test.
        /// </summary>
        private void OnLog(string text, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Exception) errors.Add(text);
        }

        /// <summary>
        /// The event is static and outlives the test: a handler left attached would keep this Room
        /// alive and go on collecting messages from later tests.
        /// </summary>
        public void Dispose() => Debug.messageReceived -= OnLog;
    }

    /// <summary>
    /// Finds the slider by the setting it controls, also while the tuning panel is closed.
    /// </summary>
    private static Slider TuningSlider(VEX_UI_CustomizationSlider.CustomizationClass kind) =>
        Object.FindObjectsOfType<VEX_UI_CustomizationSlider>(true).First(s => s.customizationClass == kind).slider!;

    private static VEX_ColorPickerBySliders Picker(VEX_ColorPickerBySliders.ColorType kind) =>
        Object.FindObjectsOfType<VEX_ColorPickerBySliders>(true).First(p => p.colorType == kind);

    // Each case opens its panel, makes one choice the way the player does, and checks the car and the stored loadout.
    private static readonly Dictionary<string, (Func<VEX_UI_Customizer, Button?> panel, Action<Room> choose, Action<Room, JsonElement> check)> Cases = new()
    {
        ["paint"] = (s => s.paintsButton, r => Room.Click<VEX_UI_Color>(c => c._pickedColor == VEX_UI_Color.PickedColor.Green), (r, stored) =>
        {
            // Taken from the same lookup as the widget's own colour names, so the test does not
            // repeat the shade as numbers.
            var green = VEX_UI_Color.ColorOf(VEX_UI_Color.PickedColor.Green);
            Assert.Equal(green, Body(r.Car).sharedMaterial!.GetColor(Material.BaseColor));
            Assert.Equal(green, StoredColor(stored.GetProperty("paint")));
        }),
        ["wheel"] = (s => s.wheelsButton, r => Room.Click<VEX_UI_Wheel>(w => w.wheelIndex == 2), (r, stored) =>
        {
            // Goes over every wheel, and Single demands exactly one visible model on each: the new
            // wheel has to appear and the previous one has to be gone.
            Assert.All(r.Car.AllWheelColliders!, w =>
                Assert.StartsWith("Wheel_Chrome_Three", Assert.Single(w.wheelModel!.Cast<Transform>(), c => c.gameObject.activeSelf).name));
            Assert.Equal(2, stored.GetProperty("wheel").GetInt32());
        }),
        ["spoiler"] = (s => s.spoilersButton, r => Room.Click<VEX_UI_Spoiler>(w => w.index == 1), (r, stored) =>
        {
            // activeInHierarchy is true only if the parents are active as well, so a spoiler
            // switched on under a hidden parent would fail.
            Assert.True(r.Customizer.SpoilerManager!.spoilers![1]!.gameObject.activeInHierarchy);
            Assert.Equal(1, stored.GetProperty("spoiler").GetInt32());
        }),
        ["siren"] = (s => s.sirensButton, r => Room.Click<VEX_UI_Siren>(w => w.index == 0), (r, stored) =>
        {
            // Uses index 0 on purpose of the range: a stored 0 is a real choice and must stay
            // distinct from -1 for none.
            Assert.True(r.Customizer.SirenManager!.sirens![0]!.gameObject.activeInHierarchy);
            Assert.Equal(0, stored.GetProperty("siren").GetInt32());
        }),
        ["decal on the chosen side"] = (s => s.decalsButton, r =>
        {
            // The side has to be picked first, because a decal click goes to whichever side is
            // current; location 3 is the right one, as the check shows.
            Room.Click<VEX_UI_DecalSetLocation>(d => d.location == 3);
            Room.Click<VEX_UI_Decal>(d => d.material == r.Customizer.DecalManager!.decals![2]);
        }, (r, stored) =>
        {
            var decals = r.Customizer.DecalManager!;
            Assert.True(decals.decalRight!.gameObject.activeInHierarchy);
            Assert.Same(decals.decals![2], decals.decalRight.decalRenderer!.material);
            Assert.Equal(2, stored.GetProperty("decalIndexRight").GetInt32());
            // The front index is still -1, so the decal went to the chosen side and not to the
            // front as well.
            Assert.Equal(-1, stored.GetProperty("decalIndexFront").GetInt32());
        }),
        ["neon"] = (s => s.neonsButton, r => Room.Click<VEX_UI_Neon>(n => n.material == r.Customizer.NeonManager!.neons![1]), (r, stored) =>
        {
            Assert.Same(r.Customizer.NeonManager!.neons![1], r.Customizer.NeonManager.Neon.neonRenderer!.material);
            Assert.Equal(1, stored.GetProperty("neonIndex").GetInt32());
        }),
        ["upgrade"] = (s => s.upgradesButton, r => Room.Click<VEX_UI_Upgrade>(u => u.upgradeClass == VEX_UI_Upgrade.UpgradeClass.Brake), (r, stored) =>
        {
            // One click takes the level from 0 to 1, and the manager, the label and the stored
            // text must agree on it.
            Assert.Equal(1, r.Customizer.UpgradeManager!.BrakeLevel);
            var label = Object.FindObjectsOfType<VEX_UI_Upgrade>(true).First(u => u.upgradeClass == VEX_UI_Upgrade.UpgradeClass.Brake).levelText!;
            Assert.Equal("1", label.text);
            Assert.Equal(1, stored.GetProperty("brakeLevel").GetInt32());
        }),
        ["tuning slider"] = (s => s.customizationButton, r => TuningSlider(VEX_UI_CustomizationSlider.CustomizationClass.SuspensionSprings_Rear).value = 80000f, (r, stored) =>
        {
            // Assigning the slider's value is enough to reach the car: the change travels on to
            // the spring, the stored record and the figure beside the slider.
            Assert.Equal(80000f, r.Car.RearAxle!.leftWheelCollider!.WheelCollider!.suspensionSpring.spring);
            Assert.Equal(80000f, stored.GetProperty("customizationData").GetProperty("suspensionSpringForceRear").GetSingle());
            var shown = Object.FindObjectsOfType<VEX_UI_CustomizationSlider>(true)
                .First(s => s.customizationClass == VEX_UI_CustomizationSlider.CustomizationClass.SuspensionSprings_Rear).sliderValue!;
            Assert.Equal("80000", shown.text);
        }),
        ["colour picker"] = (s => s.customizationButton, r =>
        {
            // The sliders are set one after another, so mixed colours may pass by in between; only
            // the final 1, 0.5, 0 is checked. Alpha has no slider here and is expected to be 1.
            var picker = Picker(VEX_ColorPickerBySliders.ColorType.Headlights);
            picker.redSlider!.value = 1f;
            picker.greenSlider!.value = 0.5f;
            picker.blueSlider!.value = 0f;
        }, (r, stored) =>
        {
            var amber = new Color(1f, 0.5f, 0f, 1f);
            Assert.All(r.Car.Lights!.Headlights, l => Assert.Equal(amber, l.GetLightColor()));
            Assert.Equal(amber, StoredColor(stored.GetProperty("customizationData").GetProperty("headlightColor")));
        }),
    };

    /// <summary>
    /// Hands the runner names only, as the delegates in the table would not make readable or
    /// serialisable test data; the theory looks its case up again by name.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_widget_applies_its_choice_to_the_car_and_the_stored_loadout(string name)
    {
        var (panel, choose, check) = Cases[name];
        using var r = new Room();
        r.Open(panel(r.Switcher));
        choose(r);
        // Lets labels and the car catch up with the choice before they are checked.
        r.Step(2);
        check(r, Stored(r.Customizer.saveFileName));
        Assert.Empty(r.errors);
    }

    // A loadout the sliders cannot show as it is: a camber beyond the slider's reach, a headlight brighter than the
    // pickers mix, see-through smoke. Only showing it must neither clamp it nor send it back to the car.
    private const string Unusual = """
        {"paint":{"r":0.2,"g":0.3,"b":0.9,"a":1},"spoiler":2,"siren":-1,"wheel":1,"engineLevel":3,"handlingLevel":1,
         "brakeLevel":0,"speedLevel":2,"nosLevel":0,"decalIndexFront":1,"decalIndexBack":-1,"decalIndexLeft":-1,
         "decalIndexRight":-1,"neonIndex":2,"customizationData":{"initialized":true,"suspensionDistanceFront":0.18,
         "suspensionDistanceRear":0.22,"suspensionSpringForceFront":61000,"suspensionSpringForceRear":59000,
         "suspensionDamperFront":3700,"suspensionDamperRear":3900,"suspensionTargetFront":0.45,"suspensionTargetRear":0.55,
         "cambersFront":-12.5,"cambersRear":9.75,"headlightColor":{"r":1.6,"g":0.9,"b":0.4,"a":1},
         "wheelSmokeColor":{"r":0.3,"g":0.3,"b":0.35,"a":0.35}}}
        """;

    [Fact]
    public void Opening_and_closing_every_panel_leaves_the_stored_loadout_byte_for_byte_and_the_car_as_it_was()
    {
        using var r = new Room(Unusual);
        var s = r.Switcher;
        // Read after the scene has loaded, so the comparison covers what the panels do and not
        // what loading does.
        string before = r.StoredText;
        var frontLeft = r.Car.FrontAxle!.leftWheelCollider!;
        float camber = frontLeft.camber;
        var spring = frontLeft.WheelCollider!.suspensionSpring;
        // ToArray reads the colours now. Left lazy, the query would run only in the final
        // comparison and compare the lights with themselves.
        var headlights = r.Car.Lights!.Headlights.Select(l => l.GetLightColor()).ToArray();
        // Makes sure the out-of-range camber really reached the car; otherwise finding it
        // unchanged later would prove nothing.
        Assert.Equal(-12.5f, camber);

        // The tuning panel comes twice, which covers reopening it, and comes last so that it is
        // the open one when its camber slider is read.
        foreach (var category in new[] { s.paintsButton, s.wheelsButton, s.customizationButton, s.upgradesButton, s.spoilersButton, s.sirensButton, s.decalsButton, s.neonsButton, s.customizationButton })
            r.Open(category);
        // The tuning panel shows what it can: the camber slider stops at its end, the figure follows the slider.
        Assert.Equal(-8f, TuningSlider(VEX_UI_CustomizationSlider.CustomizationClass.Cambers_Front).value);
        s.CloseCustomizationPanels();
        r.Step(3);

        Assert.Equal(before, r.StoredText);
        Assert.Equal(camber, frontLeft.camber);
        Assert.Equal(spring.spring, frontLeft.WheelCollider.suspensionSpring.spring);
        Assert.Equal(headlights, r.Car.Lights.Headlights.Select(l => l.GetLightColor()));
        Assert.Equal(3, r.Customizer.UpgradeManager!.EngineLevel);
        Assert.Empty(r.errors);
    }

    [Fact]
    public void The_switcher_opens_one_panel_at_a_time_and_greys_out_every_category_without_a_car()
    {
        using var r = new Room();
        var s = r.Switcher;
        // The order here and in the button list does not matter, as the checks below treat each
        // list as a set.
        GameObject[] panels = [s.paints!, s.wheels!, s.customization!, s.upgrades!, s.spoilers!, s.sirens!, s.decals!, s.neons!];
        Button[] buttons = [s.paintsButton!, s.wheelsButton!, s.customizationButton!, s.upgradesButton!, s.spoilersButton!, s.sirensButton!, s.decalsButton!, s.neonsButton!];
        Assert.All(buttons, b => Assert.True(b.interactable));
        s.OpenCustomizationPanel(s.decals);
        Assert.Equal([s.decals], panels.Where(p => p.activeSelf));
        // Null closes whatever is open, leaving no panel active.
        s.OpenCustomizationPanel(null);
        Assert.DoesNotContain(panels, p => p.activeSelf);

        VEX.DeRegisterPlayerVehicle();
        // The buttons are looked at one frame after the car is gone, which gives the switcher an
        // update in which to notice it.
        r.Step();
        Assert.All(buttons, b => Assert.False(b.interactable));
        // Without a car a button does nothing, and the upgrade label keeps what it showed.
        s.OpenCustomizationPanel(s.upgrades);
        var label = Object.FindObjectsOfType<VEX_UI_Upgrade>(true).First().levelText!;
        string shown = label.text;
        // The label and the click both take the first upgrade widget found, so the text watched
        // belongs to the button pressed.
        Room.Click<VEX_UI_Upgrade>(_ => true);
        Assert.Equal(shown, label.text);
        Assert.Empty(r.errors);
    }

    [Fact]
    public void G_goes_from_the_test_drive_to_the_showroom_with_the_same_car_its_keys_work_the_panels_and_Escape_comes_back()
    {
        using var r = new Room();
        // Clicked without opening the paint panel. Cyan marks the car: finding it again in the
        // test drive shows that the loadout came along.
        Room.Click<VEX_UI_Color>(c => c._pickedColor == VEX_UI_Color.PickedColor.Cyan);
        r.Step();
        TestDriveScene.Open(CarTemplates.SportsCar);
        r.Step(5);
        Assert.Equal(TestDriveScene.SceneName, SceneManager.GetActiveScene().name);
        // The same kind of car can be driven in this scene but not in the showroom, so canControl
        // must flip with each change of scene.
        Assert.True(r.Car.canControl);
        Assert.Equal(VEX_UI_Color.ColorOf(VEX_UI_Color.PickedColor.Cyan), r.Customizer.PaintManager!.color);

        // Holds the key for one frame so that it is noticed as pressed, then releases it, so the
        // next tap counts as a new press. The three frames after that leave time for a scene
        // change.
        void Tap(Key key)
        {
            Keyboard.current.SetKey(key, true);
            r.Step();
            Keyboard.current.SetKey(key, false);
            r.Step(3);
        }
        Tap(ShowroomScene.DoorKey);
        Assert.Equal(ShowroomScene.SceneName, SceneManager.GetActiveScene().name);
        Assert.False(r.Car.canControl);
        Assert.Equal(CarTemplates.SportsCar, r.Customizer.saveFileName);
        // The keys work the buttons too: down from the first category, then Enter.
        Tap(Key.DownArrow);
        Tap(Key.Enter);
        // Paints is the first category, so one step down lands on wheels, and Enter opens that
        // panel only.
        Assert.True(r.Switcher.wheels!.activeSelf);
        Assert.False(r.Switcher.paints!.activeSelf);
        Tap(Key.Escape);
        Assert.Equal(TestDriveScene.SceneName, SceneManager.GetActiveScene().name);
        Assert.Empty(r.errors);
    }
}
