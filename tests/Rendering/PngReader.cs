using Relay.Platform.Rendering;
using StbImageSharp;

namespace Relay.Tests.Rendering;

/// <summary>
/// Reads back written PNG files with an independent decoder, so a mistake shared by our encoder and a
/// home-made reader cannot pass unseen.
/// </summary>
internal static class PngReader
{
    public static RgbImage Read(byte[] file)
    {
        Assert.True(file.Length > 8 && file[0] == 0x89 && file[1] == (byte)'P' && file[2] == (byte)'N' && file[3] == (byte)'G', "not a PNG file");
        var decoded = ImageResult.FromMemory(file, ColorComponents.RedGreenBlue);
        var image = new RgbImage(decoded.Width, decoded.Height);
        var data = decoded.Data;
        for (var y = 0; y < decoded.Height; y++)
        {
            for (var x = 0; x < decoded.Width; x++)
            {
                var i = ((y * decoded.Width) + x) * 3;
                image.SetPixel(x, y, data[i], data[i + 1], data[i + 2]);
            }
        }

        return image;
    }
}
