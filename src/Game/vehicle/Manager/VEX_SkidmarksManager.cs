/// <summary>The scene's skid-mark service.</summary>
public class VEX_SkidmarksManager : VEX_Singleton<VEX_SkidmarksManager>
{
}
