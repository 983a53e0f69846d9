/*
 * Keeps a picture in one flat byte array whose length is checked against the size at construction;
 * pixel reads, writes and PNG encoding then work on that same array.
 */
namespace Relay.Platform.Rendering;

/// <summary>A 24-bit RGB picture, rows from the top, three bytes a pixel.</summary>
public sealed class RgbImage
{
    /// <summary>
    /// A byte count beyond the int range throws OverflowException here, before the other
    /// constructor's checks run.
    /// </summary>
    public RgbImage(int width, int height)
        : this(width, height, new byte[checked(width * height * 3)])
    {
    }

    /// <summary>
    /// Keeps the caller's array without copying it, so later writes to either show in both.
    /// </summary>
    public RgbImage(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A picture of {width}x{height} pixels is empty.");
        }

        if (pixels.Length != width * height * 3)
        {
            throw new ArgumentException($"{pixels.Length} bytes do not make a {width}x{height} RGB picture.", nameof(pixels));
        }

        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    public (byte R, byte G, byte B) GetPixel(int x, int y)
    {
        // Row-major offset: in a picture 4 wide, pixel (1, 2) starts at byte (2 * 4 + 1) * 3 = 27.
        var i = ((y * Width) + x) * 3;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
    }

    public void SetPixel(int x, int y, byte r, byte g, byte b)
    {
        var i = ((y * Width) + x) * 3;
        Pixels[i] = r;
        Pixels[i + 1] = g;
        Pixels[i + 2] = b;
    }

    public byte[] EncodePng() => PngEncoder.Encode(Pixels, Width, Height, 3);
}
