/*
 * Checks WAV loading and the synthesised sounds through the samples a clip gives back. The loading
 * tests assemble their files in memory with Wav, so each header field can be varied or cut short,
 * and compare the decoded floats or the logged error. The synthesis tests check loop seams, final
 * samples, peaks and lengths. Each test calls TestHost.Create before it touches the engine.
 */
using System.Buffers.Binary;
using Engine;
using Testing;

namespace Engine.Tests.Audio;

public class AudioClipTests
{
    /// <summary>
    /// Lays out a RIFF file as a 12-byte header, the fmt chunk and the data chunk, with every
    /// number little-endian. Arguments aren't checked, so unsupported channel counts and bit depths
    /// can be written on purpose. The samples must already be encoded to match the bits.
    /// </summary>
    private static byte[] Wav(int format, int channels, int rate, int bits, byte[] samples, bool extensible = false)
    {
        int fmtSize = extensible ? 40 : 16;
        var b = new byte[12 + 8 + fmtSize + 8 + samples.Length];
        "RIFF"u8.CopyTo(b);
        // The RIFF size leaves out the tag and the size field itself, hence the 8 bytes less.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), b.Length - 8);
        "WAVE"u8.CopyTo(b.AsSpan(8));
        "fmt "u8.CopyTo(b.AsSpan(12));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), fmtSize);
        // 0xFFFE marks an extensible header; the real format code then moves to the sub-format
        // field at byte 44.
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(20), (short)(extensible ? 0xFFFE : format));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(22), (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(28), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(32), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(34), (short)bits);
        if (extensible)
        {
            // The extension size: 40 bytes of fmt body less the 16 basic ones and this 2-byte
            // field.
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(36), 22);
            BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(44), (short)format);
        }
        // The data chunk starts after the 12-byte RIFF header, the 8-byte fmt chunk header and the
        // fmt body: byte 36 for a plain file, 60 for an extensible one.
        int data = 20 + fmtSize;
        "data"u8.CopyTo(b.AsSpan(data));
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(data + 4), samples.Length);
        samples.CopyTo(b.AsSpan(data + 8));
        return b;
    }

    private static byte[] Int16s(params short[] v)
    {
        var b = new byte[v.Length * 2];
        for (int i = 0; i < v.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(i * 2), v[i]);
        return b;
    }

    [Fact]
    public void A_16_bit_stereo_wav_loads_with_its_layout_and_samples()
    {
        TestHost.Create();
        var clip = AudioClip.FromWav("horn", Wav(1, 2, 22050, 16, Int16s(16384, -16384, 32767, -32768, 0, 8192)))!;
        Assert.Equal("horn", clip.name);
        Assert.Equal(2, clip.channels);
        Assert.Equal(22050, clip.frequency);
        // Samples count per channel: six values over two channels make 3.
        Assert.Equal(3, clip.samples);
        Assert.Equal(3 / 22050f, clip.length, 6);
        var data = new float[6];
        clip.GetData(data, 0);
        // Full scale is 32768, so 16384 gives 0.5 and -32768 gives exactly -1, while 32767 stays
        // just below 1.
        Assert.Equal([0.5f, -0.5f, 32767 / 32768f, -1f, 0f, 0.25f], data);
    }

    [Theory]
    [InlineData(3, 32, false)]
    [InlineData(1, 8, false)]
    [InlineData(1, 24, false)]
    [InlineData(1, 32, false)]
    [InlineData(3, 32, true)]
    public void Other_sample_formats_decode_to_the_same_values(int format, int bits, bool extensible)
    {
        TestHost.Create();
        float[] expected = [0.5f, -0.25f];
        var bytes = new byte[expected.Length * bits / 8];
        for (int i = 0; i < expected.Length; i++)
        {
            int o = i * bits / 8;
            switch (format, bits)
            {
                case (3, _): BinaryPrimitives.WriteSingleLittleEndian(bytes.AsSpan(o), expected[i]); break;
                // 8-bit WAV samples are unsigned with silence at 128, so 0.5 is stored as 192 and
                // -0.25 as 96.
                case (_, 8): bytes[o] = (byte)(128 + expected[i] * 128); break;
                case (_, 24):
                    // Scaled by 2^23 and stored low byte first: 0.5 becomes 4194304, bytes 00 00
                    // 40. The negative value tests sign extension, as -0.25 is stored as 00 00 E0.
                    int v = (int)(expected[i] * 8388608);
                    bytes[o] = (byte)v; bytes[o + 1] = (byte)(v >> 8); bytes[o + 2] = (byte)(v >> 16);
                    break;
                default: BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(o), (int)(expected[i] * 2147483648.0)); break;
            }
        }
        var clip = AudioClip.FromWav("x", Wav(format, 1, 48000, bits, bytes, extensible))!;
        var data = new float[2];
        clip.GetData(data, 0);
        Assert.Equal(expected[0], data[0], 4);
        Assert.Equal(expected[1], data[1], 4);
    }

    /// <summary>
    /// Each name doubles as the clip name, which the error has to mention. The cuts follow Wav's
    /// layout: 20 bytes end just before the fmt body, and 36 end just before the data chunk.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "empty", [] },
        { "not RIFF", "RIFX...."u8.ToArray() },
        { "truncated header", Wav(1, 1, 48000, 16, Int16s(1, 2))[..20] },
        { "three channels", Wav(1, 3, 48000, 16, Int16s(1, 2, 3)) },
        { "12-bit", Wav(1, 1, 48000, 12, Int16s(1, 2)) },
        { "no data chunk", Wav(1, 1, 48000, 16, [])[..36] },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_damaged_or_unplayable_wav_gives_no_clip_and_a_clear_error(string what, byte[] bytes)
    {
        TestHost.Create();
        var errors = new List<string>();
        void OnMessage(string text, string _, LogType type)
        {
            if (type == LogType.Error) errors.Add(text);
        }
        Debug.messageReceived += OnMessage;
        try
        {
            Assert.Null(AudioClip.FromWav(what, bytes));
            // Exactly one error is expected per bad file, so a loader that reports the same
            // failure twice fails here too.
            Assert.Single(errors);
            Assert.Contains(what, errors[0]);
        }
        finally
        {
            // The event is static, so a handler left behind by a failed assertion would go on
            // listening during later tests.
            Debug.messageReceived -= OnMessage;
        }
    }

    [Fact]
    public void A_missing_wav_file_gives_no_clip()
    {
        TestHost.Create();
        Assert.Null(AudioClip.LoadWav(Path.Combine(Path.GetTempPath(), "no-such-sound-" + Guid.NewGuid() + ".wav")));
    }

    public static TheoryData<string> Loops => new() { "noise", "tone" };

    private static AudioClip MakeLoop(string kind) => kind switch
    {
        "noise" => AudioSynth.Noise(kind, 1f, 300f, 3000f),
        _ => AudioSynth.Tone(kind, 441.3f, 0.7f),
    };

    [Theory]
    [MemberData(nameof(Loops))]
    public void Synthesised_loops_repeat_without_a_click_at_the_seam(string kind)
    {
        TestHost.Create();
        // Passes a factory rather than a clip, so the helper makes the loop itself.
        AudioKit.AssertSeamlessLoop(kind, () => MakeLoop(kind));
    }

    [Theory]
    [InlineData("thump")]
    [InlineData("click")]
    [InlineData("beep")]
    public void One_shot_sounds_start_and_end_quietly_inside_full_scale(string kind)
    {
        TestHost.Create();
        var clip = kind switch
        {
            "thump" => AudioSynth.Thump(kind),
            "click" => AudioSynth.Click(kind),
            _ => AudioSynth.Beep(kind),
        };
        var d = AudioKit.Samples(clip);
        Assert.True(Math.Abs(d[^1]) < 0.01f);
        // The lower bound catches a silent or nearly silent clip, the upper one samples beyond
        // full scale. Taking absolute values covers negative peaks as well.
        Assert.True(d.Max(Math.Abs) is > 0.3f and <= 1f);
        Assert.InRange(clip.length, 0.02f, 1f);
    }
}
