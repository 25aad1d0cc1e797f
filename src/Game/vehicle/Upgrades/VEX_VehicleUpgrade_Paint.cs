/// <summary>One painter: recolours the car's copies of one body material.</summary>
public class VEX_VehicleUpgrade_Paint : VEX_Component
{
    /// <summary>The body material as built; never recoloured itself.</summary>
    public Material? paintMaterial;
    /// <summary>Name of the colour the body shader reads.</summary>
    public string id = "_DiffuseColor";
    public List<Material?>? instanceMaterials = new();

    public void UpdatePaint(Color newColor)
    {
        if (paintMaterial == null)
        {
            Debug.LogError("Body material is not selected for this painter, disabling this painter!", this);
            enabled = false;
            return;
        }
        instanceMaterials ??= new List<Material?>();
        var car = CarController;
        var root = car != null ? car.transform : transform;
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>(true))
        {
            var shared = renderer.sharedMaterials;
            for (int i = 0; i < shared.Length; i++)
            {
                if (shared[i] == null || shared[i] != paintMaterial) continue;
                // The renderer's own copies replace the shared slots, so each slot is taken over once only.
                instanceMaterials.Add(renderer.materials[i]);
            }
        }
        foreach (var material in instanceMaterials)
            if (material != null) material.SetColor(id, newColor);
    }
}
