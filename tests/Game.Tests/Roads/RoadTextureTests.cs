using Engine;
using Kavrolo;
using Testing;

namespace Game.Tests.Roads;

public class RoadTextureTests
{
    [Fact]
    public void Lane_markings_paint_edge_and_dashed_lane_lines_where_the_lanes_divide()
    {
        TestHost.Create();
        var tex = RoadTextures.LaneMarkings(lanes: 3, width: 256, height: 256);
        float Brightness(float u, float v) { var c = tex.GetPixelBilinear(u, v); return (c.r + c.g + c.b) / 3f; }
        float asphalt = Brightness(0.2f, 0.25f);
        // Lane dividers sit a third of the way between the edge lines; dashes fill the first half of the period.
        float divider = 0.03f + 0.94f / 3f;
        Assert.True(Brightness(divider, 0.25f) > asphalt + 0.3f);
        Assert.True(Brightness(divider, 0.75f) < asphalt + 0.1f);
        Assert.True(Brightness(0.03f, 0.75f) > asphalt + 0.3f, "edge lines are solid");
    }

    [Fact]
    public void Asphalt_tiles_without_a_seam_and_car_paint_keeps_its_colour()
    {
        TestHost.Create();
        var tex = RoadTextures.AsphaltNoise(128, seed: 5);
        float Row(int y) => Enumerable.Range(0, 128).Average(x => tex.GetPixel(x, y).r);
        float Col(int x) => Enumerable.Range(0, 128).Average(y => tex.GetPixel(x, y).r);
        // Opposite edges carry the same large-scale patches, so tiling shows no step.
        Assert.True(MathF.Abs(Row(0) - Row(127)) < 0.02f);
        Assert.True(MathF.Abs(Col(0) - Col(127)) < 0.02f);

        var paint = CarPaintTexture.Make(new Color(0.8f, 0.1f, 0.1f));
        var mean = paint.GetPixels().Aggregate(default(Color), (a, c) => a + c) * (1f / paint.GetPixels().Length);
        Assert.True(mean.r > 0.7f && mean.g < 0.15f && mean.b < 0.15f);
    }
}
