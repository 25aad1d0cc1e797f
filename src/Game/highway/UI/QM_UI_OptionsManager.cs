/// <summary>
/// The pause menu: shown on the pause event with time and sound stopped, hidden on resume with both running again;
/// its buttons resume, restart, go to the main menu, open the options sub-menu and change the camera.
/// </summary>
public class QM_UI_OptionsManager : Behaviour
{
    public GameObject? pausedMenu, pausedButtons, optionsMenu, restartButton;

    public override void OnEnable()
    {
        QM_Events.OnPaused += OnPaused;
        QM_Events.OnResumed += OnResumed;
        if (restartButton != null) restartButton.SetActive(true);
    }

    public override void OnDisable()
    {
        QM_Events.OnPaused -= OnPaused;
        QM_Events.OnResumed -= OnResumed;
    }

    public void OnPaused()
    {
        if (pausedMenu != null) pausedMenu.SetActive(true);
        if (pausedButtons != null) pausedButtons.SetActive(true);
        AudioListener.pause = true;
        Time.timeScale = 0f;
    }

    public void OnResumed()
    {
        if (pausedMenu != null) pausedMenu.SetActive(false);
        if (pausedButtons != null) pausedButtons.SetActive(false);
        AudioListener.pause = false;
        Time.timeScale = 1f;
    }

    public void ResumeGame() => QM_GamePlayManager.Instance?.Paused();

    public void RestartGame() => QM_API.RestartGame();

    public void MainMenu() => QM_API.MainMenu();

    public void OptionsMenu(bool open)
    {
        if (optionsMenu != null) optionsMenu.SetActive(open);
        if (pausedButtons != null) pausedButtons.SetActive(!open);
    }

    /// <summary>Steps the race camera to its next view, when the scene has one.</summary>
    public void ChangeCamera()
    {
        if (raceCamera == null) raceCamera = FindObjectOfType<QM_Camera>();
        if (raceCamera != null) raceCamera.ChangeCameraMode();
    }

    private QM_Camera? raceCamera;
}
