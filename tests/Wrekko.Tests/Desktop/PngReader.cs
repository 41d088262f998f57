/*
 * Read walks the chunks once, taking size and colour type from IHDR and gathering the IDAT data,
 * then inflates that data, undoes each row's filter and packs the pixels into a Picture. Chunk
 * checksums are stepped over without being compared, and chunk types it does not use are ignored.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Wrekko.Tests.Desktop;

/// <summary>Just enough PNG to check a screenshot: 8-bit RGB or RGBA, not interlaced. Pixels come back as RGBA.</summary>
public static class PngReader
{
    public sealed record Picture(int Width, int Height, uint[] Rgba)
    {
        public uint this[int x, int y] => Rgba[y * Width + x];
    }

    public static Picture Read(byte[] file)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG");

        int width = 0, height = 0, channels = 0;
        // A PNG may split its compressed stream over several IDAT chunks at any byte, so they are
        // joined before inflating.
        using var idat = new MemoryStream();
        for (int pos = 8; pos + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // A chunk is 4 bytes of length, 4 of type, the data and 4 of checksum, hence 12 +
            // length.
            if (length < 0 || pos + 12 + length > file.Length) throw new InvalidDataException("truncated chunk");
            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                byte depth = data[8], colourType = data[9], interlace = data[12];
                if (depth != 8 || interlace != 0 || colourType is not (2 or 6))
                    throw new NotSupportedException($"depth {depth}, colour type {colourType}, interlace {interlace}");
                channels = colourType == 6 ? 4 : 3;
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            pos += 12 + length;
        }
        if (width <= 0 || height <= 0) throw new InvalidDataException("no IHDR");

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Each row is preceded by one filter byte: an RGB picture 2 pixels wide has a stride of 6
        // and takes 7 bytes a row.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);

        // All zeros, which is what the filters take as the row above the first. The two buffers
        // swap after each row, so prev holds finished bytes.
        var prev = new byte[stride];
        var cur = new byte[stride];
        var pixels = new uint[width * height];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, cur, 0, stride);
            for (int i = 0; i < stride; i++)
            {
                // The finished bytes to the left, above and above left, with 0 outside the
                // picture. The row must be undone from left to right, as a reads what this loop
                // has just written.
                int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 gives 44.
                cur[i] = (byte)(cur[i] + filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                });
            }
            for (int x = 0; x < width; x++)
            {
                int o = x * channels;
                uint alpha = channels == 4 ? cur[o + 3] : 255u;
                // Red is the top byte and alpha the lowest, so opaque red is 0xFF0000FF.
                pixels[y * width + x] = (uint)cur[o] << 24 | (uint)cur[o + 1] << 16 | (uint)cur[o + 2] << 8 | alpha;
            }
            (prev, cur) = (cur, prev);
        }
        return new Picture(width, height, pixels);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12, p is 18 and the distances are 8, 2 and 6, so b is returned.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
