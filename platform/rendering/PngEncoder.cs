/*
 * Turns raw pixel rows into a complete PNG held in memory. Encode checks the sizes, then writes
 * the signature and the IHDR, IDAT and IEND chunks in that order, with the filtered rows
 * zlib-compressed into IDAT. WriteChunk frames each chunk with its length and a CRC taken from the
 * shared table.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Relay.Platform.Rendering;

/// <summary>Writes 8-bit RGB or RGBA PNG files (one IDAT, each row filtered with "Sub").</summary>
public static class PngEncoder
{
    private static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>Encodes rows from the top, <paramref name="channels"/> 3 (RGB) or 4 (RGBA) bytes a pixel.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        if (channels != 3 && channels != 4)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "Only RGB and RGBA pictures are written.");
        }

        if (width <= 0 || height <= 0 || pixels.Length != width * height * channels)
        {
            throw new ArgumentException($"{pixels.Length} bytes do not make a {width}x{height} picture of {channels} channels.", nameof(pixels));
        }

        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;
        // Colour type 2 is RGB, 6 is RGBA.
        header[9] = (byte)(channels == 3 ? 2 : 6);
        header[10] = 0;
        header[11] = 0;
        header[12] = 0;
        WriteChunk(output, "IHDR"u8, header);

        var stride = width * channels;
        using (var compressed = new MemoryStream())
        {
            // Disposing the zlib stream writes out its last block and checksum, so this must end
            // before compressed is read; leaveOpen keeps that buffer usable.
            using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                var row = new byte[stride + 1];
                row[0] = 1;
                for (var y = 0; y < height; y++)
                {
                    var source = pixels.Slice(y * stride, stride);
                    for (var i = 0; i < stride; i++)
                    {
                        // Subtracts the same channel of the pixel to the left, modulo 256: RGB
                        // pixels 10,20,30 and 12,20,25 become 10,20,30,2,0,251.
                        var left = i >= channels ? source[i - channels] : (byte)0;
                        row[i + 1] = (byte)(source[i] - left);
                    }

                    z.Write(row);
                }
            }

            // GetBuffer can be longer than what was written, so only the first Length bytes go
            // out.
            WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }

        WriteChunk(output, "IEND"u8, ReadOnlySpan<byte>.Empty);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The CRC runs over type and then data, leaving out the length; it starts at all ones and
        // is inverted at the end.
        var crc = Crc(0xFFFFFFFFu, type);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    private static uint Crc(uint crc, ReadOnlySpan<byte> data)
    {
        foreach (var b in data)
        {
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        return crc;
    }

    /// <summary>
    /// Entry n is n taken through eight bit steps of the reflected CRC-32 polynomial, so Crc can
    /// handle a whole byte per lookup.
    /// </summary>
    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
