using Kestrelon.Engine.Rendering;

namespace Kestrelon.Engine.Web;

/// <summary>A texture that holds a page's frame in its top-left corner; the texture only grows.</summary>
public struct TextureAtlasSlot
{
    public TextureAtlas? Atlas;

    /// <summary>The frame's size in pixels inside the texture.</summary>
    public int Width;

    public int Height;

    public readonly bool HasFrame => Atlas is not null && Width > 0 && Height > 0;
}

/// <summary>
/// Hands decoded frames from a worker thread to the main thread. The worker rents a buffer, decodes into
/// it and publishes it; the main thread copies the newest one into its texture. Two buffers circulate, so
/// once they have reached the frame size nothing is allocated.
/// </summary>
public sealed class WebFrameBuffer
{
    private readonly Lock gate = new();
    private byte[] ready = [];
    private byte[] spare = [];
    private int readyWidth;
    private int readyHeight;
    private int published;
    private int taken;

    /// <summary>Frames published so far.</summary>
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

    /// <summary>Worker thread: a buffer of at least <paramref name="width"/> × <paramref name="height"/> RGBA pixels.</summary>
    public byte[] Rent(int width, int height)
    {
        var need = width * height * 4;
        byte[] b;
        lock (gate)
        {
            b = spare;
            spare = [];
        }

        return b.Length >= need ? b : new byte[need];
    }

    /// <summary>Worker thread: makes the buffer the newest frame (straight RGBA, rows from the top, no padding).</summary>
    public void Publish(byte[] pixels, int width, int height)
    {
        lock (gate)
        {
            if (ready.Length > spare.Length)
            {
                spare = ready;
            }

            ready = pixels;
            readyWidth = width;
            readyHeight = height;
            published++;
        }
    }

    /// <summary>Worker thread: gives back a rented buffer that was not published (a frame that failed to decode).</summary>
    public void Return(byte[] pixels)
    {
        lock (gate)
        {
            if (pixels.Length > spare.Length)
            {
                spare = pixels;
            }
        }
    }

    /// <summary>Main thread: copies the newest frame into the texture if it is new; false (and no work) otherwise.</summary>
    public bool TryCopyTo(ref TextureAtlasSlot slot, string textureName)
    {
        lock (gate)
        {
            if (published == taken || readyWidth <= 0 || readyHeight <= 0)
            {
                return false;
            }

            taken = published;
            var atlas = slot.Atlas;
            if (atlas is null || atlas.Width < readyWidth || atlas.Height < readyHeight)
            {
                atlas = new TextureAtlas(textureName, Math.Max(readyWidth, atlas?.Width ?? 0), Math.Max(readyHeight, atlas?.Height ?? 0));
                slot.Atlas = atlas;
            }

            var row = readyWidth * 4;
            var stride = atlas.Width * 4;
            if (stride == row)
            {
                Buffer.BlockCopy(ready, 0, atlas.Pixels, 0, row * readyHeight);
            }
            else
            {
                for (var y = 0; y < readyHeight; y++)
                {
                    Buffer.BlockCopy(ready, y * row, atlas.Pixels, y * stride, row);
                }
            }

            slot.Width = readyWidth;
            slot.Height = readyHeight;
            atlas.Touch();
            return true;
        }
    }
}
