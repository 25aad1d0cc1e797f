namespace Kavrolo;

/// <summary>The damage part of a built car: dents its body and lamps, knocks its wheels, stored under the car's name.</summary>
public static class CarDamage
{
    public static VEX_Damage Add(GameObject root, CarDesign design)
    {
        var damage = new GameObject("Damage", root.transform).AddComponent<VEX_Damage>();
        damage.saveName = design.name;
        // Our bodies are flat-shaded lofts: fresh normals let a dent catch the light.
        damage.recalculateNormals = true;
        return damage;
    }
}
