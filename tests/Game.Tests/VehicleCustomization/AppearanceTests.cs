/*
 * Checks that spoilers, sirens, decals and neons show on a car, are stored as its loadout and come
 * back on the next car of the same design. The tests spawn cars through CustomizationFixture, call
 * Upgrade, Restore or Delete on the managers, and compare the active objects and materials with
 * the JSON that Stored reads from PlayerPrefs. The loadout is kept under the car's name, so a
 * second spawn of that name picks up what the first one saved. Some tests use the managers the car
 * comes with, others attach a new manager and fill in its parts by hand.
 */
using Engine;
using Kavrolo;
using static Game.Tests.VehicleCustomization.CustomizationFixture;
using Color = Engine.Color;

namespace Game.Tests.VehicleCustomization;

/// <summary>Spoiler, siren, decal and neon managers, fitted to a spawned car's customizer for the test.</summary>
public class AppearanceTests
{
    private static Material NewMaterial() => new(Shader.Find(Shader.LitName));

    /// <summary>
    /// The parent is set before the component is added, so the component is in its place under the
    /// car from the start.
    /// </summary>
    private static T Add<T>(Component parent, string name) where T : Component =>
        new GameObject(name, parent.transform).AddComponent<T>();

    [Fact]
    public void A_fitted_spoiler_takes_the_body_paint_and_the_choice_is_stored()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var customizer = Customizer(car);
        var manager = customizer.SpoilerManager!;
        var spoiler = manager.spoilers![1]!;
        var blue = new Color(0f, 0f, 1f, 1f);

        manager.Upgrade(1);
        // Painting happens after the spoiler is fitted and twice over, so the spoiler has to
        // follow each new colour and not just keep the first.
        customizer.PaintManager!.Paint(new Color(1f, 0f, 0f, 1f));
        customizer.PaintManager.Paint(blue);

        Assert.True(spoiler.gameObject.activeSelf);
        Assert.All(manager.spoilers.Where(s => s != spoiler), s => Assert.False(s!.gameObject.activeSelf));
        Assert.Equal(blue, spoiler.bodyRenderer!.sharedMaterial!.GetColor(Material.BaseColor));
        Assert.Equal(1, Stored(CarTemplates.SportsCar).GetProperty("spoiler").GetInt32());

        manager.Restore();
        Assert.False(spoiler.gameObject.activeSelf);
        // An index of -1 means that no spoiler is chosen.
        Assert.Equal(-1, manager.spoilerIndex);
        Assert.Empty(f.Errors);
    }

    // The player cars are these designs with the race rules on them; the looks come with the design.
    private static IEnumerable<string> PlayerDesigns => PlayerCarsAsset.TemplateNames.Select(n => n[PlayerCarsAsset.TemplatePrefix.Length..]);

    [Fact]
    public void Every_player_car_offers_its_looks_and_a_new_car_shows_the_stored_choice_until_restored()
    {
        using var f = new CustomizationFixture();
        var red = new Color(0.9f, 0.05f, 0.05f, 1f);
        // Cars are set 8 m apart, and x runs on into the second loop so that new cars do not land
        // on those of the first.
        float x = 0f;
        foreach (var name in PlayerDesigns)
        {
            var c = Customizer(f.Spawn(name, x));
            // The least counts asked for here cover the indices used below, such as spoiler 2,
            // which needs three spoilers, and decal 3, which needs four.
            Assert.True(c.SpoilerManager!.spoilers!.Length >= 3, name);
            Assert.True(c.SirenManager!.sirens!.Length >= 2, name);
            Assert.True(c.DecalManager!.decals!.Length >= 4, name);
            Assert.True(c.NeonManager!.neons!.Length >= 4, name);
            c.PaintManager!.Paint(red);
            c.SpoilerManager.Upgrade(2);
            c.SirenManager.Upgrade(1);
            // The first argument picks the side, and 2 is the left one, which is why the second
            // loop expects a left decal and no front one.
            c.DecalManager.Upgrade(2, c.DecalManager.decals[3]);
            c.NeonManager.Upgrade(c.NeonManager.neons[1]);
            c.Save();
            x += 8f;
        }

        foreach (var name in PlayerDesigns)
        {
            // This is a fresh car of a name saved above. Nothing is fitted to it here, so whatever
            // it shows comes from the stored loadout.
            var c = Customizer(f.Spawn(name, x));
            x += 8f;
            var spoiler = c.SpoilerManager!.spoilers![2]!;
            Assert.True(spoiler.gameObject.activeInHierarchy, name);
            Assert.Equal(red, spoiler.bodyRenderer!.sharedMaterial!.GetColor(Material.BaseColor));
            Assert.True(c.SirenManager!.sirens![1]!.gameObject.activeInHierarchy, name);
            Assert.False(c.SirenManager.sirens[0]!.gameObject.activeInHierarchy, name);
            Assert.True(c.DecalManager!.decalLeft!.gameObject.activeInHierarchy, name);
            Assert.Same(c.DecalManager.decals![3], c.DecalManager.decalLeft.decalRenderer!.material);
            Assert.False(c.DecalManager.decalFront!.gameObject.activeInHierarchy, name);
            Assert.True(c.NeonManager!.Neon.gameObject.activeInHierarchy, name);
            Assert.Same(c.NeonManager.neons![1], c.NeonManager.Neon.neonRenderer!.material);

            // Deleting must also clear the looks from the car that is already standing there, not
            // just the stored text.
            c.Delete();

            Assert.All(c.SpoilerManager.spoilers, s => Assert.False(s!.gameObject.activeSelf));
            Assert.All(c.SirenManager.sirens, s => Assert.False(s!.gameObject.activeSelf));
            Assert.False(c.DecalManager.decalLeft.gameObject.activeSelf);
            Assert.False(c.NeonManager.Neon.gameObject.activeSelf);
        }
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void Stored_indices_the_car_does_not_offer_are_ignored_with_one_line_each()
    {
        using var f = new CustomizationFixture();
        var warnings = new List<string>();
        void Catch(string text, string _, LogType type)
        {
            if (type == LogType.Warning && text.Contains("is not offered")) warnings.Add(text);
        }
        Debug.messageReceived += Catch;
        // Spoiler 12, siren 5, left decal 40 and neon 9 are beyond what the car has, which makes
        // the four warnings. Front decal 1 is valid and must still be shown, so one bad entry does
        // not spoil the rest.
        PlayerPrefs.SetString(CarTemplates.SportsCar,
            "{\"spoiler\": 12, \"siren\": 5, \"decalIndexLeft\": 40, \"decalIndexFront\": 1, \"neonIndex\": 9}");
        // The loadout is applied during the spawn, so the stored text and the log handler both
        // have to be in place before it.
        var c = Customizer(f.Spawn());
        Debug.messageReceived -= Catch;

        Assert.Equal(4, warnings.Count);
        Assert.All(c.SpoilerManager!.spoilers!, s => Assert.False(s!.gameObject.activeSelf));
        Assert.False(c.DecalManager!.decalLeft!.gameObject.activeSelf);
        Assert.True(c.DecalManager.decalFront!.gameObject.activeSelf);
        Assert.False(c.NeonManager!.Neon.gameObject.activeSelf);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void A_siren_index_the_car_does_not_offer_hides_all_without_failing()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var manager = Add<VEX_VehicleUpgrade_SirenManager>(Customizer(car), "Siren Manager");
        var siren = Add<VEX_VehicleUpgrade_Siren>(manager, "Siren_1");
        // The siren was created after its manager, so the list is gathered again before an index
        // is used.
        manager.GetAllSirens();

        // With one siren 0 is the only valid index. Index 3 hides it and is still stored as given,
        // and a later valid choice shows it again.
        manager.Upgrade(3);

        Assert.False(siren.gameObject.activeSelf);
        Assert.Equal(3, Stored(CarTemplates.SportsCar).GetProperty("siren").GetInt32());
        manager.Upgrade(0);
        Assert.True(siren.gameObject.activeSelf);
    }

    [Fact]
    public void Decals_show_per_side_find_the_last_matching_material_and_restore_blanks_them_keeping_the_indices()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var manager = Add<VEX_VehicleUpgrade_DecalManager>(Customizer(car), "Decal Manager");
        VEX_VehicleUpgrade_Decal Side(string name)
        {
            var side = Add<VEX_VehicleUpgrade_Decal>(manager, name);
            side.gameObject.AddComponent<DecalProjector>();
            return side;
        }
        (manager.decalFront, manager.decalBack, manager.decalLeft, manager.decalRight) = (Side("Front"), Side("Back"), Side("Left"), Side("Right"));
        var stripe = NewMaterial();
        var flame = NewMaterial();
        // The stripe appears at 0 and 2, so the lookup has to choose between them. The stored back
        // index of 2 shows that the last match wins.
        manager.decals = [stripe, flame, stripe];
        manager.decal_Null = NewMaterial();

        // Side 2 is the left and side 1 the back. Flame sits at index 1 and stripe last at 2, so
        // the left stores 1, the back 2 and the untouched front -1.
        manager.Upgrade(2, flame);
        manager.Upgrade(1, stripe);
        string before = PlayerPrefs.GetString(CarTemplates.SportsCar);
        // The marker replaces the saved text to show whether the next call writes. Side 7 does not
        // exist, yet the loadout is saved again, with the same content as before.
        PlayerPrefs.SetString(CarTemplates.SportsCar, "marker");
        manager.Upgrade(7, flame);

        Assert.Equal(before, PlayerPrefs.GetString(CarTemplates.SportsCar));
        var stored = Stored(CarTemplates.SportsCar);
        Assert.Equal(1, stored.GetProperty("decalIndexLeft").GetInt32());
        Assert.Equal(2, stored.GetProperty("decalIndexBack").GetInt32());
        Assert.Equal(-1, stored.GetProperty("decalIndexFront").GetInt32());
        Assert.Same(flame, manager.decalLeft!.decalRenderer!.material);

        manager.Restore();

        Assert.All([manager.decalFront, manager.decalBack, manager.decalLeft, manager.decalRight], d =>
        {
            Assert.False(d!.gameObject.activeSelf);
            Assert.Same(manager.decal_Null, d.GetComponent<DecalProjector>()!.material);
        });
        // Restore blanks what is seen but keeps the chosen index, unlike the spoiler manager,
        // which goes back to -1.
        Assert.Equal(1, manager.index_decalLeft);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void The_neon_is_made_on_first_use_and_restore_without_a_blank_material_leaves_it_on()
    {
        using var f = new CustomizationFixture();
        var car = f.Spawn();
        var manager = Add<VEX_VehicleUpgrade_NeonManager>(Customizer(car), "Neon Manager");
        var glow = NewMaterial();
        manager.neons = [glow];

        manager.Upgrade(glow);

        // The neon is looked up by name and not through the manager's Neon property, so it must be
        // Upgrade that made it and not this check.
        var neon = manager.transform.Find("Neon");
        Assert.NotNull(neon);
        Assert.Equal(0, Stored(CarTemplates.SportsCar).GetProperty("neonIndex").GetInt32());
        // No blank material was given to this manager, and in that case Restore leaves the neon
        // switched on.
        manager.Restore();
        Assert.True(neon!.gameObject.activeSelf);
        Assert.Empty(f.Errors);
    }
}
