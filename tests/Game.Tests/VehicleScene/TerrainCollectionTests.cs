/*
 * Checks how the scene manager collects terrains during the first frames after its start. Each
 * terrain becomes a record with its splat map, layer count and collider material, and
 * terrainsInitialized tells whether the records may be used. The terrains must exist before the
 * manager is first read, and fx.Step then gives the collection time to run.
 */
using Engine;

namespace Game.Tests.VehicleScene;

public class TerrainCollectionTests : IDisposable
{
    private readonly SceneFixture fx = new();

    public void Dispose() => fx.Dispose();

    private static Terrain NewTerrain(string name, TerrainData? data)
    {
        var go = new GameObject(name);
        var terrain = go.AddComponent<Terrain>();
        terrain.terrainData = data;
        return terrain;
    }

    [Fact]
    public void Each_terrain_gets_its_splat_map_and_layer_count_read_once_after_start()
    {
        var data = new TerrainData();
        // The order is height, width, layers, so this must be read back as width 8, height 4 and 3
        // textures. Unequal sides expose a swap.
        var map = new float[4, 8, 3];
        map[1, 2, 2] = 1f;
        data.SetAlphamaps(map);
        var material = new PhysicsMaterial();
        var terrain = NewTerrain("Hills", data);
        terrain.gameObject.AddComponent<BoxCollider>().sharedMaterial = material;
        var sceneManager = SceneFixture.SceneManager;

        fx.Step(5);

        Assert.True(sceneManager.terrainsInitialized);
        var record = Assert.Single(sceneManager.terrains!);
        Assert.True(record.terrain == terrain);
        Assert.Same(material, record.terrainCollider);
        Assert.Equal((8, 4, 3f), (record.alphamapWidth, record.alphamapHeight, record.mNumTextures));
        Assert.Equal(1f, record.mSplatmapData![1, 2, 2]);
    }

    [Fact]
    public void A_terrain_without_data_is_reported_and_the_records_stay_unused()
    {
        NewTerrain("Good", new TerrainData());
        // One bare terrain beside a good one is enough to keep the flag off for the whole scene,
        // with a single error naming it.
        NewTerrain("Bare", null);
        var sceneManager = SceneFixture.SceneManager;

        fx.Step(6);

        Assert.False(sceneManager.terrainsInitialized);
        Assert.Equal(["Terrain data of the Bare is missing! Check the terrain data..."], fx.errors);
    }

    [Fact]
    public void A_scene_without_terrain_leaves_the_flag_off_quietly()
    {
        var sceneManager = SceneFixture.SceneManager;

        fx.Step(5);

        Assert.False(sceneManager.terrainsInitialized);
        Assert.Empty(sceneManager.allTerrains!);
        Assert.Empty(fx.errors);
    }
}
