/*
 * Checks the way back from damage: repair, saving to and loading from PlayerPrefs, deleting a
 * record, and ending worker tasks with the car. Most tests start from DentedCar or a fresh spawn,
 * raise a request on the damage part and step the host until its effect shows. Records are stored
 * under the template's name plus "_DamageData", while log lines carry the instance name with
 * "(Clone)". That lets a fresh car of the same template find the record of an earlier one.
 */
using System.Numerics;
using Engine;
using Kavrolo;
using Object = Engine.Object;

namespace Game.Tests.VehicleDamage;

public class RepairAndStorageTests
{
    private static readonly Vector3 NoseCentre = new(0f, 0.5f, DamageFixture.NoseZ);

    /// <summary>
    /// Gives back a car whose dent is already in the mesh, in worker mode too, since it steps until
    /// vertex 22 has moved. The name becomes the template's name and so decides the storage key.
    /// </summary>
    private static VEX_CarController DentedCar(DamageFixture f, string name = "DamageCar")
    {
        var car = f.Spawn(DamageFixture.Template(name));
        car.OnCollisionEnter(f.Hit(30000f, NoseCentre));
        f.StepUntil(() => DamageFixture.Vertices(car, "Nose")[22] != NoseCentre);
        return car;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_repair_request_puts_every_vertex_back_and_clears_itself(bool workers)
    {
        using var f = new DamageFixture(workers);
        var car = DentedCar(f);
        var damage = car.Damage!;
        var original = damage.originalMeshData![0].meshVerts;

        // Only raises the request; the vertices return in a later step, and repairNow drops back
        // to false once the work is done.
        VEX.Repair(car);
        f.StepUntil(() => DamageFixture.Vertices(car, "Nose")[22] == NoseCentre);
        Assert.Equal(original, DamageFixture.Vertices(car, "Nose"));
        // The damaged copy has to be reset with the mesh, or the next dent would build on old
        // positions.
        Assert.Equal(original, damage.damagedMeshData![0].meshVerts);
        Assert.True(damage.repaired);
        Assert.False(damage.repairNow);

        // A dent after the repair starts from the original shape again, not from the old dent.
        car.OnCollisionEnter(f.Hit(30000f, NoseCentre));
        f.StepUntil(() => DamageFixture.Vertices(car, "Nose")[22] != NoseCentre);
        // One dent of 0.4 from the original place; leftover damage would add up to 0.8.
        Assert.True(Vector3.Distance(DamageFixture.Vertices(car, "Nose")[22], NoseCentre - Vector3.Normalize(NoseCentre) * 0.4f) < 1e-5f);
    }

    [Fact]
    public void A_repair_request_on_an_undamaged_car_waits_and_changes_nothing()
    {
        using var f = new DamageFixture();
        var car = f.Spawn();
        var damage = car.Damage!;
        var before = DamageFixture.Vertices(car, "Nose");
        damage.repairNow = true;
        f.Step();
        Assert.True(damage.repairNow, "nothing to repair, so the request is still open");
        Assert.True(damage.repaired);
        Assert.Equal(before, DamageFixture.Vertices(car, "Nose"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Saved_damage_comes_back_on_a_fresh_car_through_the_stored_preferences_file(bool workers)
    {
        // A unique file name keeps parallel or repeated runs from reading each other's store.
        string path = Path.Combine(Path.GetTempPath(), "kavrolo-damage-" + Guid.NewGuid().ToString("N") + ".db");
        try
        {
            using var f = new DamageFixture(workers);
            PlayerPrefs.UseFile(path);
            var car = DentedCar(f, "Saved");
            var dented = DamageFixture.Vertices(car, "Nose");
            car.Damage!.Save();
            // Waits for the key because in worker mode Save returns before the record is written.
            f.StepUntil(() => PlayerPrefs.HasKey("Saved_DamageData"));
            Assert.Contains("Damage Saved For Saved(Clone)", f.infos);
            PlayerPrefs.Save();
            // Closing and reopening the file drops what is held in memory, so the later read has
            // to come from disk.
            PlayerPrefs.Close();

            // A new run: the store is opened again from the file, a fresh car of the same make loads the record.
            PlayerPrefs.UseFile(path);
            var json = PlayerPrefs.GetString("Saved_DamageData");
            // Fixes the field names and their order in the stored text. lightData is an empty
            // array because this template has no lamps.
            Assert.Matches("^\\{\"originalMeshData\":\\[\\{\"meshVerts\":\\[\\{\"x\":.*\"damagedMeshData\":.*\"originalWheelData\":.*\"damagedWheelData\":.*\"lightData\":\\[\\]\\}$", json);
            var fresh = f.Spawn(DamageFixture.Template("Saved"));
            // The fresh car must start undented, otherwise the comparison after Load would prove
            // nothing.
            Assert.Equal(NoseCentre, DamageFixture.Vertices(fresh, "Nose")[22]);
            fresh.Damage!.Load();
            // On the main thread the loaded dents show at once; the worker form shows them when its task is done.
            if (!workers) Assert.Equal(dented, DamageFixture.Vertices(fresh, "Nose"));
            f.StepUntil(() => DamageFixture.Vertices(fresh, "Nose")[22] != NoseCentre);
            Assert.Equal(dented, DamageFixture.Vertices(fresh, "Nose"));
            Assert.Contains("Damage data loaded on vehicle named: Saved(Clone)", f.infos);

            // The loaded originals are what a repair goes back to.
            fresh.Damage.repairNow = true;
            f.StepUntil(() => DamageFixture.Vertices(fresh, "Nose")[22] == NoseCentre);
            Assert.Empty(f.errors);
            PlayerPrefs.Close();
        }
        finally
        {
            // The wildcard also removes side files whose names begin with the database's name.
            foreach (var file in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(path) + "*")) File.Delete(file);
        }
    }

    /// <summary>
    /// Covers a missing key, broken JSON, JSON of the wrong kind, and an object with no mesh data.
    /// All are reported with the same error, and none may start a deformation.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{not json")]
    [InlineData("[1,2,3]")]
    [InlineData("{}")]
    public void An_absent_or_unreadable_record_logs_and_leaves_the_car_undamaged(string stored)
    {
        using var f = new DamageFixture();
        var car = f.Spawn();
        var damage = car.Damage!;
        var before = DamageFixture.Vertices(car, "Nose");
        // The key is written only when the case has text; otherwise Load meets a missing key.
        if (stored.Length > 0) PlayerPrefs.SetString("DamageCar_DamageData", stored);
        damage.Load();
        f.Step(2);
        Assert.Contains("Damage data couldn't found on the vehicle named: DamageCar(Clone)!", f.errors);
        Assert.Equal(before, DamageFixture.Vertices(car, "Nose"));
        Assert.False(damage.deformingNow);
        Assert.True(damage.repaired);
    }

    [Fact]
    public void A_record_of_another_shape_is_applied_only_where_it_matches_and_bad_numbers_are_skipped()
    {
        using var f = new DamageFixture();
        var car = f.Spawn();
        var damage = car.Damage!;
        var tailBefore = DamageFixture.Vertices(car, "Tail");
        // One mesh only (the car has two), three vertices (the mesh has 45), one of them not a number.
        var dentedFirst = new Vector3(-1f, 0f, 1.5f);
        // Both the mesh count and the vertex count differ from the car's, and two lamp states are
        // given for a car without lamps. Loading must therefore bound each loop by the shorter
        // side.
        var record = new VEX_Damage.DamageData
        {
            damagedMeshData = [new VEX_Damage.OriginalMeshVerts { meshVerts = [dentedFirst, new Vector3(float.NaN, 0f, 0f), new Vector3(-0.5f, 0f, 1.9f)] }],
            lightData = [true, true],
        };
        PlayerPrefs.SetString("DamageCar_DamageData", JsonUtility.ToJson(record));
        damage.Load();
        f.Step();
        var nose = DamageFixture.Vertices(car, "Nose");
        Assert.Equal(dentedFirst, nose[0]);
        // The NaN entry is skipped, so vertex 1 keeps its original place.
        Assert.Equal(new Vector3(-0.75f, 0f, DamageFixture.NoseZ), nose[1]);
        Assert.Equal(new Vector3(-0.5f, 0f, 1.9f), nose[2]);
        // Vertex 3 lies past the end of the record and stays as it was.
        Assert.Equal(new Vector3(-0.25f, 0f, DamageFixture.NoseZ), nose[3]);
        Assert.Equal(tailBefore, DamageFixture.Vertices(car, "Tail"));
        // The short record must not replace the two-mesh array with a one-mesh one, since later
        // hits and repairs index it by mesh.
        Assert.Equal(2, damage.damagedMeshData!.Length);

        // Still a working car: a hit and a repair go through without a fault.
        car.OnCollisionEnter(f.Hit(30000f, new Vector3(0f, 0.5f, DamageFixture.TailZ)));
        f.Step();
        damage.repairNow = true;
        f.Step();
        Assert.Equal(tailBefore, DamageFixture.Vertices(car, "Tail"));
        // Exactly one error in the whole test: the skipped number is logged, and the hit and
        // repair after it add none.
        Assert.Contains("not finite", Assert.Single(f.errors));
    }

    [Fact]
    public void Saving_a_car_without_a_damage_part_logs_and_writes_nothing_and_delete_removes_the_key()
    {
        using var f = new DamageFixture();
        var root = Templates.NewRoot("Plain");
        root.AddComponent<Rigidbody>().isKinematic = true;
        root.AddComponent<VEX_CarController>();
        var plain = Object.Instantiate(root).GetComponent<VEX_CarController>()!;
        f.Step();
        // Calls the storage class directly with a key name, because this car has no damage part to
        // go through.
        VEX_DamageData.SaveDamageRaw(plain, "Plain");
        Assert.Contains("Damage component couldn't found on the vehicle named: Plain(Clone)!", f.errors);
        Assert.False(PlayerPrefs.HasKey("Plain_DamageData"));

        var car = DentedCar(f);
        car.Damage!.Save();
        // Without workers the record is written inside Save, so no step comes first.
        Assert.True(PlayerPrefs.HasKey("DamageCar_DamageData"));
        car.Damage.Delete();
        Assert.False(PlayerPrefs.HasKey("DamageCar_DamageData"));
    }

    [Fact]
    public void Destroying_the_car_cancels_the_damage_parts_worker_tasks()
    {
        using var f = new DamageFixture(workers: true);
        var car = DentedCar(f);
        // The token source is fetched while the car still exists, so that it can be checked after
        // the destruction has taken effect in the next step.
        var source = car.Damage!.cancellationTokenSource!;
        Object.Destroy(car.gameObject);
        f.Step();
        Assert.True(source.IsCancellationRequested);
    }
}
