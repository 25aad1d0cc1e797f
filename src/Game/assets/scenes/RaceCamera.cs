namespace Kavrolo;

/// <summary>The race scenes' camera: the race camera rig with the rendering camera (and the listener) inside it.</summary>
public static class RaceCamera
{
    public static QM_Camera Build(Vector3 behind)
    {
        var rig = new GameObject("QM_Camera");
        rig.transform.position = behind + new Vector3(0f, 2.5f, -8.5f);
        var camGo = new GameObject("Main Camera", rig.transform) { tag = "MainCamera" };
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 60f;
        cam.nearClipPlane = 0.2f;
        cam.farClipPlane = 1500f;
        // The player hears the race from where they see it.
        camGo.AddComponent<AudioListener>();
        camGo.AddComponent<QM_CameraSettingsApplier>();
        var camera = rig.AddComponent<QM_Camera>();
        camera.cameraMode = QM_Camera.CameraMode.TPS;
        // The top view: high above and further back, tipped down, so it shows the traffic ahead around the car.
        camera.height_Top = 7f;
        camera.distance_Top = 10f;
        camera.rotation_Top = Quaternion.Euler(22f, 0f, 0f);
        // The camera key is read by the vehicle package's input manager, which the car would only make once it may
        // drive; made with the camera, the key turns the view during the countdown too.
        _ = VEX_InputManager.Instance;
        return camera;
    }
}
