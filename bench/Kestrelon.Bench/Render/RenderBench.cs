/*
 * Compares the time to draw a scene through RenderList and RaylibRenderer with the time to draw
 * the same quads by direct Rlgl calls. Run opens the window, has BuildScene fill the engine with
 * objects, alternates the two sides block by block and adds up ticks in one Side for each. Replay
 * links them: after each engine block it captures the list, so an engine block must come before
 * the first bare one. The first two rounds stay out of the ratios and of the allocation, switch
 * and quad counters. IntOption also serves other benchmarks that take options.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Kestrelon.Desktop;
using Kestrelon.Engine;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;
using Raylib_cs;
using SkiaSharp;
using EColor = Kestrelon.Engine.Color;
using EFont = Kestrelon.Engine.Rendering.Font;
using Transform = Kestrelon.Engine.Transform;
using Image = Kestrelon.Engine.UI.Image;

namespace Kestrelon.Bench.Render;

/// <summary>
/// Our backend drawing a fixed busy scene through the engine, against a bare Raylib-cs loop that replays
/// the same textured quads, in one window, in interleaved blocks (ABBA) so drift hits both sides alike.
/// "Record" is the CPU side of a frame up to the GPU submission: for us the engine's list plus the vertex
/// data, for the bare loop its Rlgl calls (Raylib submits its batch inside EndDrawing). "Frame" is the
/// whole frame, submission and presentation included, on both sides.
/// Run it under Xvfb with a fixed software-GL thread count:
/// LP_NUM_THREADS=4 xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Kestrelon.Bench -- render
/// </summary>
internal static class RenderBench
{
    private const int Enemies = 500;
    private const int Projectiles = 200;
    private const int Effects = 300;

    [Bench("render", "engine + backend vs bare Raylib replaying the same quads [--blocks N] [--frames F] [--recipe-sprites] (run under xvfb-run with LP_NUM_THREADS)")]
    private static int Run(string[] args)
    {
        var blocks = IntOption(args, "--blocks", 24);
        var perBlock = IntOption(args, "--frames", 60);
        var threads = Environment.GetEnvironmentVariable("LP_NUM_THREADS");
        Console.WriteLine($"render: {Enemies} enemies, {Projectiles} projectiles, {Effects} effects, HUD; {blocks} blocks of {perBlock} frames a side; LP_NUM_THREADS={threads ?? "(unset: results vary with the machine's cores)"}");

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Kestrelon render bench");
        // Everything below needs the GL context that comes with the window, so the run ends here
        // without one.
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: no window (run under xvfb-run)");
            return 1;
        }

        // Zero means no frame cap. With a cap EndDrawing would wait, and both sides would measure
        // the wait instead of their work.
        Raylib.SetTargetFPS(0);
        var host = GameHost.Create(new ScriptedInput(), new RecordingAudio(), Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        var scene = BuildScene(args.Contains("--recipe-sprites"));
        var renderer = new RaylibRenderer();
        var list = new RenderList();

        var ours = new Side();
        var bare = new Side();
        var replay = new Replay();
        var switches = 0L;
        // Unlike the counters around it this one also grows during warm-up, as the Side totals do,
        // so it is divided by ours.Frames and not by ourFrames.
        var buildTicks = 0L;
        var quads = 0L;
        var ourFrames = 0L;
        var stepAlloc = 0L;
        var recordAlloc = 0L;
        var ratiosRecord = new List<double>();
        var ratiosFrame = new List<double>();
        const int warmup = 2;
        for (var b = 0; b < blocks + warmup; b++)
        {
            // Even rounds start with the engine and odd ones with the bare loop, giving engine,
            // bare, bare, engine. Round 0 must start with the engine, because Replay has nothing
            // to draw until its first capture.
            var oursFirst = b % 2 == 0;
            for (var half = 0; half < 2; half++)
            {
                // True when this half belongs to the engine. In round 1 oursFirst is false, so
                // half 0 gives true == false, the bare side, and half 1 gives false == false, the
                // engine.
                var runOurs = (half == 0) == oursFirst;
                var side = runOurs ? ours : bare;
                side.BeginBlock();
                for (var f = 0; f < perBlock; f++)
                {
                    if (runOurs)
                    {
                        // Moving the scene and stepping the host happen before t0. The bare side
                        // has no such work, so it is left out of the times and only its
                        // allocations are reported.
                        var a0 = GC.GetAllocatedBytesForCurrentThread();
                        scene.Animate();
                        host.Step(1f / 60f);
                        var a1 = GC.GetAllocatedBytesForCurrentThread();
                        var t0 = Stopwatch.GetTimestamp();
                        list.Build();
                        buildTicks += Stopwatch.GetTimestamp() - t0;
                        Raylib.BeginDrawing();
                        renderer.Record(list);
                        var t1 = Stopwatch.GetTimestamp();
                        // Submit runs after t1, so its cost counts in the frame time but not in
                        // the record time. The allocation reading a2 comes after it, so the record
                        // bytes do include Submit but not EndDrawing.
                        renderer.Submit();
                        var a2 = GC.GetAllocatedBytesForCurrentThread();
                        Raylib.EndDrawing();
                        var t2 = Stopwatch.GetTimestamp();
                        side.Add(t1 - t0, t2 - t0);
                        if (b >= warmup)
                        {
                            stepAlloc += a1 - a0;
                            recordAlloc += a2 - a1;
                            switches += renderer.TextureSwitches;
                            quads += renderer.QuadsDrawn;
                            ourFrames++;
                        }
                    }
                    else
                    {
                        var t0 = Stopwatch.GetTimestamp();
                        Raylib.BeginDrawing();
                        replay.Draw();
                        var t1 = Stopwatch.GetTimestamp();
                        Raylib.EndDrawing();
                        var t2 = Stopwatch.GetTimestamp();
                        side.Add(t1 - t0, t2 - t0);
                    }
                }

                // The capture falls between timed frames and so costs neither side anything. The
                // list still holds the last frame built, and the bare side repeats that one frame
                // through its next block; in odd rounds that is the frame captured in the round
                // before.
                if (runOurs)
                {
                    // The bare side replays exactly what our side last drew.
                    replay.Capture(list, renderer);
                }
            }

            if (b >= warmup)
            {
                // Both blocks come from the same round, so a ratio compares neighbours in time;
                // 1.10 means the engine took 10% longer.
                ratiosRecord.Add(ours.BlockRecord / (double)bare.BlockRecord);
                ratiosFrame.Add(ours.BlockFrame / (double)bare.BlockFrame);
            }
        }

        var frames = Math.Max(1, ourFrames);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"quads per frame            {quads / (double)frames,10:F0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"record per frame  ours     {Ms(ours.TotalRecord, ours.Frames),10:F3} ms   bare {Ms(bare.TotalRecord, bare.Frames),8:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  of which list build      {Ms(buildTicks, ours.Frames),10:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"whole frame       ours     {Ms(ours.TotalFrame, ours.Frames),10:F3} ms   bare {Ms(bare.TotalFrame, bare.Frames),8:F3} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median block ratio record  {Median(ratiosRecord),10:F3}   (target <= 1.30)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median block ratio frame   {Median(ratiosFrame),10:F3}   (target <= 1.10)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"texture switches per frame {switches / (double)frames,10:F1}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated B/frame record   {recordAlloc / (double)frames,10:F1}   (target 0)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated B/frame step     {stepAlloc / (double)frames,10:F1}"));

        host.Shutdown();
        // The renderer goes before the window, because CloseWindow takes the GL context away.
        renderer.Dispose();
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>
    /// Turns a sum of Stopwatch ticks into mean milliseconds per frame. At a frequency of
    /// 10,000,000, a total of 6,000,000 ticks over 60 frames is 600 ms, or 10 ms a frame. Zero
    /// frames count as one to avoid dividing by zero.
    /// </summary>
    private static double Ms(long ticks, long frames) => ticks * 1000.0 / Stopwatch.Frequency / Math.Max(1, frames);

    private static double Median(List<double> v)
    {
        if (v.Count == 0)
        {
            return double.NaN;
        }

        var s = v.Order().ToArray();
        return s.Length % 2 == 1 ? s[s.Length / 2] : (s[(s.Length / 2) - 1] + s[s.Length / 2]) / 2;
    }

    /// <summary>
    /// Reads the argument after the first occurrence of the name. The fallback is returned when the
    /// name is absent or last, or when the value is zero, too large for an int or anything but
    /// plain digits; NumberStyles.None refuses signs and spaces, so "--blocks -3" gives the
    /// fallback. Callers can rely on a positive result as long as their fallback is positive.
    /// </summary>
    internal static int IntOption(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }

    /// <summary>The fixed scene: enemies walking (z = y), projectiles turning, effects fading, and the HUD.</summary>
    private static BenchScene BuildScene(bool recipeSprites)
    {
        // The game's own SVG art where there is some: map sprites from the world pages, cycled.
        var cache = Path.Combine(Path.GetTempPath(), "kestrelon-render-bench-art");
        var art = SvgArt.Load(Path.Combine(Application.ContentPath, "art"), cache);
        // Sorting by name ties each index to the same sprite on every run, whatever order the
        // collection yields. An empty array makes the loops below use the shapes drawn here
        // instead.
        var world = recipeSprites ? [] : art.Sprites.Values.Where(s => s.Atlas.Name.Contains("-world-", StringComparison.Ordinal)).OrderBy(s => s.Name, StringComparer.Ordinal).ToArray();
        Console.WriteLine($"art: {art.Sprites.Count} SVG sprites on {art.Pages.Count} pages ({string.Join(", ", art.Pages.Select(p => $"{p.Name} {p.Width}x{p.Height}"))}); {world.Length} map sprites drawn");
        // The drawing callbacks share this paint, so each sets its color before it draws. It is
        // disposed when the method returns, after both Build calls.
        using var paint = new SKPaint { IsAntialias = true };
        var units = new AtlasBuilder("bench-units", 512, 512)
            .Add("enemy", 96, 96, c =>
            {
                paint.Color = new SKColor(0x7a, 0x4f, 0xc8);
                c.DrawCircle(48, 52, 40, paint);
                paint.Color = SKColors.White;
                c.DrawCircle(36, 44, 9, paint);
                c.DrawCircle(62, 44, 9, paint);
            })
            .Add("arrow", 64, 16, c =>
            {
                paint.Color = new SKColor(0x8a, 0x5a, 0x2b);
                c.DrawRoundRect(2, 6, 60, 4, 2, 2, paint);
            })
            .Build(out _);
        var fx = new AtlasBuilder("bench-effects", 256, 256)
            .Add("puff", 64, 64, c =>
            {
                paint.Color = new SKColor(255, 204, 77, 204);
                c.DrawCircle(32, 32, 30, paint);
            })
            .Build(out _);

        var cam = new GameObject("Main Camera").AddComponent<Camera>();
        cam.OrthographicSize = 5;
        // The fixed seed makes the layout repeatable. All three loops draw from this one sequence,
        // so an added, removed or reordered NextDouble call moves every object placed after it.
        var rng = new Random(7);
        var scene = new BenchScene();
        for (var i = 0; i < Enemies; i++)
        {
            var r = new GameObject("enemy").AddComponent<SpriteRenderer>();
            r.Sprite = world.Length > 0 ? world[i % world.Length] : units["enemy"];
            r.FlipX = i % 2 == 0;
            // Homes lie within 8.5 units of the center across and 4.5 up or down, and the phase
            // runs from 0 up to 6 so the enemies do not move in step.
            scene.Walkers.Add((r.Transform, new Vector2((float)(rng.NextDouble() * 17) - 8.5f, (float)(rng.NextDouble() * 9) - 4.5f), (float)rng.NextDouble() * 6));
        }

        for (var i = 0; i < Projectiles; i++)
        {
            var r = new GameObject("arrow").AddComponent<SpriteRenderer>();
            // Steps through the sprites by sevens so that neighbouring projectiles differ: with 10
            // sprites the indices run 0, 7, 4, 1.
            r.Sprite = world.Length > 0 ? world[(i * 7) % world.Length] : units["arrow"];
            r.SortingOrder = 10;
            scene.Spinners.Add((r.Transform, new Vector2((float)(rng.NextDouble() * 17) - 8.5f, (float)(rng.NextDouble() * 9) - 4.5f), (float)rng.NextDouble() * 360));
        }

        for (var i = 0; i < Effects; i++)
        {
            var r = new GameObject("puff").AddComponent<SpriteRenderer>();
            r.Sprite = world.Length > 0 ? world[(i * 3) % world.Length] : fx["puff"];
            r.SortingOrder = 20;
            // Puffs keep this position; Animate changes only their color, so the scene stores the
            // renderer and no home.
            r.Transform.Position = new Vector3((float)(rng.NextDouble() * 17) - 8.5f, (float)(rng.NextDouble() * 9) - 4.5f, 0);
            scene.Puffs.Add(r);
        }

        var canvasObj = new GameObject("HUD");
        canvasObj.AddComponent<RectTransform>();
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortingOrder = 1;
        for (var i = 0; i < 3; i++)
        {
            var board = new GameObject("Board", canvasObj.Transform);
            // Boards 240 wide at a spacing of 260 leave gaps of 20; their x offsets are 20, 280
            // and 540.
            board.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(20 + (i * 260), -20), new Vector2(240, 70));
            board.AddComponent<Image>().CornerRadius = 16;
            var label = new GameObject("Value", board.Transform);
            label.AddComponent<RectTransform>().Stretch(8);
            var t = label.AddComponent<Text>();
            t.Content = i switch { 0 => "20", 1 => "1375", _ => "Wave 7/12" };
            t.Alignment = TextAnchor.MiddleCenter;
            t.Color = EColor.Black;
        }

        for (var i = 0; i < 6; i++)
        {
            var b = new GameObject("Skill", canvasObj.Transform);
            b.AddComponent<RectTransform>().Place(new Vector2(1, 0), new Vector2(-20 - (i * 130), 20), new Vector2(110, 110));
            b.AddComponent<Image>().CornerRadius = 20;
            b.AddComponent<Button>();
            var cool = new GameObject("Cooldown", b.Transform);
            cool.AddComponent<RectTransform>().Stretch();
            var img = cool.AddComponent<Image>();
            img.Color = new EColor(0, 0, 0, 0.5f);
            img.Type = ImageType.Filled;
            img.FillMethod = FillMethod.Radial360;
            // Runs from 1/7 to 6/7, so each cooldown is a partial sector of a different size,
            // never empty or full.
            img.FillAmount = (i + 1) / 7f;
        }

        return scene;
    }

    /// <summary>
    /// Keeps the moving objects with their rest positions. Animate derives each pose from a frame
    /// counter and not from the clock, so frame n looks the same on a slow machine and a fast one.
    /// </summary>
    private sealed class BenchScene
    {
        public readonly List<(Transform T, Vector2 Home, float Phase)> Walkers = [];
        public readonly List<(Transform T, Vector2 Home, float Angle)> Spinners = [];
        public readonly List<SpriteRenderer> Puffs = [];
        private int frame;

        public void Animate()
        {
            frame++;
            var t = frame / 60f;
            foreach (var (tr, home, phase) in Walkers)
            {
                // The offset is added to the fixed home and not to the current position, so
                // enemies sway by at most 0.5 across and 0.3 up or down and never drift away.
                var p = home + new Vector2(MathF.Sin(t + phase) * 0.5f, MathF.Cos((t * 0.7f) + phase) * 0.3f);
                tr.Position = new Vector3(p, p.Y);
            }

            for (var i = 0; i < Spinners.Count; i++)
            {
                var (tr, home, angle) = Spinners[i];
                tr.Position = new Vector3(home.X + MathF.Cos(t + i), home.Y, 0);
                // Turns 90 degrees per 60 calls from the starting angle. The value keeps growing
                // past 360 and is not wrapped.
                tr.EulerAngles = new Vector3(0, 0, angle + (t * 90));
            }

            for (var i = 0; i < Puffs.Count; i++)
            {
                // Half plus or minus half keeps the alpha within 0 to 1, and adding the index
                // makes the puffs fade out of step.
                var a = 0.5f + (0.5f * MathF.Sin(t * 3 + i));
                Puffs[i].Color = new EColor(1, 1, 1, a);
            }
        }
    }

    /// <summary>
    /// Collects the ticks of one side. Block figures are the totals minus a snapshot from
    /// BeginBlock: a total of 900 at the start and 1500 now gives 600. They stay readable until
    /// that side's next BeginBlock, so Run can divide them once both halves are done.
    /// </summary>
    private sealed class Side
    {
        private long blockStartRecord;
        private long blockStartFrame;

        public long TotalRecord { get; private set; }

        public long TotalFrame { get; private set; }

        public long Frames { get; private set; }

        public long BlockRecord => TotalRecord - blockStartRecord;

        public long BlockFrame => TotalFrame - blockStartFrame;

        public void BeginBlock()
        {
            blockStartRecord = TotalRecord;
            blockStartFrame = TotalFrame;
        }

        /// <summary>
        /// Both values are Stopwatch ticks from the same starting point, so the frame value already
        /// contains the record value and the two must not be added together.
        /// </summary>
        public void Add(long record, long frame)
        {
            TotalRecord += record;
            TotalFrame += frame;
            Frames++;
        }
    }

    /// <summary>The bare side: the same quads as plain Raylib calls, one texture bind and quad at a time.</summary>
    private sealed class Replay
    {
        private Quad[] quads = [];
        /// <summary>
        /// Only the first count entries of quads are current. The array grows but never shrinks, so
        /// later entries may be left over from a longer capture.
        /// </summary>
        private int count;

        public void Capture(RenderList list, RaylibRenderer renderer)
        {
            var h = Raylib.GetRenderHeight();
            if (quads.Length < list.Count)
            {
                quads = new Quad[list.Count];
            }

            count = 0;
            foreach (var it in list.Items)
            {
                var tex = renderer.TextureOf(it.Texture).Id;
                // Items without a GL texture are skipped, so count can end up below list.Count.
                if (tex == 0)
                {
                    continue;
                }

                // Starting at V3 and going on with V0, V1 and V2 keeps the corners in their cyclic
                // order, so the outline does not cross itself.
                quads[count++] = new Quad(tex, it.Color, Flip(it.V3, h), Flip(it.V0, h), Flip(it.V1, h), Flip(it.V2, h));
            }
        }

        public void Draw()
        {
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            // With culling off a quad is drawn whichever way its corners wind.
            Rlgl.DisableBackfaceCulling();
            for (var i = 0; i < count; i++)
            {
                ref readonly var q = ref quads[i];
                Rlgl.SetTexture(q.Texture);
                Rlgl.Begin(DrawMode.Quads);
                // The color is unpacked from the top byte down as red, green, blue and alpha:
                // 0xFF8000C0 becomes 255, 128, 0, 192.
                Rlgl.Color4ub((byte)(q.Color >> 24), (byte)(q.Color >> 16), (byte)(q.Color >> 8), (byte)q.Color);
                Rlgl.TexCoord2f(q.A.U, q.A.V);
                Rlgl.Vertex2f(q.A.X, q.A.Y);
                Rlgl.TexCoord2f(q.B.U, q.B.V);
                Rlgl.Vertex2f(q.B.X, q.B.Y);
                Rlgl.TexCoord2f(q.C.U, q.C.V);
                Rlgl.Vertex2f(q.C.X, q.C.Y);
                Rlgl.TexCoord2f(q.D.U, q.D.V);
                Rlgl.Vertex2f(q.D.X, q.D.Y);
                Rlgl.End();
                Rlgl.SetTexture(0);
            }
        }

        /// <summary>
        /// Converts from y counted up from the bottom edge to y counted down from the top: at a
        /// height of 720, y = 700 becomes 20. Texture coordinates stay as they are, so the picture
        /// keeps its upright position.
        /// </summary>
        private static DrawVertex Flip(DrawVertex v, int h) => new(v.X, h - v.Y, v.U, v.V);

        private readonly record struct Quad(uint Texture, uint Color, DrawVertex A, DrawVertex B, DrawVertex C, DrawVertex D);
    }
}
