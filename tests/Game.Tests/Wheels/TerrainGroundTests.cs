/*
 * Checks how a wheel on a terrain finds its ground: the tile under it is picked by material and
 * position, the splat map cell gives a layer, and the layer is mapped to an entry of the ground
 * list. Tile builds a terrain with a box collider, and Record makes the scene manager's record of
 * it by hand, so the static look-ups can be tested without a car. Two tests put a car on a tile
 * instead and run the whole path, once with and once without terrain data.
 */
using System.Numerics;
using Engine;
using Game.Tests.Vehicle;
using Kavrolo;

namespace Game.Tests.Wheels;

public class TerrainGroundTests
{
    /// <summary>
    /// Shared by all tiles here, so the material alone cannot tell two of them apart.
    /// </summary>
    private static readonly PhysicsMaterial terrainMaterial = new("Terrain");

    /// <summary>
    /// A 50 m square terrain tile with its corner at (x, −1, z) and a 4 × 4 splat map of four layers, every cell
    /// weighing only <paramref name="layer"/> except where <paramref name="cell"/> says otherwise.
    /// </summary>
    private static Terrain Tile(float x, float z, int layer, Action<float[,,]>? cell = null)
    {
        var go = new GameObject("Terrain");
        go.transform.position = new Vector3(x, -1f, z);
        var box = go.AddComponent<BoxCollider>();
        // Terrain is measured from its corner but a box from its centre, so the box is shifted by
        // half a side to cover the same 50 m. With the tile at y = −1 and a height of 1 m, its top
        // lies at −0.5.
        box.center = new Vector3(25f, 0f, 25f);
        box.size = new Vector3(50f, 1f, 50f);
        box.sharedMaterial = terrainMaterial;
        // The first index runs along z, the second along x and the third over the layers. Each
        // cell covers 12.5 m a side.
        var map = new float[4, 4, 4];
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
                map[i, j, layer] = 1f;
        // The changes have to be made before the map is handed to the terrain data below.
        cell?.Invoke(map);
        var data = new TerrainData { size = new Vector3(50f, 10f, 50f) };
        data.SetAlphamaps(map);
        var terrain = go.AddComponent<Terrain>();
        terrain.terrainData = data;
        return terrain;
    }

    private static VEX_SceneManager.Terrains Record(Terrain terrain)
    {
        var data = terrain.terrainData!;
        var map = data.GetAlphamaps(0, 0, data.alphamapWidth, data.alphamapHeight);
        return new VEX_SceneManager.Terrains
        {
            terrain = terrain,
            mTerrainData = data,
            terrainCollider = terrainMaterial,
            alphamapWidth = data.alphamapWidth,
            alphamapHeight = data.alphamapHeight,
            mSplatmapData = map,
            mNumTextures = map.Length / (data.alphamapWidth * data.alphamapHeight),
        };
    }

    /// <summary>
    /// Maps layer n to ground n, so in these tests a layer number and the resulting ground index
    /// can be compared directly.
    /// </summary>
    private static void MapLayersToGrounds(VEX_GroundMaterials grounds) => grounds.terrainFrictions =
    [
        new VEX_GroundMaterials.TerrainFrictions
        {
            groundMaterial = terrainMaterial,
            splatmapIndexes = [new() { index = 0 }, new() { index = 1 }, new() { index = 2 }, new() { index = 3 }],
        },
    ];

    [Fact]
    public void A_wheel_on_a_terrain_takes_the_ground_of_the_last_weighted_layer_under_it()
    {
        using var f = new VehicleFixture();
        // The car's rear left wheel stands over cell [1, 1], where grass (1) and gravel (3) both weigh.
        Tile(-25f, -25f, 0, map =>
        {
            map[1, 1, 0] = 0f;
            map[1, 1, 1] = 0.6f;
            map[1, 1, 3] = 0.4f;
        });
        var car = WheelFixture.Car(rigidbody: true);
        var rearLeft = car.RearAxle!.leftWheelCollider!;
        MapLayersToGrounds(rearLeft.VEXGroundMaterials!);
        f.Step(6);

        Assert.True(rearLeft.VEXSceneManager.terrainsInitialized);
        Assert.True(rearLeft.isGrounded);
        // Gravel wins with a weight of 0.4 against 0.6 for grass: the last layer with any weight
        // counts, not the heaviest.
        Assert.Equal(3, rearLeft.groundIndex);
        Assert.Equal(0.75f, rearLeft.WheelCollider!.forwardFriction.stiffness, 4);
        // The front wheel stands over another cell, which still has only layer 0.
        Assert.Equal(0, car.FrontAxle!.leftWheelCollider!.groundIndex);
        Assert.Empty(f.errors);
    }

    [Theory]
    [InlineData(0f, 0f, 2)]
    [InlineData(49.99f, 49.99f, 1)]
    // On the far edges the cell index would be the map's width; it reads the last cell instead.
    [InlineData(50f, 50f, 1)]
    [InlineData(50f, 0f, 3)]
    public void Splat_cells_are_found_inside_the_map_even_on_its_far_edges(float x, float z, int layer)
    {
        using var f = new VehicleFixture();
        // Cell [3, 3] is the corner far along both axes, and [0, 3] is far along x only. Since
        // they hold different layers, swapping x and z would be noticed: (50, 0) must read 3.
        // 49.99 / 12.5 falls in cell 3, while 50 / 12.5 gives 4, one past the end.
        var terrain = Tile(0f, 0f, 2, map =>
        {
            map[3, 3, 2] = 0f;
            map[3, 3, 1] = 1f;
            map[0, 3, 2] = 0f;
            map[0, 3, 3] = 1f;
        });
        Assert.Equal(layer, VEX_WheelCollider.SplatLayer(Record(terrain), new Vector3(x, 0f, z)));
    }

    [Fact]
    public void Of_two_tiles_with_one_material_the_tile_under_the_wheel_decides()
    {
        using var f = new VehicleFixture();
        var west = Record(Tile(0f, 0f, 1));
        var east = Record(Tile(50f, 0f, 2));
        VEX_SceneManager.Terrains[] records = [west, east];

        Assert.Same(west, VEX_WheelCollider.TerrainUnder(records, terrainMaterial, new Vector3(10f, 0f, 10f)));
        // The east tile covers x from 50 to 100, so 70 is inside it and 120 is beyond both tiles.
        // The position is also taken relative to the tile's own corner when its cell is looked up.
        var under = VEX_WheelCollider.TerrainUnder(records, terrainMaterial, new Vector3(70f, 0f, 10f));
        Assert.Same(east, under);
        Assert.Equal(2, VEX_WheelCollider.SplatLayer(under!, new Vector3(70f, 0f, 10f)));
        Assert.Null(VEX_WheelCollider.TerrainUnder(records, terrainMaterial, new Vector3(120f, 0f, 10f)));
        Assert.Null(VEX_WheelCollider.TerrainUnder(records, new PhysicsMaterial("Other"), new Vector3(10f, 0f, 10f)));
    }

    [Fact]
    public void A_terrain_without_data_is_reported_and_its_records_stay_unused()
    {
        using var f = new VehicleFixture();
        // The tile is all layer 1, so a ground index of 0 at the end shows that the default was
        // used and not the splat map.
        var terrain = Tile(-25f, -25f, 1);
        terrain.terrainData = null;
        var car = WheelFixture.Car(rigidbody: true);
        MapLayersToGrounds(car.RearAxle!.leftWheelCollider!.VEXGroundMaterials!);
        f.Step(6);
        Assert.Contains("Terrain data of the Terrain is missing! Check the terrain data...", f.errors);
        Assert.False(car.RearAxle.leftWheelCollider.VEXSceneManager.terrainsInitialized);
        Assert.Equal(0, car.RearAxle.leftWheelCollider.groundIndex);
    }
}
