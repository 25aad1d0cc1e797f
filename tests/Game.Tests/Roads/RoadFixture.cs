using System.Numerics;
using Engine;
using Kavrolo;
using Debug = Engine.Debug;
using Random = Engine.Random;
using Testing;

namespace Game.Tests.Roads;

/// <summary>A headless host with a main camera facing +z, and small road pieces and polylines built for a test.</summary>
internal sealed class RoadFixture : IDisposable
{
    public readonly Host host;
    public readonly List<string> warnings = new();
    public readonly List<string> errors = new();
    public readonly Camera camera;

    public RoadFixture(int seed = 1)
    {
        host = TestHost.Create();
        Resources.UnloadUnusedAssets();
        VehicleContent.Register();
        Random.InitState(seed);
        Debug.messageReceived += OnLog;
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        camera = go.AddComponent<Camera>();
    }

    /// <summary>Puts the camera at <paramref name="z"/> on the road's middle, looking down the road.</summary>
    public void CameraAt(float z) => camera.transform.SetPositionAndRotation(new Vector3(0f, 2f, z), Quaternion.Identity);

    /// <summary>
    /// A bare template piece: bones (children named "Bone_i") at the given z, an end point at the last bone's z
    /// (or at <paramref name="end"/>), no meshes.
    /// </summary>
    public static QM_CurvedRoad Bare(float[] boneZ, float? end = null, string name = "Piece")
    {
        var root = Templates.NewRoot(name);
        var bones = new Transform[boneZ.Length];
        for (int i = 0; i < boneZ.Length; i++)
        {
            bones[i] = new GameObject("Bone_" + i, root.transform).transform;
            bones[i].localPosition = new Vector3(0f, 0f, boneZ[i]);
        }
        var endPoint = new GameObject("EndPoint", root.transform).transform;
        endPoint.localPosition = new Vector3(0f, 0f, end ?? (boneZ.Length > 0 ? boneZ[^1] : 0f));
        var road = root.AddComponent<QM_CurvedRoad>();
        road.bones = bones;
        road.endPoint = endPoint;
        road.curveVector = new Vector3(0.1f, 0f, 0f);
        return road;
    }

    /// <summary>Evenly spaced bones from 0 to <paramref name="length"/>.</summary>
    public static float[] Spaced(int count, float length) => Enumerable.Range(0, count).Select(i => length * i / (count - 1)).ToArray();

    /// <summary>A lane (not under a lane manager) whose waypoints stand at <paramref name="points"/>.</summary>
    public static QM_Lane Lane(params Vector3[] points)
    {
        var lane = new GameObject("Lane").AddComponent<QM_Lane>();
        for (int i = 0; i < points.Length; i++)
        {
            var waypoint = new GameObject("Waypoint_" + i, lane.transform).transform;
            waypoint.position = points[i];
            lane.points.Add(waypoint);
        }
        return lane;
    }

    private void OnLog(string text, string stack, LogType type)
    {
        if (type == LogType.Warning) warnings.Add(text);
        else if (type is LogType.Error or LogType.Exception) errors.Add(text);
    }

    public void Dispose() => Debug.messageReceived -= OnLog;
}
