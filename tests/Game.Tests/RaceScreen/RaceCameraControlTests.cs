using Engine;
using Kavrolo;
using Debug = Engine.Debug;
using Object = Engine.Object;

namespace Game.Tests.RaceScreen;

/// <summary>
/// The race camera's controls in a race scene: the camera key, and the pause menu's camera button by pointer and by
/// the menu keys.
/// </summary>
public class RaceCameraControlTests
{
    [Fact]
    public void The_camera_key_and_the_pause_menus_camera_button_by_click_or_keys_turn_the_race_camera()
    {
        var host = Host.CreateHeadless(new ManualClock());
        Debug.echoToConsole = false;
        Resources.UnloadUnusedAssets();
        Scenes.RegisterAll();
        SceneManager.LoadScene(Scenes.HighwayOneWay);
        // Still counting down: the camera key works before the car may drive.
        host.Step(10, 0.02f);
        var rig = Object.FindObjectOfType<QM_Camera>()!;
        Assert.Equal(QM_Camera.CameraMode.TPS, rig.cameraMode);

        Keyboard.current.SetKey(Key.C, true);
        host.Step(3, 0.02f);
        Keyboard.current.SetKey(Key.C, false);
        host.Step(2, 0.02f);
        Assert.Equal(QM_Camera.CameraMode.TPS_Fixed, rig.cameraMode);

        QM_GamePlayManager.Instance!.Paused();
        host.Step(1, 0.02f);
        var menu = Object.FindObjectOfType<QM_UI_OptionsManager>()!;
        string caption = Quillo.Main.GetLocalString("ChangeCamera");
        var button = menu.pausedButtons!.GetComponentsInChildren<Button>()
            .Single(b => b.GetComponentInChildren<Text>()!.text == caption);
        button.onClick.Invoke();
        Assert.Equal(QM_Camera.CameraMode.FPS, rig.cameraMode);

        // The keys reach it too: the highlight starts on the first button (resume), two steps down is the camera's.
        void Tap(Key key)
        {
            Keyboard.current.SetKey(key, true);
            host.Step(1, 0.02f);
            Keyboard.current.SetKey(key, false);
            host.Step(1, 0.02f);
        }
        Tap(Key.DownArrow);
        Tap(Key.DownArrow);
        var navigator = Object.FindObjectOfType<QM_UI_MenuNavigator>()!;
        Assert.Same(button, navigator.Selected);
        Assert.True(navigator.highlight!.gameObject.activeSelf);
        Tap(Key.Enter);
        Assert.Equal(QM_Camera.CameraMode.Top, rig.cameraMode);

        // Resumed, the same keys drive the car and touch no menu.
        menu.ResumeGame();
        host.Step(1, 0.02f);
        Tap(Key.DownArrow);
        Assert.Null(navigator.Selected);
        Assert.False(navigator.highlight.gameObject.activeSelf);
    }
}
