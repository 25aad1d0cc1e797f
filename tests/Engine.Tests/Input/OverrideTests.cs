/*
 * Checks how binding overrides are applied, saved, loaded and removed, using the driving asset
 * that InputFixture builds anew for each call. An override leaves the binding's own path alone and
 * changes its effective path, which is the one that input follows. Saved text identifies a binding
 * by its id, so it can be loaded into another copy of the asset, and a load either applies
 * completely or changes nothing. Notifications arrive through InputSystem.onActionChange and
 * problems are counted by the fixture.
 */
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Engine.Tests.Input;

public class OverrideTests
{
    [Fact]
    public void An_override_moves_the_action_to_the_new_control_and_removing_it_moves_it_back()
    {
        using var f = new InputFixture();
        var asset = InputFixture.DrivingAsset();
        asset.Enable();
        var horn = asset.FindAction("Horn")!;
        var changes = new List<object>();
        InputSystem.onActionChange += (target, change) => changes.Add(target);

        horn.ApplyBindingOverride(0, "<Keyboard>/j");
        Assert.Equal("<Keyboard>/j", horn.bindings[0].effectivePath);
        Assert.Equal("<Keyboard>/h", horn.bindings[0].path);
        // H stays down from here to the end of the test, which is what the check after the removal
        // depends on.
        f.Press(Key.H);
        Assert.False(horn.IsPressed());
        f.Press(Key.J);
        Assert.True(horn.IsPressed());

        horn.RemoveBindingOverride(0);
        f.Release(Key.J);
        f.Frame();
        // J is up by now, so it is the H still held from before that sounds the horn through its
        // restored path.
        Assert.True(horn.IsPressed());
        // One notice came from applying the override and one from removing it; key presses add
        // none.
        Assert.Equal(new object[] { horn, horn }, changes);
    }

    [Fact]
    public void Overrides_survive_a_save_and_a_load_into_a_freshly_built_asset()
    {
        using var f = new InputFixture();
        var first = InputFixture.DrivingAsset();
        var move = first.FindAction("Move")!;
        move.ApplyBindingOverride(1, "<Keyboard>/upArrow");
        first.FindAction("Horn")!.ApplyBindingOverride(0, "<Gamepad>/buttonSouth", "hold(duration=1)");
        string json = first.SaveBindingOverridesAsJson();

        using (var doc = JsonDocument.Parse(json))
        {
            var entries = doc.RootElement.GetProperty("bindings").EnumerateArray().ToList();
            Assert.Equal(2, entries.Count);
            Assert.Equal("Driving/Move", entries[0].GetProperty("action").GetString());
            // The id has to be the same in every freshly built asset, or the load into the second
            // one below would find no binding to change.
            Assert.Equal(move.bindings[1].id.ToString(), entries[0].GetProperty("id").GetString());
            Assert.Equal("<Keyboard>/upArrow", entries[0].GetProperty("path").GetString());
            Assert.Equal("", entries[0].GetProperty("interactions").GetString());
            Assert.Equal("", entries[0].GetProperty("processors").GetString());
            Assert.Equal("hold(duration=1)", entries[1].GetProperty("interactions").GetString());
        }

        var second = InputFixture.DrivingAsset();
        // This override is not in the saved text. Loading replaces the whole set of overrides and
        // does not merge, so it must be gone afterwards.
        second.FindAction("Steer")!.ApplyBindingOverride(1, "<Keyboard>/q");
        Assert.True(second.LoadBindingOverridesFromJson(json));
        Assert.Equal("<Keyboard>/upArrow", second.FindAction("Move")!.bindings[1].effectivePath);
        Assert.Equal("hold(duration=1)", second.FindAction("Horn")!.bindings[0].effectiveInteractions);
        Assert.False(second.FindAction("Steer")!.bindings[1].hasOverrides);
        // Saving what was just loaded gives the identical text, so nothing is lost or reordered on
        // the way.
        Assert.Equal(json, second.SaveBindingOverridesAsJson());

        second.Enable();
        f.Press(Key.UpArrow);
        // Binding 1 is the upward part of the Move composite, so its new key yields (0, 1).
        Assert.Equal(new Vector2(0f, 1f), second.FindAction("Move")!.ReadValue<Vector2>());
        Assert.Equal(0, f.Warnings);
    }

    /// <summary>
    /// The rows go from text that does not parse, through valid JSON of the wrong shape, to entries
    /// with a malformed id, an unknown id or a path that is no string. A correct action name does
    /// not rescue an entry whose id is wrong. The last row puts a good entry before a stale one:
    /// the good one must not be applied either.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[]")]
    [InlineData("{\"bindings\": 3}")]
    [InlineData("{\"bindings\": [5]}")]
    [InlineData("{\"bindings\": [{\"action\": \"Driving/Horn\", \"id\": \"nope\", \"path\": \"<Keyboard>/k\"}]}")]
    [InlineData("{\"bindings\": [{\"action\": \"Driving/Horn\", \"id\": \"0b1e3a55-7a0e-4c2e-9d57-1d9a0c1f2e33\", \"path\": \"<Keyboard>/k\"}]}")]
    [InlineData("{\"bindings\": [{\"id\": \"@HORN\", \"path\": 42}]}")]
    [InlineData("{\"bindings\": [{\"id\": \"@HORN\", \"path\": \"<Keyboard>/k\"}, {\"id\": \"0b1e3a55-7a0e-4c2e-9d57-1d9a0c1f2e33\", \"path\": \"<Keyboard>/l\"}]}")]
    public void Bad_or_stale_text_leaves_every_binding_as_it_was_with_one_warning(string text)
    {
        using var f = new InputFixture();
        var asset = InputFixture.DrivingAsset();
        var horn = asset.FindAction("Horn")!;
        // An override that exists beforehand shows that a failed load does not clear the old set
        // before it gives up.
        asset.FindAction("Steer")!.ApplyBindingOverride(1, "<Keyboard>/q");
        string before = asset.SaveBindingOverridesAsJson();
        // Attribute arguments must be constants, so the rows carry a marker that is exchanged for
        // the real binding id here.
        text = text.Replace("@HORN", horn.bindings[0].id.ToString());

        bool applied = asset.LoadBindingOverridesFromJson(text);

        Assert.False(applied);
        Assert.Equal(before, asset.SaveBindingOverridesAsJson());
        Assert.Equal("<Keyboard>/h", horn.bindings[0].effectivePath);
        Assert.Equal(1, f.Warnings);
        Assert.Equal(0, f.Errors);
    }

    [Fact]
    public void Empty_text_changes_nothing_and_remove_all_clears_every_override_once()
    {
        using var f = new InputFixture();
        var asset = InputFixture.DrivingAsset();
        asset.FindAction("Horn")!.ApplyBindingOverride(0, "<Keyboard>/k");
        asset.FindAction("Steer")!.ApplyBindingOverride(2, "<Keyboard>/e");
        Assert.True(asset.LoadBindingOverridesFromJson(""));
        Assert.True(asset.FindAction("Horn")!.bindings[0].hasOverrides);

        int notified = 0;
        // A notice for the asset counts 1 and one for anything else counts 100. A total of 1
        // therefore proves a single notice for the asset and none for the two actions that
        // changed; one per action would give 200.
        InputSystem.onActionChange += (target, _) => notified += target == (object)asset ? 1 : 100;
        asset.RemoveAllBindingOverrides();
        Assert.DoesNotContain(asset.bindings, b => b.hasOverrides);
        Assert.Equal(1, notified);
        Assert.Equal("{\"bindings\":[]}", asset.SaveBindingOverridesAsJson());
        Assert.Equal(0, f.Warnings);
    }

    [Fact]
    public void Resetting_a_composite_removes_the_overrides_of_all_its_parts()
    {
        using var f = new InputFixture();
        var steer = InputFixture.DrivingAsset().FindAction("Steer")!;
        steer.ApplyBindingOverride(1, "<Keyboard>/q");
        steer.ApplyBindingOverride(2, "<Keyboard>/e");
        // Index 0 is the composite itself and its parts follow directly. The loop ends at the
        // first binding that is not a part, so a separate binding placed after the composite would
        // keep its override.
        for (int i = 1; i < steer.bindings.Count && steer.bindings[i].isPartOfComposite; i++)
            steer.RemoveBindingOverride(i);
        Assert.DoesNotContain(steer.bindings, b => b.hasOverrides);
    }
}
