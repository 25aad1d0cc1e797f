/// <summary>The scene-level vehicle service.</summary>
public class VEX_SceneManager : VEX_Singleton<VEX_SceneManager>
{
}
