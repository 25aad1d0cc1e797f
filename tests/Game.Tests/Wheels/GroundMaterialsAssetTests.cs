/*
 * Checks the ground list that wheels look up their grip in: the stored asset, the copy made for a
 * run, and the behaviour when the stored resource has the wrong type. The entry order is part of
 * the contract, because a wheel's ground index is a position in this list.
 */
using Engine;
using Game.Tests.Vehicle;
using Kavrolo;

namespace Game.Tests.Wheels;

public class GroundMaterialsAssetTests
{
    [Fact]
    public void Shipped_grounds_are_asphalt_grass_sand_and_gravel_and_the_run_copy_keeps_their_materials()
    {
        using var f = new VehicleFixture();
        var stored = VEX_GroundMaterials.Instance!;
        string[] grounds = [GroundMaterialsAsset.Asphalt, GroundMaterialsAsset.Grass, GroundMaterialsAsset.Sand, GroundMaterialsAsset.Gravel];
        Assert.Equal(grounds, stored.frictions.Select(g => g.groundMaterial!.name));
        foreach (var g in stored.frictions)
        {
            Assert.NotNull(g.groundSound);
            Assert.NotNull(g.groundParticles!.GetComponent<VEX_WheelSlipParticles>()!.WheelParticles);
        }

        var copy = VEX_RuntimeSettings.VEXGroundMaterialsInstance!;
        Assert.NotSame(stored, copy);
        // Colliders carry the same material objects, or no wheel would ever find its ground.
        Assert.Same(GroundMaterialsAsset.Material(GroundMaterialsAsset.Sand), copy.frictions[2].groundMaterial);
        // Entry 1 is grass. Changing its stiffness in the copy must leave the stored 0.7 alone, so
        // the entries may not be shared, while the materials inside them must be.
        copy.frictions[1].forwardStiffness = 0.1f;
        Assert.Equal(0.7f, stored.frictions[1].forwardStiffness);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void A_stored_resource_of_the_wrong_type_is_reported_once_however_often_the_grounds_are_read()
    {
        using var f = new VehicleFixture();
        Resources.Register("VEX_GroundMaterials", () => ScriptableObject.CreateInstance<VEX_Settings>());
        try
        {
            // Clearing the cached instance forces the next read to go back to the resource
            // registered above, which is a settings object and so yields null.
            VEX_GroundMaterials.instance = null;
            for (int i = 0; i < 20; i++) Assert.Null(VEX_GroundMaterials.Instance);
            Assert.True(f.errors.Count <= 1, $"{f.errors.Count} errors for 20 reads");
        }
        finally
        {
            // Registrations outlive a host: the real asset goes back, or later tests in this process read the wrong one.
            GroundMaterialsAsset.Register();
        }
    }
}
