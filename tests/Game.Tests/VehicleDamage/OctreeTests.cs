/*
 * Checks the octree that finds the mesh vertex nearest to a point, both on its own and through the
 * damage part's lookup by mesh index. Filter wraps raw points in a mesh, the tree is built on that
 * filter and filled one vertex at a time, and its answers are compared with a plain scan.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.VehicleDamage;

public class OctreeTests
{
    private static MeshFilter Filter(Vector3[] verts)
    {
        var mesh = new Mesh();
        mesh.SetVertices(verts);
        mesh.RecalculateBounds();
        var filter = new GameObject("Mesh").AddComponent<MeshFilter>();
        filter.sharedMesh = mesh;
        return filter;
    }

    [Fact]
    public void A_full_leaf_splits_into_eight_and_the_nearest_vertex_matches_a_plain_scan()
    {
        using var f = new DamageFixture();
        // The fixed seed keeps the cloud the same on each run; 400 points against 10 per node
        // force the root to split.
        var rng = new System.Random(7);
        var verts = new Vector3[400];
        for (int i = 0; i < verts.Length; i++)
            verts[i] = new Vector3((float)rng.NextDouble() * 4f - 2f, (float)rng.NextDouble(), (float)rng.NextDouble() * 3f);
        var filter = Filter(verts);
        var tree = new VEX_Octree(filter) { maxVerticesPerNode = 10 };
        foreach (var v in verts) tree.Insert(v);

        Assert.False(tree.root.IsLeaf);
        Assert.Equal(8, tree.root.children!.Length);
        // Child 5 sits towards +x, -y, +z of the centre, a quarter of the size away on each axis.
        var c = tree.root.bounds.center;
        var q = tree.root.bounds.size * 0.25f;
        Assert.Equal(c + new Vector3(q.X, -q.Y, q.Z), tree.root.children[5].bounds.center);
        Assert.Equal(tree.root.bounds.size * 0.5f, tree.root.children[5].bounds.size);
        // An equal total shows that splitting neither dropped a vertex nor left one in two leaves.
        Assert.Equal(verts.Length, Count(tree.root));

        for (int k = 0; k < 50; k++)
        {
            // The query range is wider than the cloud (x from -3 to 3 against -2 to 2), so points
            // outside the root's bounds are tried too.
            var p = new Vector3((float)rng.NextDouble() * 6f - 3f, (float)rng.NextDouble() * 2f - 0.5f, (float)rng.NextDouble() * 5f - 1f);
            var expected = verts.OrderBy(v => Vector3.DistanceSquared(v, p)).First();
            Assert.Equal(expected, tree.FindNearestVertex(p, filter));
        }
    }

    [Fact]
    public void An_empty_tree_gives_zero_and_a_missing_tree_warns()
    {
        using var f = new DamageFixture();
        var filter = Filter([]);
        Assert.Equal(Vector3.Zero, new VEX_Octree(filter).FindNearestVertex(Vector3.One, filter));

        var car = f.Spawn();
        // Index 5 is past the end, as the fixture's car has two meshes.
        Assert.Equal(Vector3.Zero, car.Damage!.NearestVertexWithOctree(5, Vector3.One, filter));
        Assert.Contains("Invalid Octree or mesh index.", f.warnings);
    }

    /// <summary>
    /// Counts in leaves only, so a vertex left behind in a split node would be missing from the
    /// sum.
    /// </summary>
    private static int Count(VEX_OctreeNode node) => node.IsLeaf ? node.vertices.Count : node.children!.Sum(Count);
}
