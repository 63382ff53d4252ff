/*
 * Decodes a simple PNG file into rows of plain channel bytes so that a test can look at pixels.
 * Read checks the signature, walks the chunks to collect the header and the compressed data,
 * inflates that data and then undoes the filter of each row from top to bottom. The private
 * constructor makes Read the way to get an image, and anything Read does not support ends in an
 * InvalidDataException. The indexer then gives the colour at a position.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Furrow.Desktop.Tests;

/// <summary>
/// A minimal PNG reader for the smoke test: 8-bit RGB or RGBA, not interlaced (what raylib's ExportImage
/// writes). Checks the signature and chunk layout, inflates IDAT and undoes the row filters.
/// </summary>
internal sealed class PngImage
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    private PngImage(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        Channels = channels;
        Pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    public int Channels { get; }

    /// <summary>Rows top to bottom, <see cref="Channels"/> bytes per pixel.</summary>
    public byte[] Pixels { get; }

    /// <summary>
    /// Returns the colour without alpha, also for RGBA. Both coordinates must lie inside the image:
    /// x equal to Width would land on the first pixel of the next row.
    /// </summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            var i = (y * Width + x) * Channels;
            return (Pixels[i], Pixels[i + 1], Pixels[i + 2]);
        }
    }

    public static PngImage Read(string path)
    {
        var data = File.ReadAllBytes(path);
        if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException($"{path} is not a PNG file.");
        }
        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        var pos = 8;
        // A chunk starts with a four-byte length and a four-byte type, so at least eight bytes
        // must remain. The walk ends at IEND or when less than that is left.
        while (pos + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(pos));
            var type = System.Text.Encoding.ASCII.GetString(data, pos + 4, 4);
            var body = data.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    // The header body holds the width in bytes 0 to 3, the height in 4 to 7, then
                    // the depth at 8, the colour type at 9 and the interlace method at 12.
                    var depth = body[8];
                    var colorType = body[9];
                    var interlace = body[12];
                    if (depth != 8 || interlace != 0 || colorType is not (2 or 6))
                    {
                        throw new InvalidDataException($"Unsupported PNG: depth {depth}, colour type {colorType}, interlace {interlace}.");
                    }
                    channels = colorType == 6 ? 4 : 3;
                    break;
                case "IDAT":
                    // The compressed stream may be cut across several IDAT chunks, so the pieces
                    // are joined in file order before they are inflated.
                    idat.Write(body);
                    break;
            }
            // The 12 is the length, the type and the four-byte checksum after the body. A header
            // of 13 bytes at position 8 puts the next chunk at 8 + 12 + 13 = 33.
            pos += 12 + length;
            if (type == "IEND")
            {
                break;
            }
        }
        // Both stay 0 when no IHDR was met, so this also catches a file without a header.
        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException($"{path} has no image header.");
        }
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row has one filter byte ahead of its pixels: 2x3 RGB has a stride of 6 and inflates
        // to (6 + 1) * 3 = 21 bytes.
        var raw = new byte[(stride + 1) * height];
        var read = 0;
        // One Read may return fewer bytes than asked for, so it repeats until the buffer is full.
        // Zero means the stream has ended too early.
        while (read < raw.Length)
        {
            var n = z.Read(raw, read, raw.Length - read);
            if (n == 0)
            {
                throw new InvalidDataException($"{path}: the image data is shorter than {width}x{height}.");
            }
            read += n;
        }
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = pixels.AsSpan(y * stride, stride);
            // The filters refer to the restored row above, not the filtered one, so rows have to
            // be done from the top down. The first row has none above it.
            var up = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : default;
            for (var i = 0; i < stride; i++)
            {
                // The neighbours are the same channel one pixel to the left (a), above (b) and
                // above left (c), with 0 where there is none. Going left to right means a is
                // already restored.
                int a = i >= channels ? row[i - channels] : 0;
                int b = y > 0 ? up[i] : 0;
                int c = i >= channels && y > 0 ? up[i - channels] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"Unknown PNG row filter {filter}."),
                };
                // The sum wraps at 256, as the format requires: 200 + 100 is stored as 44.
                row[i] = (byte)(src[i] + predictor);
            }
        }
        return new PngImage(width, height, channels, pixels);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18 and the distances are 8, 2 and 6, so b is chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
