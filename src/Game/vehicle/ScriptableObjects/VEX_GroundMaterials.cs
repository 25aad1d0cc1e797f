/// <summary>
/// The ground friction asset, stored as "VEX_GroundMaterials": how a tyre grips, skids, sounds and marks on each
/// physics material and on each texture layer of a terrain. Cars read its per-run copy; entry 0 of
/// <see cref="frictions"/> is the ground for anything not listed.
/// </summary>
public class VEX_GroundMaterials : ScriptableObject
{
    public static VEX_GroundMaterials? instance;

    // The stored resource is there but is no ground asset: said once by the loader, not asked again in this run.
    private static bool wrongType;

    static VEX_GroundMaterials() => Host.Resetting += () =>
    {
        instance = null;
        wrongType = false;
    };

    public GroundMaterialFrictions[] frictions = [new()];
    public TerrainFrictions[] terrainFrictions = [];

    /// <summary>The stored asset, loaded by name and cached; null when the resources lack it or hold something else.</summary>
    public static VEX_GroundMaterials? Instance
    {
        get
        {
            if (instance == null && !wrongType && Resources.Exists("VEX_GroundMaterials"))
            {
                instance = Resources.Load<VEX_GroundMaterials>("VEX_GroundMaterials");
                wrongType = instance == null;
            }
            return instance;
        }
    }

    /// <summary>Authoring aid: gives every ground's slip particle template the wrapper the particle effects switch.</summary>
    public void CheckWheelPrefabsForMissingScript()
    {
        foreach (var friction in frictions)
        {
            var particles = friction?.groundParticles;
            if (particles != null && particles.GetComponent<VEX_WheelSlipParticles>() == null) particles.AddComponent<VEX_WheelSlipParticles>();
        }
    }

    /// <summary>Tyre behaviour on one ground.</summary>
    [Serializable]
    public class GroundMaterialFrictions
    {
        public PhysicsMaterial? groundMaterial;
        public float forwardStiffness = 1f;
        public float sidewaysStiffness = 1f;
        /// <summary>Total slip above which the tyre skids, marks and sounds.</summary>
        public float slip = 0.25f;
        /// <summary>Wheel damping rate while little motor torque is applied.</summary>
        public float damp = 1f;
        public float volume = 1f;
        public GameObject? groundParticles;
        public AudioClip? groundSound;
        public VEX_Skidmarks? skidmark;
    }

    /// <summary>The grounds of a terrain's texture layers, for the terrain whose collider has this material.</summary>
    [Serializable]
    public class TerrainFrictions
    {
        public PhysicsMaterial? groundMaterial;
        public SplatmapIndexes[] splatmapIndexes = [];

        /// <summary>The entry of <see cref="frictions"/> that one texture layer stands for.</summary>
        [Serializable]
        public class SplatmapIndexes
        {
            public int index;
        }
    }
}
