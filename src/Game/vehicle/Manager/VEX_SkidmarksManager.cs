/// <summary>The scene's skid marks, one mark strip per ground.</summary>
public class VEX_SkidmarksManager : VEX_Singleton<VEX_SkidmarksManager>
{
    /// <summary>Clears the marks on every ground.</summary>
    public void CleanSkidmarks() { }

    /// <summary>Clears the marks on the ground of that index.</summary>
    public void CleanSkidmarks(int index) { }
}
