using System.Numerics;
using Engine;
using Kavrolo;
using Debug = Engine.Debug;
using Testing;

namespace Game.Tests.VehicleDamage;

public class CrashTests
{
    [Theory]
    [InlineData(CarTemplates.SportsCar)]
    [InlineData(CarTemplates.Van)]
    public void Driving_into_a_test_drive_barrier_dents_the_nose_of_the_body_and_leaves_the_tail(string carName)
    {
        var host = TestHost.Create();
        Resources.UnloadUnusedAssets();
        var errors = new List<string>();
        void OnLog(string text, string stack, LogType type)
        {
            if (type is LogType.Error or LogType.Exception) errors.Add(text);
        }
        Debug.messageReceived += OnLog;
        try
        {
            TestDriveScene.Register(carName);
            SceneManager.LoadScene(TestDriveScene.SceneName);
            host.Step(60, 0.02f);
            var car = VEX_SceneManager.Instance.activePlayerVehicle!;
            // The leaning body add-on moves the body panels under its tilt root, so look for the body by name.
            var body = car.GetComponentsInChildren<MeshFilter>(true).First(m => m.name == "Body");
            var damage = car.Damage!;
            Assert.Equal(carName, damage.saveName);
            int bodyIndex = Array.IndexOf(damage.meshFilters!, body);
            Assert.True(bodyIndex >= 0, "the body is one of the dented meshes");
            var wheelModels = car.transform.Find("Model/Wheels")!;
            Assert.DoesNotContain(damage.meshFilters!, m => m!.transform.IsChildOf(wheelModels));
            var original = body.mesh.vertices;

            // Line up 12 m short of the barrier at x 25, z 120 and roll into it at 12 m/s (43 km/h).
            car.transform.SetPositionAndRotation(new Vector3(25f, 0.6f, 108f), Quaternion.Identity);
            car.Rigid!.velocity = new Vector3(0f, 0f, 12f);
            car.Rigid.angularVelocity = Vector3.Zero;
            host.Step(1, 0.02f);
            for (int i = 0; i < 150 && !damage.deformed; i++) host.Step(1, 0.02f);
            Assert.True(damage.deformed, "the crash counted as damage");
            // The scene has found worker tasks by now (run inline here), so the dent reaches the mesh in this frame or the next.
            StepUntil(host, () => !body.mesh.vertices.SequenceEqual(original));

            var dented = body.mesh.vertices;
            float noseZ = original.Max(v => v.Z), tailZ = original.Min(v => v.Z);
            float noseMove = 0f, tailMove = 0f;
            for (int i = 0; i < original.Length; i++)
            {
                float moved = Vector3.Distance(original[i], dented[i]);
                Assert.True(moved <= damage.maximumDamage + 1e-4f, $"a vertex moved {moved:F3} m, past the damage limit");
                if (original[i].Z > noseZ - 0.3f) noseMove = MathF.Max(noseMove, moved);
                if (original[i].Z < tailZ + 1f) tailMove = MathF.Max(tailMove, moved);
            }
            Assert.True(noseMove > 0.03f, $"the nose is dented by {noseMove:F3} m");
            Assert.Equal(0f, tailMove);

            // Back away from the barrier first, so no further knock lands while the repair runs.
            car.transform.SetPositionAndRotation(new Vector3(25f, 0.6f, 100f), Quaternion.Identity);
            car.Rigid.velocity = Vector3.Zero;
            host.Step(25, 0.02f);
            VEX.Repair(car);
            StepUntil(host, () => body.mesh.vertices.SequenceEqual(original));
            Assert.Equal(original, body.mesh.vertices);
            Assert.True(damage.repaired);
            Assert.Empty(errors);
        }
        finally
        {
            Debug.messageReceived -= OnLog;
        }
    }

    private static void StepUntil(Host host, Func<bool> done)
    {
        for (int i = 0; i < 100 && !done(); i++) host.Step(1, 0.02f);
    }
}
