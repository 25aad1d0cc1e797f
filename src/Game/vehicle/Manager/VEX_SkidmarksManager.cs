/// <summary>The scene's skid marks, one mark strip per ground.</summary>
public class VEX_SkidmarksManager : VEX_Singleton<VEX_SkidmarksManager>
{
    /// <summary>Clears the marks on every ground.</summary>
    public void CleanSkidmarks() { }

    /// <summary>Clears the marks on the ground of that index.</summary>
    public void CleanSkidmarks(int index) { }

    /// <summary>
    /// Adds one mark section for a skidding wheel and returns its index, or −1 when no strip is open. Marks are not
    /// drawn yet, so every call leaves the wheel without an open strip.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, float width, int lastIndex, int groundIndex) => -1;
}
