using Kestrelon.Engine.Rendering;

namespace Kestrelon.Engine.Web;

/// <summary>A texture that holds a page's frame in its top-left corner.</summary>
public struct TextureAtlasSlot
{
    public TextureAtlas? Atlas;

    /// <summary>The frame's size in pixels inside the texture.</summary>
    public int Width;

    public int Height;

    public readonly bool HasFrame => Atlas is not null && Width > 0 && Height > 0;
}

/// <summary>
/// Hands decoded frames from a worker thread to the main thread. The worker decodes into one of two
/// buffers (never the one last published, which the main thread may be reading), finds the rows that
/// differ from the frame before and publishes it; the main thread copies only the rows changed since it
/// last took a frame into its texture, and the renderer uploads only those rows. Once the buffers and
/// the texture exist, nothing is allocated.
/// </summary>
public sealed class WebFrameBuffer(string textureName)
{
    private readonly Lock gate = new();
    private byte[] first = [];
    private byte[] second = [];
    private byte[]? previous;
    private int previousWidth;
    private int previousHeight;
    private byte[]? ready;
    private int readyWidth;
    private int readyHeight;
    private int dirtyTop;
    private int dirtyBottom;
    private int published;

    /// <summary>Frames published so far (a frame the same as the one before is not published).</summary>
    public int Published
    {
        get
        {
            lock (gate)
            {
                return published;
            }
        }
    }

    /// <summary>Worker thread: a buffer of at least <paramref name="width"/> × <paramref name="height"/> RGBA pixels (rows of <c>width * 4</c> bytes).</summary>
    public byte[] Rent(int width, int height)
    {
        var need = width * height * 4;
        var useSecond = ReferenceEquals(previous, first);
        var buffer = useSecond ? second : first;
        if (buffer.Length < need)
        {
            buffer = new byte[need];
            if (useSecond)
            {
                second = buffer;
            }
            else
            {
                first = buffer;
            }
        }

        return buffer;
    }

    /// <summary>Worker thread: makes the rented buffer the newest frame, unless it shows what the frame before showed.</summary>
    public void Publish(byte[] pixels, int width, int height)
    {
        int top, bottom;
        if (previous is null || previousWidth != width || previousHeight != height)
        {
            top = 0;
            bottom = height;
        }
        else
        {
            ChangedRows(previous, pixels, width * 4, height, out top, out bottom);
            if (top == bottom)
            {
                return;
            }
        }

        lock (gate)
        {
            if (ready is null)
            {
                dirtyTop = top;
                dirtyBottom = bottom;
            }
            else
            {
                dirtyTop = Math.Min(dirtyTop, top);
                dirtyBottom = Math.Max(dirtyBottom, bottom);
            }

            if (readyWidth != width || readyHeight != height)
            {
                dirtyTop = 0;
                dirtyBottom = height;
            }

            ready = pixels;
            readyWidth = width;
            readyHeight = height;
            published++;
        }

        previous = pixels;
        previousWidth = width;
        previousHeight = height;
    }

    /// <summary>Main thread: copies the rows changed since the last call into the texture; false (and no work) without a new frame.</summary>
    public bool TryCopyTo(ref TextureAtlasSlot slot)
    {
        lock (gate)
        {
            if (ready is null)
            {
                return false;
            }

            var atlas = slot.Atlas;
            var top = dirtyTop;
            var bottom = dirtyBottom;
            if (atlas is null || atlas.Width != readyWidth || atlas.Height != readyHeight)
            {
                atlas = new TextureAtlas(textureName, readyWidth, readyHeight);
                slot.Atlas = atlas;
                top = 0;
                bottom = readyHeight;
            }

            var row = readyWidth * 4;
            Buffer.BlockCopy(ready, top * row, atlas.Pixels, top * row, (bottom - top) * row);
            atlas.Touch(top, bottom);
            slot.Width = readyWidth;
            slot.Height = readyHeight;
            ready = null;
            return true;
        }
    }

    private static void ChangedRows(byte[] before, byte[] after, int row, int height, out int top, out int bottom)
    {
        top = 0;
        while (top < height && before.AsSpan(top * row, row).SequenceEqual(after.AsSpan(top * row, row)))
        {
            top++;
        }

        bottom = height;
        while (bottom > top && before.AsSpan((bottom - 1) * row, row).SequenceEqual(after.AsSpan((bottom - 1) * row, row)))
        {
            bottom--;
        }
    }
}
