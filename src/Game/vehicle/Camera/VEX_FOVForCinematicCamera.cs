/// <summary>Gives the cinematic camera above it the field of view this shot wants, every frame.</summary>
public class VEX_FOVForCinematicCamera : VEX_GenericComponent
{
    public VEX_CinematicCamera? cinematicCamera;
    public float FOV = 30f;

    public override void Awake() => cinematicCamera ??= GetComponentInParent<VEX_CinematicCamera>(true);

    public override void Update()
    {
        if (cinematicCamera != null) cinematicCamera.targetFOV = FOV;
    }
}
