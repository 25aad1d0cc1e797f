/// <summary>
/// The scene's skid marks: one <see cref="VEX_Skidmarks"/> per ground of the ground materials, each drawn with that
/// ground's own material. Wheels add their sections here and keep the index they get back.
/// </summary>
public class VEX_SkidmarksManager : VEX_Singleton<VEX_SkidmarksManager>
{
    public VEX_Skidmarks?[] skidmarks = [];
    public int[] skidmarksIndexes = [];
    /// <summary>The ground of the previous call, whichever wheel made it.</summary>
    private int _lastGroundIndex;

    public override void Awake()
    {
        var frictions = VEXGroundMaterials?.frictions ?? [];
        skidmarks = new VEX_Skidmarks?[frictions.Length];
        skidmarksIndexes = new int[frictions.Length];
        for (int i = 0; i < frictions.Length; i++)
        {
            var template = frictions[i]?.skidmark;
            if (template == null)
            {
                Debug.LogWarning($"Ground {i} of the ground materials has no skid-mark template; wheels leave no marks on it.");
                continue;
            }
            var copy = Instantiate(template, Vector3.zero, Quaternion.identity);
            copy.gameObject.name = copy.gameObject.name + "_" + (frictions[i]!.groundMaterial?.name ?? "");
            copy.transform.SetParent(transform, true);
            skidmarks[i] = copy;
        }
    }

    /// <summary>Clears the marks on every ground.</summary>
    public void CleanSkidmarks()
    {
        foreach (var marks in skidmarks)
            if (marks != null) marks.Clean();
    }

    /// <summary>Clears the marks on the ground of that index.</summary>
    public void CleanSkidmarks(int index)
    {
        if (index >= 0 && index < skidmarks.Length && skidmarks[index] is { } marks && marks) marks.Clean();
    }

    /// <summary>
    /// Adds one mark section for a skidding wheel and returns its index, or −1 when nothing was added. A call on a
    /// different ground from the previous call adds nothing, so a wheel crossing onto another ground starts a new strip.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, float width, int lastIndex, int groundIndex)
    {
        if (groundIndex != _lastGroundIndex)
        {
            _lastGroundIndex = groundIndex;
            return -1;
        }
        if (groundIndex < 0 || groundIndex >= skidmarks.Length) return -1;
        var marks = skidmarks[groundIndex];
        if (marks == null) return -1;
        int index = marks.AddSkidMark(pos, normal, intensity, width, lastIndex);
        skidmarksIndexes[groundIndex] = index;
        return index;
    }
}
