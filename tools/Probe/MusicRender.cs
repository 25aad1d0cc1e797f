using System.Diagnostics;
using Kavrolo;

namespace Probe;

/// <summary>
/// Renders each soundtrack loop offline and measures it: how long it takes to make, its length, loudness (RMS), peak,
/// and the step at the loop seam beside the 99.9th percentile of the steps inside it and the largest step within
/// 10 ms either side of the seam. With --out, writes each loop
/// as a 16-bit WAV file into that folder to listen to.
/// </summary>
internal static class MusicRender
{
    public static Dictionary<string, object?> Run(Args args)
    {
        string? outDir = args.Get("out", "");
        var result = new Dictionary<string, object?>();
        foreach (var piece in GameMusic.All)
        {
            var clock = Stopwatch.StartNew();
            var d = MusicSynth.Render(piece);
            double ms = clock.Elapsed.TotalMilliseconds;
            double sum = 0, peak = 0;
            var steps = new float[d.Length - 1];
            for (int i = 0; i < d.Length; i++)
            {
                sum += d[i] * (double)d[i];
                peak = Math.Max(peak, Math.Abs(d[i]));
                if (i + 1 < d.Length) steps[i] = MathF.Abs(d[i + 1] - d[i]);
            }
            Array.Sort(steps);
            string key = piece.Name.Replace("Music_", "").ToLowerInvariant();
            result[$"{key}_render_ms"] = Math.Round(ms, 1);
            result[$"{key}_seconds"] = Math.Round(d.Length / (double)MusicSynth.Rate, 2);
            result[$"{key}_rms"] = Math.Round(Math.Sqrt(sum / d.Length), 4);
            result[$"{key}_peak"] = Math.Round(peak, 4);
            result[$"{key}_seam_step"] = Math.Round(MathF.Abs(d[0] - d[^1]), 5);
            result[$"{key}_step_p999"] = Math.Round(steps[(int)(steps.Length * 0.999)], 5);
            float near = 0f;
            for (int i = 0; i < 480; i++) near = MathF.Max(near, MathF.Max(MathF.Abs(d[i + 1] - d[i]), MathF.Abs(d[^(i + 1)] - d[^(i + 2)])));
            result[$"{key}_steps_beside_seam_max"] = Math.Round(near, 5);
            if (!string.IsNullOrEmpty(outDir)) WriteWav(Path.Combine(outDir, piece.Name + ".wav"), d);
        }
        return result;
    }

    private static void WriteWav(string path, float[] d)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var w = new BinaryWriter(File.Create(path));
        int bytes = d.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(MusicSynth.Rate); w.Write(MusicSynth.Rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var x in d) w.Write((short)Math.Clamp(x * 32767f, -32768f, 32767f));
    }
}
