using Kestrelon.Engine;
using Kestrelon.Engine.Rendering;
using Raylib_cs;
using EngineFont = Kestrelon.Engine.Rendering.Font;

namespace Kestrelon.Desktop;

/// <summary>
/// Draws the engine's render list: uploads atlases it has not seen (again when their version changes),
/// rasterises fonts, and issues every item as a textured quad into Raylib's batch, which only breaks
/// when the texture changes.
/// </summary>
public sealed unsafe class RaylibRenderer : IDisposable
{
    /// <summary>Pixel height the glyphs are rasterised at; mipmaps keep small text smooth.</summary>
    public const int FontBaseSize = 64;

    private Texture2D[] textures = new Texture2D[16];
    private int[] versions = new int[16];
    private readonly List<EngineFont> fonts = [];

    /// <summary>Times the texture changed between consecutive quads in the last frame (the first bind counts).</summary>
    public int TextureSwitches { get; private set; }

    public int QuadsDrawn { get; private set; }

    /// <summary>Rasterises a font's glyphs and binds them to it, so its text draws.</summary>
    public void LoadFont(EngineFont font)
    {
        if (font.Path is null || !File.Exists(font.Path) || fonts.Contains(font))
        {
            return;
        }

        var codepoints = Codepoints();
        var rl = Raylib.LoadFontEx(font.Path, FontBaseSize, codepoints, codepoints.Length);
        if (rl.GlyphCount == 0 || rl.Texture.Id == 0)
        {
            Log.Warning("could not rasterise font " + font.Path + "; text will not show");
            return;
        }

        Raylib.GenTextureMipmaps(ref rl.Texture);
        Raylib.SetTextureFilter(rl.Texture, TextureFilter.Trilinear);
        var id = TextureAtlas.ReserveTextureId();
        Put(id, rl.Texture, 1);
        var glyphs = new List<(int, GlyphBox)>(rl.GlyphCount);
        for (var i = 0; i < rl.GlyphCount; i++)
        {
            var r = rl.Recs[i];
            var g = rl.Glyphs[i];
            glyphs.Add((g.Value, new GlyphBox((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, g.OffsetX, g.OffsetY)));
        }

        RenderList.RegisterFontTexture(id, rl.Texture.Width, rl.Texture.Height);
        font.BindAtlas(id, rl.BaseSize, glyphs);
        fonts.Add(font);
    }

    /// <summary>Draws the list; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(RenderList list)
    {
        SyncAtlases();
        var renderW = Math.Max(1, Raylib.GetRenderWidth());
        var renderH = Math.Max(1, Raylib.GetRenderHeight());
        // Raylib draws in window coordinates; the list is in framebuffer pixels (they differ on high-DPI screens).
        var sx = Raylib.GetScreenWidth() / (float)renderW;
        var sy = Raylib.GetScreenHeight() / (float)renderH;
        var top = renderH;
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        // Mirrored sprites wind the other way; nothing here relies on culling.
        Rlgl.DisableBackfaceCulling();
        var switches = 0;
        var quads = 0;
        uint bound = uint.MaxValue;
        var items = list.Items;
        var white = BuiltinArt.WhiteUv;
        var engineAtlas = TextureOf(BuiltinArt.Atlas.Id);
        foreach (ref readonly var pass in list.Passes)
        {
            var v = pass.Viewport;
            if (bound != uint.MaxValue)
            {
                Rlgl.End();
                bound = uint.MaxValue;
            }

            // Exact viewport edges for quads the list could not cut (rotated sprites); the scissor flushes the batch.
            Raylib.BeginScissorMode((int)MathF.Floor(v.X * sx), (int)MathF.Floor((top - v.YMax) * sy), (int)MathF.Ceiling(v.Width * sx), (int)MathF.Ceiling(v.Height * sy));
            if (pass.Clear)
            {
                Bind(engineAtlas.Id, ref bound, ref switches);
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.Color4ub(B(pass.Background.R), B(pass.Background.G), B(pass.Background.B), 255);
                Vertex(v.X, v.YMax, white.X, white.Y);
                Vertex(v.X, v.Y, white.X, white.Y);
                Vertex(v.XMax, v.Y, white.X, white.Y);
                Vertex(v.XMax, v.YMax, white.X, white.Y);
                quads++;
            }

            for (var i = pass.First; i < pass.First + pass.Count; i++)
            {
                ref readonly var it = ref items[i];
                var tex = TextureOf(it.Texture);
                if (tex.Id == 0)
                {
                    continue;
                }

                Bind(tex.Id, ref bound, ref switches);
                Rlgl.CheckRenderBatchLimit(4);
                var c = it.Color;
                Rlgl.Color4ub((byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c);
                // Raylib's quad order: top-left, bottom-left, bottom-right, top-right.
                Vertex(it.V3.X, it.V3.Y, it.V3.U, it.V3.V);
                Vertex(it.V0.X, it.V0.Y, it.V0.U, it.V0.V);
                Vertex(it.V1.X, it.V1.Y, it.V1.U, it.V1.V);
                Vertex(it.V2.X, it.V2.Y, it.V2.U, it.V2.V);
                quads++;
            }

            if (bound != uint.MaxValue)
            {
                Rlgl.End();
                Rlgl.SetTexture(0);
                bound = uint.MaxValue;
            }

            Raylib.EndScissorMode();
        }

        TextureSwitches = switches;
        QuadsDrawn = quads;

        void Vertex(float x, float y, float u, float v)
        {
            Rlgl.TexCoord2f(u, v);
            Rlgl.Vertex2f(x * sx, (top - y) * sy);
        }
    }

    /// <summary>The uploaded texture of an atlas or font id (an empty texture when unknown).</summary>
    public Texture2D TextureOf(int id) => (uint)id < (uint)textures.Length ? textures[id] : default;

    public void Dispose()
    {
        for (var i = 0; i < textures.Length; i++)
        {
            if (textures[i].Id != 0)
            {
                Raylib.UnloadTexture(textures[i]);
                textures[i] = default;
            }
        }
    }

    private static void Bind(uint id, ref uint bound, ref int switches)
    {
        if (id == bound)
        {
            return;
        }

        if (bound != uint.MaxValue)
        {
            Rlgl.End();
        }

        Rlgl.SetTexture(id);
        Rlgl.Begin(DrawMode.Quads);
        bound = id;
        switches++;
    }

    private void SyncAtlases()
    {
        var n = TextureAtlas.Count;
        for (var i = 0; i < n; i++)
        {
            var atlas = TextureAtlas.Get(i);
            var known = atlas.Id < versions.Length ? versions[atlas.Id] : 0;
            if (known == atlas.Version)
            {
                continue;
            }

            fixed (byte* px = atlas.Pixels)
            {
                var existing = TextureOf(atlas.Id);
                if (existing.Id != 0 && existing.Width == atlas.Width && existing.Height == atlas.Height)
                {
                    Raylib.UpdateTexture(existing, px);
                    versions[atlas.Id] = atlas.Version;
                    continue;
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
    }

    private void Put(int id, Texture2D tex, int version)
    {
        if (id >= textures.Length)
        {
            var size = Math.Max(id + 1, textures.Length * 2);
            Array.Resize(ref textures, size);
            Array.Resize(ref versions, size);
        }

        textures[id] = tex;
        versions[id] = version;
    }

    private static byte B(float v) => (byte)Math.Clamp((int)((v * 255) + 0.5f), 0, 255);

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2022, 0x2026, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606, 0x2713, 0x2717, 0x25B6, 0x25C0, 0x221E]);
        return [.. list];
    }
}
