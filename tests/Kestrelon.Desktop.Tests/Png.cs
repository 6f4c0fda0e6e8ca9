/*
 * Decodes a PNG file into rows of RGBA bytes so that the window tests can check a screenshot's
 * size and colours. Read walks the chunks, inflates the joined image data, undoes each row's
 * filter and widens RGB to RGBA before calling the private constructor. The indexer and IsBlack
 * then only look things up in that array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Kestrelon.Desktop.Tests;

/// <summary>Reads the 8-bit RGB/RGBA PNGs the window writes, enough to look at their pixels.</summary>
internal sealed class Png
{
    private Png(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // x must stay below Width: a larger one lands in a later row instead of failing.
            var i = ((y * Width) + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2], Rgba[i + 3]);
        }
    }

    public bool IsBlack(int x, int y)
    {
        var (r, g, b, _) = this[x, y];
        // Near-black counts as black and alpha is ignored.
        return r < 8 && g < 8 && b < 8;
    }

    public static Png Read(string path)
    {
        var data = File.ReadAllBytes(path);
        // The length is tested first because reading a 64-bit value from fewer than 8 bytes
        // throws.
        if (data.Length < 8 || BinaryPrimitives.ReadUInt64BigEndian(data) != 0x89504E470D0A1A0A)
        {
            throw new InvalidDataException($"{path} is not a PNG");
        }

        int width = 0, height = 0, channels = 0;
        // The IDAT chunks are pieces of one zlib stream, so they are joined before inflating.
        using var idat = new MemoryStream();
        for (var at = 8; at + 8 <= data.Length;)
        {
            var len = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(data, at + 4, 4);
            var body = data.AsSpan(at + 8, len);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                // Bytes 8, 9 and 12 are bit depth, colour type (6 is RGBA, 2 is RGB) and interlace
                // method.
                if (body[8] != 8 || (body[9] != 6 && body[9] != 2) || body[12] != 0)
                {
                    throw new InvalidDataException($"{path}: only 8-bit RGB or RGBA without interlace is read here");
                }

                channels = body[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                idat.Write(body);
            }

            // 12 covers the length, type and CRC fields, 4 bytes each, around the body.
            at += 12 + len;
        }

        // Writing left the position at the end, where the decompressor would find nothing.
        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row carries one filter byte in front: 1280 RGBA pixels take 5120 + 1 bytes.
        var raw = new byte[(stride + 1) * height];
        z.ReadExactly(raw);
        var pixels = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                // a, b and c are the decoded bytes to the left, above and above left, 0 outside
                // the image, so rows must be decoded top down and left to right.
                int a = x >= channels ? pixels[(y * stride) + x - channels] : 0;
                int b = y > 0 ? pixels[((y - 1) * stride) + x] : 0;
                int c = x >= channels && y > 0 ? pixels[((y - 1) * stride) + x - channels] : 0;
                int v = raw[(y * (stride + 1)) + 1 + x];
                v += filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                // The cast keeps the sum modulo 256, as PNG filters require: 250 + 10 gives 4.
                pixels[(y * stride) + x] = (byte)v;
            }
        }

        var rgba = channels == 4 ? pixels : new byte[width * height * 4];
        if (channels == 3)
        {
            for (var i = 0; i < width * height; i++)
            {
                rgba[i * 4] = pixels[i * 3];
                rgba[(i * 4) + 1] = pixels[(i * 3) + 1];
                rgba[(i * 4) + 2] = pixels[(i * 3) + 2];
                rgba[(i * 4) + 3] = 255;
            }
        }

        return new Png(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 10 the
        // estimate is 20, so b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
