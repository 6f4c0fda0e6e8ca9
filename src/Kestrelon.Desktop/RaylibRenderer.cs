using Kestrelon.Engine;
using Kestrelon.Engine.Rendering;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Kestrelon.Desktop;

/// <summary>
/// Draws the engine's render list: uploads atlases it has not seen (again when their version changes,
/// only the rows that changed: a glyph page grows as text needs new glyphs), and issues every item as a textured quad into Raylib's batch, which only breaks
/// when the texture changes.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    // Vertex depth inside the 2D projection's clip range (its near and far planes are 0 and 1).
    private const float Depth = -0.5f;
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int ChunkQuads = 16384;

    private Texture2D[] textures = new Texture2D[16];
    private Run[] runs = new Run[64];
    private RenderPass[] passes = new RenderPass[8];
    private int passCount;
    private int renderW = 1;
    private int renderH = 1;
    private int runCount;
    private int capacity;
    private float* positions;
    private float* texcoords;
    private byte* colors;
    private uint vao;
    private uint vboPositions;
    private uint vboTexcoords;
    private uint vboColors;
    private uint vboIndices;
    private int[] versions = new int[16];
    private TextureAtlas?[] atlases = new TextureAtlas?[16];

    // A tall atlas is uploaded in bands of rows: first the rows a frame draws from, then a slice a frame
    // until it is all there. A page of art is tens of megabytes, and the first frame of a screen uses a
    // few of its sprites. Until an atlas is whole, its band holds the rows on the GPU.
    private bool[] partial = new bool[16];
    private RowBand[] bands = new RowBand[16];

    /// <summary>Atlases at least this tall are uploaded band by band.</summary>
    public const int BandedFrom = 1024;

    /// <summary>Rows of a partly uploaded atlas sent each frame after the first.</summary>
    public const int RowsPerFrame = 256;

    /// <summary>Draw calls of the last frame: one per run of quads sharing a texture within a pass (the first bind counts).</summary>
    public int TextureSwitches { get; private set; }

    public int QuadsDrawn { get; private set; }

    /// <summary>
    /// Draws the list; call between BeginDrawing and EndDrawing. Every quad of the frame is written into
    /// one vertex buffer, uploaded once, then drawn pass by pass with one draw call per run of a texture.
    /// </summary>
    public void Draw(RenderList list)
    {
        Record(list);
        Submit();
    }

    /// <summary>Turns the list into vertex data on the CPU (nothing reaches the GPU yet).</summary>
    public void Record(RenderList list)
    {
        SyncAtlases();
        renderW = Math.Max(1, Raylib.GetRenderWidth());
        renderH = Math.Max(1, Raylib.GetRenderHeight());
        // Raylib's projection is in window coordinates; the list is in framebuffer pixels (they differ on high-DPI screens).
        var sx = Raylib.GetScreenWidth() / (float)renderW;
        var sy = Raylib.GetScreenHeight() / (float)renderH;
        QuadsDrawn = Fill(list, renderH, sx, sy);
        var src = list.Passes;
        if (passes.Length < src.Length)
        {
            passes = new RenderPass[Math.Max(src.Length, passes.Length * 2)];
        }

        src.CopyTo(passes);
        passCount = src.Length;
    }

    /// <summary>Uploads what <see cref="Record"/> made and issues the draw calls, pass by pass.</summary>
    public void Submit()
    {
        var quads = QuadsDrawn;
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var switches = 0;
        // Whatever Raylib batched so far goes first; from here on draws happen in list order.
        Rlgl.DrawRenderBatchActive();
        var uploaded = -1;

        // Mirrored sprites wind the other way; nothing here relies on culling.
        Rlgl.DisableBackfaceCulling();
        var shader = Rlgl.GetShaderIdDefault();
        var locs = Rlgl.GetShaderLocsDefault();
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        var white = stackalloc float[] { 1, 1, 1, 1 };
        var run = 0;
        for (var p = 0; p < passCount; p++)
        {
            ref readonly var pass = ref passes[p];
            var v = pass.Viewport;
            var whole = v.X <= 0 && v.Y <= 0 && v.XMax >= renderW && v.YMax >= renderH;
            if (!whole)
            {
                // Exact viewport edges for quads the list could not cut (rotated sprites). GL's scissor is in
                // framebuffer pixels from the bottom-left, as the list is.
                Rlgl.EnableScissorTest();
                Rlgl.Scissor((int)MathF.Floor(v.X), (int)MathF.Floor(v.Y), (int)MathF.Ceiling(v.Width), (int)MathF.Ceiling(v.Height));
            }

            if (pass.Clear)
            {
                // Inside the scissor a clear only touches the viewport, and costs far less than a quad.
                Raylib.ClearBackground(new Raylib_cs.Color(B(pass.Background.R), B(pass.Background.G), B(pass.Background.B), (byte)255));
            }

            if (run < runCount && runs[run].Pass == p)
            {
                Rlgl.EnableShader(shader);
                Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
                Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], white, (int)ShaderUniformDataType.Vec4, 1);
                var slot = 0;
                Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
                Rlgl.EnableVertexArray(vao);
                Rlgl.ActiveTextureSlot(0);
                while (run < runCount && runs[run].Pass == p)
                {
                    ref readonly var r = ref runs[run];
                    if (r.Chunk != uploaded)
                    {
                        Upload(r.Chunk, quads);
                        uploaded = r.Chunk;
                    }

                    Rlgl.EnableTexture(r.Texture);
                    Rlgl.DrawVertexArrayElements(r.First * 6, r.Count * 6, null);
                    switches++;
                    run++;
                }

                Rlgl.DisableVertexArray();
                Rlgl.DisableTexture();
                Rlgl.DisableShader();
            }

            if (!whole)
            {
                Rlgl.DisableScissorTest();
            }
        }

        Rlgl.EnableBackfaceCulling();
        TextureSwitches = switches;
    }

    /// <summary>Writes every drawable quad into the vertex arrays and groups them into runs of one texture.</summary>
    private int Fill(RenderList list, int renderH, float sx, float sy)
    {
        var items = list.Items;
        if (vao == 0)
        {
            CreateGpuBuffers();
        }

        if (items.Length > capacity)
        {
            GrowHostArrays(Math.Max(items.Length, capacity * 2));
        }

        runCount = 0;
        var q = 0;
        var listPasses = list.Passes;
        for (var p = 0; p < listPasses.Length; p++)
        {
            var end = listPasses[p].First + listPasses[p].Count;
            uint current = 0;
            for (var i = listPasses[p].First; i < end; i++)
            {
                ref readonly var it = ref items[i];
                var tex = TextureOf(it.Texture).Id;
                if (tex == 0 && (tex = UploadOnFirstUse(it.Texture)) == 0)
                {
                    continue;
                }

                if (partial[it.Texture])
                {
                    Cover(it.Texture, in it);
                }

                if (tex != current || runCount == 0 || runs[runCount - 1].Pass != p || q % ChunkQuads == 0)
                {
                    if (runCount == runs.Length)
                    {
                        Array.Resize(ref runs, runs.Length * 2);
                    }

                    runs[runCount++] = new Run(p, tex, q / ChunkQuads, q % ChunkQuads, 0);
                    current = tex;
                }

                runs[runCount - 1].Count++;
                // Corner order top-left, bottom-left, bottom-right, top-right; y flipped to the window's top-left origin.
                var pos = positions + (q * 12);
                var uv = texcoords + (q * 8);
                Corner(pos, uv, 0, in it.V3, renderH, sx, sy);
                Corner(pos, uv, 1, in it.V0, renderH, sx, sy);
                Corner(pos, uv, 2, in it.V1, renderH, sx, sy);
                Corner(pos, uv, 3, in it.V2, renderH, sx, sy);
                var c = it.Color;
                var rgba = (c >> 24) | ((c >> 8) & 0xFF00) | ((c << 8) & 0xFF0000) | (c << 24);
                var col = (uint*)(colors + (q * 16));
                col[0] = col[1] = col[2] = col[3] = rgba;
                q++;
            }
        }

        return q;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private static void Corner(float* pos, float* uv, int k, in DrawVertex v, int renderH, float sx, float sy)
    {
        pos[k * 3] = v.X * sx;
        pos[(k * 3) + 1] = (renderH - v.Y) * sy;
        pos[(k * 3) + 2] = Depth;
        uv[k * 2] = v.U;
        uv[(k * 2) + 1] = v.V;
    }

    /// <summary>Sends one chunk of the frame's quads to the GPU buffers.</summary>
    private void Upload(int chunk, int totalQuads)
    {
        var first = chunk * ChunkQuads;
        var n = Math.Min(ChunkQuads, totalQuads - first);
        Rlgl.UpdateVertexBuffer(vboPositions, positions + (first * 12), n * 12 * sizeof(float), 0);
        Rlgl.UpdateVertexBuffer(vboTexcoords, texcoords + (first * 8), n * 8 * sizeof(float), 0);
        Rlgl.UpdateVertexBuffer(vboColors, colors + (first * 16), n * 16, 0);
    }

    private void GrowHostArrays(int quads)
    {
        positions = (float*)NativeMemory.Realloc(positions, (nuint)(quads * 12 * sizeof(float)));
        texcoords = (float*)NativeMemory.Realloc(texcoords, (nuint)(quads * 8 * sizeof(float)));
        colors = (byte*)NativeMemory.Realloc(colors, (nuint)(quads * 16));
        capacity = quads;
    }

    /// <summary>
    /// GPU buffers for one chunk of quads. Raylib draws indexed arrays with 16-bit indices, so a chunk holds
    /// at most 65536 vertices; a frame with more quads is drawn chunk by chunk.
    /// </summary>
    private void CreateGpuBuffers()
    {
        const int quads = ChunkQuads;
        var zeros = (byte*)NativeMemory.AllocZeroed((nuint)(quads * 16 * sizeof(float)));
        var indices = (ushort*)NativeMemory.Alloc((nuint)(quads * 6 * sizeof(ushort)));
        for (var i = 0; i < quads; i++)
        {
            var b = (ushort)(i * 4);
            var o = indices + (i * 6);
            o[0] = b;
            o[1] = (ushort)(b + 1);
            o[2] = (ushort)(b + 2);
            o[3] = b;
            o[4] = (ushort)(b + 2);
            o[5] = (ushort)(b + 3);
        }

        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        vboPositions = Rlgl.LoadVertexBuffer(zeros, quads * 12 * sizeof(float), true);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(0);
        vboTexcoords = Rlgl.LoadVertexBuffer(zeros, quads * 8 * sizeof(float), true);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(1);
        vboColors = Rlgl.LoadVertexBuffer(zeros, quads * 16, true);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(3);
        vboIndices = Rlgl.LoadVertexBufferElement(indices, quads * 6 * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
        NativeMemory.Free(indices);
        NativeMemory.Free(zeros);
    }

    private void FreeBuffers()
    {
        if (vao != 0)
        {
            Rlgl.UnloadVertexArray(vao);
            Rlgl.UnloadVertexBuffer(vboPositions);
            Rlgl.UnloadVertexBuffer(vboTexcoords);
            Rlgl.UnloadVertexBuffer(vboColors);
            Rlgl.UnloadVertexBuffer(vboIndices);
            vao = 0;
        }

        NativeMemory.Free(positions);
        NativeMemory.Free(texcoords);
        NativeMemory.Free(colors);
        positions = texcoords = null;
        colors = null;
        capacity = 0;
    }

    private record struct Run(int Pass, uint Texture, int Chunk, int First, int Count);

    /// <summary>The uploaded texture of an atlas or font id (an empty texture when unknown).</summary>
    public Texture2D TextureOf(int id) => (uint)id < (uint)textures.Length ? textures[id] : default;

    public void Dispose()
    {
        FreeBuffers();
        for (var i = 0; i < textures.Length; i++)
        {
            if (textures[i].Id != 0)
            {
                Raylib.UnloadTexture(textures[i]);
                textures[i] = default;
            }
        }
    }

    /// <summary>
    /// Keeps the uploaded atlases up to date and notes the new ones. A new atlas is uploaded only when a
    /// frame first draws from it, so pages of art no screen shows yet cost the GPU (and the first frame) nothing.
    /// </summary>
    private void SyncAtlases()
    {
        var n = TextureAtlas.Count;
        for (var i = 0; i < n; i++)
        {
            var atlas = TextureAtlas.Get(i);
            if (atlas.Id >= atlases.Length)
            {
                Array.Resize(ref atlases, Math.Max(atlas.Id + 1, atlases.Length * 2));
            }

            atlases[atlas.Id] = atlas;
            if (TextureOf(atlas.Id).Id == 0)
            {
                continue;
            }

            if (partial[atlas.Id])
            {
                // What changed inside the band, then the next slice.
                var id = atlas.Id;
                var (top, bottom) = atlas.TakeDirtyRows();
                UploadRows(atlas, Math.Max(top, bands[id].Top), Math.Min(bottom, bands[id].Bottom));
                versions[id] = atlas.Version;
                Send(atlas, bands[id].Next(RowsPerFrame));
                continue;
            }

            var known = atlas.Id < versions.Length ? versions[atlas.Id] : 0;
            if (known == atlas.Version)
            {
                continue;
            }

            Upload(atlas);
        }
    }

    /// <summary>The texture of an atlas the list draws from for the first time (0 for an id that is no atlas, such as a font not bound yet).</summary>
    private uint UploadOnFirstUse(int id)
    {
        if ((uint)id >= (uint)atlases.Length || atlases[id] is not { } atlas)
        {
            return 0;
        }

        if (atlas.Height < BandedFrom)
        {
            Upload(atlas);
            return TextureOf(id).Id;
        }

        // Storage only; the rows come as frames draw from them.
        var tex = Raylib.LoadTextureFromImage(new Image { Width = atlas.Width, Height = atlas.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _ = atlas.TakeDirtyRows();
        Put(id, tex, atlas.Version);
        partial[id] = true;
        bands[id] = new RowBand(atlas.Height);
        return tex.Id;
    }

    /// <summary>Makes sure the rows a quad samples (and the filter's neighbours) are on the GPU.</summary>
    private void Cover(int id, in DrawItem it)
    {
        ref var band = ref bands[id];
        var vMin = Math.Min(Math.Min(it.V0.V, it.V1.V), Math.Min(it.V2.V, it.V3.V));
        var vMax = Math.Max(Math.Max(it.V0.V, it.V1.V), Math.Max(it.V2.V, it.V3.V));
        var top = (int)MathF.Floor(vMin * band.Height) - 1;
        var bottom = (int)MathF.Ceiling(vMax * band.Height) + 1;
        if (top < band.Top || bottom > band.Bottom)
        {
            Send(atlases[id]!, band.Cover(top, bottom));
        }
    }

    private void Send(TextureAtlas atlas, ((int Top, int Bottom) Above, (int Top, int Bottom) Below) rows)
    {
        UploadRows(atlas, rows.Above.Top, rows.Above.Bottom);
        UploadRows(atlas, rows.Below.Top, rows.Below.Bottom);
        partial[atlas.Id] = !bands[atlas.Id].Whole;
    }

    private void UploadRows(TextureAtlas atlas, int top, int bottom)
    {
        if (bottom <= top)
        {
            return;
        }

        fixed (byte* px = atlas.Pixels)
        {
            Raylib.UpdateTextureRec(TextureOf(atlas.Id), new Rectangle(0, top, atlas.Width, bottom - top), px + ((long)top * atlas.Width * 4));
        }
    }

    private void Upload(TextureAtlas atlas)
    {
        fixed (byte* px = atlas.Pixels)
        {
            var existing = TextureOf(atlas.Id);
            var (top, bottom) = atlas.TakeDirtyRows();
            if (existing.Id != 0 && existing.Width == atlas.Width && existing.Height == atlas.Height)
            {
                // Only the rows that changed (a web page's frame is mostly what it was).
                if (bottom > top)
                {
                    Raylib.UpdateTextureRec(existing, new Rectangle(0, top, atlas.Width, bottom - top), px + (top * atlas.Width * 4));
                }

                versions[atlas.Id] = atlas.Version;
                return;
            }

            if (existing.Id != 0)
            {
                Raylib.UnloadTexture(existing);
            }

            var image = new Image
            {
                Data = px,
                Width = atlas.Width,
                Height = atlas.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Put(atlas.Id, tex, atlas.Version);
        }
    }

    private void Put(int id, Texture2D tex, int version)
    {
        if (id >= textures.Length)
        {
            var size = Math.Max(id + 1, textures.Length * 2);
            Array.Resize(ref textures, size);
            Array.Resize(ref versions, size);
            Array.Resize(ref partial, size);
            Array.Resize(ref bands, size);
        }

        textures[id] = tex;
        versions[id] = version;
    }

    private static byte B(float v) => (byte)Math.Clamp((int)((v * 255) + 0.5f), 0, 255);
}
