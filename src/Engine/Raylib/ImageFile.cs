using RL = Raylib_cs.Raylib;

namespace Engine.RaylibBackend;

/// <summary>Reads a picture file into plain pixels, for probes and tests that look at what was drawn.</summary>
internal static unsafe class ImageFile
{
    /// <summary>
    /// The picture's size and its pixels as RGBA bytes, row by row from the top; a file that does not decode gives
    /// 0 × 0 and no bytes.
    /// </summary>
    public static (int width, int height, byte[] rgba) Read(string path)
    {
        var image = RL.LoadImage(path);
        try
        {
            int w = image.Width, h = image.Height;
            if (w <= 0 || h <= 0) return (0, 0, []);
            var colors = RL.LoadImageColors(image);
            try
            {
                var rgba = new byte[w * h * 4];
                new ReadOnlySpan<byte>(colors, rgba.Length).CopyTo(rgba);
                return (w, h, rgba);
            }
            finally
            {
                RL.UnloadImageColors(colors);
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }
    }
}
