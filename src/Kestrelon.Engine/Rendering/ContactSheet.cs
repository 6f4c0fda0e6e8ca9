/*
 * Renders sprites into PNG contact sheets held in memory. Pngs sorts and splits the set, then
 * hands each slice to Png, which lays out a grid, draws every cell and encodes the bitmap. For
 * each sprite, Pixels cuts its rectangle out of the atlas's CPU-side pixel array into a separate
 * image. No state is kept between calls.
 */
using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kestrelon.Engine.Rendering;

/// <summary>One picture of a set of sprites, each on a checked tile with its name and size under it, to look at.</summary>
public static class ContactSheet
{
    private const int Cell = 176;
    private const int Picture = 144;
    private const int Label = 36;

    /// <summary>
    /// Sheets of at most <paramref name="perSheet"/> sprites each (a sheet stays a size an image viewer
    /// opens), in name order, so frames of one animation sit side by side.
    /// </summary>
    public static IReadOnlyList<byte[]> Pngs(IEnumerable<Sprite> sprites, int perSheet = 96, int columns = 12)
    {
        var list = sprites.OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        var sheets = new List<byte[]>();
        // The second condition makes an empty set still yield one blank sheet. perSheet is the
        // loop's step, so it must be at least 1; 200 sprites at 96 give sheets of 96, 96 and 8.
        for (var first = 0; first < list.Count || sheets.Count == 0; first += perSheet)
        {
            sheets.Add(Png(list.Skip(first).Take(perSheet), columns));
        }

        return sheets;
    }

    /// <summary>PNG bytes of every sprite of <paramref name="sprites"/>, in name order.</summary>
    public static byte[] Png(IEnumerable<Sprite> sprites, int columns = 8)
    {
        var list = sprites.OrderBy(s => s.Name, StringComparer.Ordinal).ToList();
        // Short lists narrow the sheet, and the floor of 1 keeps an empty list from dividing by
        // zero below. Ten sprites at 8 columns give (10 + 7) / 8 = 2 rows.
        var cols = Math.Max(1, Math.Min(columns, list.Count));
        var rows = Math.Max(1, (list.Count + cols - 1) / cols);
        using var sheet = new SKBitmap(new SKImageInfo(cols * Cell, rows * (Cell + Label), SKColorType.Rgba8888, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(new SKColor(40, 44, 52));
            using var light = new SKPaint { Color = new SKColor(205, 208, 214) };
            using var dark = new SKPaint { Color = new SKColor(170, 174, 182) };
            using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var font = new SKFont(SKTypeface.Default, 15);
            for (var i = 0; i < list.Count; i++)
            {
                var s = list[i];
                float x = (i % cols) * Cell, y = (i / cols) * (Cell + Label);
                var tile = SKRect.Create(x + 8, y + 8, Cell - 16, Cell - 16);
                for (var cy = 0; cy < 10; cy++)
                {
                    for (var cx = 0; cx < 10; cx++)
                    {
                        var w = tile.Width / 10;
                        canvas.DrawRect(SKRect.Create(tile.Left + (cx * w), tile.Top + (cy * w), w, w), (cx + cy) % 2 == 0 ? light : dark);
                    }
                }

                using var image = Pixels(s);
                // Capped at 1, so small sprites keep their real size. A 288x144 sprite gets 0.5
                // and is drawn 144x72, centred 16 px in and 52 px down.
                var scale = Math.Min(1f, Picture / (float)Math.Max(s.Width, s.Height));
                var (dw, dh) = (s.Width * scale, s.Height * scale);
                canvas.DrawImage(image, SKRect.Create(x + ((Cell - dw) / 2), y + ((Cell - dh) / 2), dw, dh), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                canvas.DrawText(s.Name, x + 10, y + Cell + 12, SKTextAlign.Left, font, ink);
                canvas.DrawText($"{s.Width}x{s.Height} px", x + 10, y + Cell + 30, SKTextAlign.Left, font, dark);
            }
        }

        using var data = sheet.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private static SKImage Pixels(Sprite s)
    {
        var rgba = new byte[s.Width * s.Height * 4];
        for (var row = 0; row < s.Height; row++)
        {
            // Atlas rows are wider than the sprite, so each row is copied separately, at 4 bytes
            // per pixel, into a tightly packed buffer.
            Array.Copy(s.Atlas.Pixels, (((s.Y + row) * s.Atlas.Width) + s.X) * 4, rgba, row * s.Width * 4, s.Width * 4);
        }

        var info = new SKImageInfo(s.Width, s.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Skia reads through a raw address, so the array must stay pinned until FromPixelCopy has
        // made its own copy; after that the handle can be freed while the image lives on.
        var handle = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            using var pixmap = new SKPixmap(info, handle.AddrOfPinnedObject(), info.RowBytes);
            return SKImage.FromPixelCopy(pixmap);
        }
        finally
        {
            handle.Free();
        }
    }
}
