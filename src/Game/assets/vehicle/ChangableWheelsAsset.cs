namespace Kavrolo;

/// <summary>
/// The wheels a player can fit to any of our cars: one tyre size, four rim designs. Each is a wheel template whose
/// tyre sets the fitted wheel's rolling radius.
/// </summary>
public static class ChangableWheelsAsset
{
    public const float Radius = 0.345f;
    public const float Width = 0.24f;

    public static VEX_ChangableWheels Build()
    {
        var asset = ScriptableObject.CreateInstance<VEX_ChangableWheels>();
        asset.wheels =
        [
            Entry(Wheel("Wheel_Gold_Five", new Color(0.85f, 0.66f, 0.2f), spokes: 5, rimShare: 0.7f)),
            Entry(Wheel("Wheel_Black_Ten", new Color(0.08f, 0.08f, 0.09f), spokes: 10, rimShare: 0.72f)),
            Entry(Wheel("Wheel_Chrome_Three", new Color(0.9f, 0.9f, 0.95f), spokes: 3, rimShare: 0.66f)),
            Entry(Wheel("Wheel_White_Steel", new Color(0.95f, 0.95f, 0.93f), spokes: 0, rimShare: 0.6f)),
        ];
        return asset;
    }

    private static VEX_ChangableWheels.ChangableWheels Entry(GameObject wheel) => new() { wheel = wheel };

    // The wheel turns about x: the tyre and rim are cylinders along x, the spokes bars across the rim face.
    private static GameObject Wheel(string name, Color rimColor, int spokes, float rimShare)
    {
        var root = Templates.NewRoot(name);
        root.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Wheel(Radius, Width, 28);
        // The tyre mesh has two parts, tread and sidewalls; both are rubber.
        var rubber = Material.Lit(new Color(0.05f, 0.05f, 0.05f));
        root.AddComponent<MeshRenderer>().sharedMaterials = [rubber, rubber];
        var rim = Material.Lit(rimColor);
        MeshBuilder.Solid(root, "Rim", MeshBuilder.Cylinder(Radius * rimShare, Width + 0.01f, 24, alongX: true), rim);
        var spokeMaterial = Material.Lit(rimColor * 0.8f);
        for (int i = 0; i < spokes; i++)
        {
            var spoke = MeshBuilder.Solid(root, "Spoke_" + i, MeshBuilder.Box(Width + 0.03f, Radius * rimShare * 0.95f, 0.05f), spokeMaterial);
            float angle = 360f * i / spokes;
            spoke.transform.localRotation = Quaternion.Euler(angle, 0f, 0f);
            spoke.transform.localPosition = spoke.transform.localRotation * new Vector3(0f, Radius * rimShare * 0.47f, 0f);
        }
        // A hub cap in the middle; on the plain steel wheel it is all there is.
        MeshBuilder.Solid(root, "Hub", MeshBuilder.Cylinder(Radius * 0.18f, Width + 0.04f, 16, alongX: true), spokeMaterial);
        return root;
    }

}
