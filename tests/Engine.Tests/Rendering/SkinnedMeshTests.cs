/*
 * Tests skinning by baking a small road strip with two bones. Piece builds the strip in its rest
 * pose and returns it with its renderer and bones; a test then moves or turns the bones, calls
 * BakeMesh and compares the result with the untouched shared mesh. The baked mesh is a plain one
 * without bone weights, and it can be baked into again.
 */
using System.Numerics;
using Engine;
using Testing;

namespace Engine.Tests.Rendering;

public class SkinnedMeshTests
{
    public SkinnedMeshTests()
    {
        TestHost.Create();
    }

    /// <summary>A strip along z with a bone at each end; the middle vertices follow both bones half and half.</summary>
    private static (GameObject piece, SkinnedMeshRenderer skin, Transform[] bones) Piece()
    {
        var piece = new GameObject("Road Piece");
        // Away from the world origin, so a bake that forgot to take the piece's own position out
        // again would be off by 100.
        piece.transform.position = new Vector3(0, 0, 100);
        var b0 = new GameObject("Bone0", piece.transform).transform;
        var b1 = new GameObject("Bone1", piece.transform).transform;
        b1.localPosition = new Vector3(0, 0, 10);
        // One cell across and two along gives three rows of vertices, at z = −5, 0 and 5, with x
        // at ±2.
        var mesh = MeshBuilder.PlaneGrid(4, 10, 1, 2);
        var v = mesh.vertices;
        var weights = new BoneWeight[v.Length];
        for (int i = 0; i < v.Length; i++)
        {
            // Local z runs −5..5: the first row follows bone 0, the last bone 1, the middle row both.
            float t = (v[i].Z + 5f) / 10f;
            weights[i] = new BoneWeight { boneIndex0 = 0, weight0 = 1 - t, boneIndex1 = 1, weight1 = t };
            // Moves the strip to z 0..10, so its ends lie at the bones. The weight above is taken
            // from the unshifted z, so the order of these lines matters.
            v[i].Z += 5f;
        }
        mesh.vertices = v;
        mesh.boneWeights = weights;
        // The bind poses take mesh space (the piece's space) to each bone's space.
        mesh.bindposes = [piece.transform.localToWorldMatrix * b0.worldToLocalMatrix, piece.transform.localToWorldMatrix * b1.worldToLocalMatrix];
        var skin = piece.AddComponent<SkinnedMeshRenderer>();
        skin.sharedMesh = mesh;
        skin.bones = [b0, b1];
        return (piece, skin, [b0, b1]);
    }

    [Fact]
    public void Vertices_follow_their_bones_by_weight_and_BakeMesh_keeps_the_bent_shape()
    {
        var (_, skin, bones) = Piece();
        var baked = new Mesh();
        skin.BakeMesh(baked);
        // With the bones at rest, each bind pose cancels its bone's matrix, so baking gives back
        // the source vertices.
        Assert.Equal(skin.sharedMesh!.vertices, baked.vertices);

        bones[1].localPosition += new Vector3(2, 0, 0);
        skin.BakeMesh(baked);
        var v = baked.vertices;
        for (int i = 0; i < v.Length; i++)
        {
            // The bone moved only along x, so z still tells the weight of bone 1: the rows shift
            // by 0, 1 and 2.
            float t = v[i].Z / 10f;
            Assert.True(MathF.Abs(v[i].X - (skin.sharedMesh.vertices[i].X + 2f * t)) < 1e-4f, $"vertex {i} should move {2f * t} sideways");
        }
        Assert.Empty(baked.boneWeights);
        // The far edge goes from x = 2 to 4, so the bake must have refreshed the box too.
        Assert.True(baked.bounds.max.X > 3.9f);
        // The template mesh is untouched; the renderer's box follows the bent shape.
        Assert.Equal(2f, skin.sharedMesh.bounds.max.X, 3);
        Assert.True(skin.bounds.max.X > 3.9f);
    }

    [Fact]
    public void Turning_a_bone_turns_the_normals_with_it()
    {
        var (_, skin, bones) = Piece();
        // Both bones get the same turn, so the middle row blends two equal rotations and stays a
        // pure quarter turn. The upward normals then lie along x; the check accepts either sign.
        bones[0].localRotation = Quaternion.Euler(0, 0, 90);
        bones[1].localRotation = Quaternion.Euler(0, 0, 90);
        bones[1].localPosition = new Vector3(0, 0, 10);
        var baked = new Mesh();
        skin.BakeMesh(baked);
        foreach (var n in baked.normals) Assert.True(MathF.Abs(MathF.Abs(n.X) - 1f) < 1e-4f, $"normal {n} should lie along x");
    }

    [Fact]
    public void Baking_again_into_the_same_mesh_keeps_each_bend_and_leaves_arrays_handed_over_alone()
    {
        var (_, skin, bones) = Piece();
        var baked = new Mesh();
        var shapes = new List<Vector3[]>();
        for (int i = 1; i <= 3; i++)
        {
            bones[1].localPosition = new Vector3(i, 0, 10);
            skin.BakeMesh(baked);
            // Fills in normals and tangents between bakes, so the next bake meets a mesh that
            // already holds them.
            baked.RecalculateNormals();
            baked.RecalculateTangents();
            // The getter returns a copy, so a later bake cannot change the shapes already stored.
            shapes.Add(baked.vertices);
            Assert.Empty(baked.boneWeights);
            // The last row follows bone 1 fully, so its edge at x = 2 moves out by exactly i.
            Assert.Equal(i, baked.vertices.Max(v => v.X) - 2f, 3);
        }
        Assert.NotEqual(shapes[0], shapes[2]);

        // A mesh that took its owner's arrays is filled with new ones, never through the owner's.
        var (vertices, normals) = (new Vector3[baked.vertexCount], new Vector3[baked.vertexCount]);
        var held = new Mesh();
        held.TakeArrays(vertices, normals, [], baked.triangles, [], []);
        skin.BakeMesh(held);
        held.RecalculateNormals();
        Assert.All(vertices, v => Assert.Equal(Vector3.Zero, v));
        Assert.All(normals, n => Assert.Equal(Vector3.Zero, n));
        // The bones still stand where the third round left them, so this bake must match the third
        // shape.
        Assert.Equal(shapes[2], held.vertices);
    }
}
