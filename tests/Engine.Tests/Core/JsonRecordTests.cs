/*
 * Checks that records survive the trip through JSON text and that faulty text does no worse than
 * give defaults. The tests write a record, look at parts of the text where its form matters, read
 * it back and compare the fields. They use static services only, so no host is created.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests.Core;

public class JsonRecordTests
{
    /// <summary>
    /// The defaults differ from the zero values of their types where it matters: a paint of 2 or a
    /// name of "default" after reading shows that the initialiser's value was kept.
    /// </summary>
    public class Loadout
    {
        public int paint = 2;
        public float tuning = 0.1f;
        public string name = "default";
        public Vector3 offset;
        public Quaternion turn = Quaternion.Identity;
        public Color tint = Color.white;
        public List<int> levels = new();
    }

    public JsonRecordTests() => Debug.echoToConsole = false;

    [Fact]
    public void Records_round_trip_exactly_with_vectors_and_colours_as_named_fields()
    {
        // The values are picked to expose rounding: 0.1f + 1e-7f and 1/3 come back changed if too
        // few digits are written, and the name tests characters outside ASCII.
        var r = new Loadout { paint = 5, tuning = 0.1f + 1e-7f, name = "ünï", offset = new Vector3(1.5f, -2f, 1f / 3f), turn = Quaternion.Euler(0, 30, 0), tint = new Color(0.2f, 0.4f, 0.6f, 0.8f), levels = [1, 2, 3] };
        string json = JsonUtility.ToJson(r);
        // Fixes the field order to the order of declaration, so moving paint or tuning in the
        // record breaks this line.
        Assert.StartsWith("{\"paint\":5,\"tuning\":", json);
        Assert.Contains("\"offset\":{\"x\":1.5,\"y\":-2,\"z\":", json);
        Assert.Contains("\"tint\":{\"r\":0.2,\"g\":0.4,\"b\":0.6,\"a\":0.8}", json);

        var back = JsonUtility.FromJson<Loadout>(json);
        // Compared without a tolerance, so a difference in the last bit fails.
        Assert.Equal(r.tuning, back.tuning);
        Assert.Equal(r.offset, back.offset);
        Assert.Equal(r.turn, back.turn);
        Assert.Equal(r.name, back.name);
        Assert.Equal(r.levels, back.levels);
    }

    [Fact]
    public void Missing_keys_keep_defaults_unknown_keys_are_ignored_and_bad_text_gives_defaults_with_one_error()
    {
        var partial = JsonUtility.FromJson<Loadout>("{\"paint\":9,\"unheard\":true}");
        Assert.Equal(9, partial.paint);
        Assert.Equal("default", partial.name);

        int errors = 0;
        Debug.messageReceived += (_, _, t) => { if (t == LogType.Error) errors++; };
        // The text breaks off inside the value of paint, and the result holds the default 2 with
        // exactly one error logged and nothing thrown.
        var broken = JsonUtility.FromJson<Loadout>("{\"paint\": [oops");
        Assert.Equal(2, broken.paint);
        Assert.Equal(1, errors);
    }

    [Fact]
    public void Non_finite_floats_are_written_and_read_back_without_throwing()
    {
        // JSON has no number literal for NaN or infinity. The test leaves the written form open
        // and asks only that both values come back as they were.
        var r = new Loadout { tuning = float.NaN, offset = new Vector3(float.PositiveInfinity, 0, 0) };
        var back = JsonUtility.FromJson<Loadout>(JsonUtility.ToJson(r));
        Assert.True(float.IsNaN(back.tuning));
        Assert.True(float.IsPositiveInfinity(back.offset.X));
    }
}
