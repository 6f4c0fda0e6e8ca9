using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

// A bare Raylib-cs program: opens a 1280x720 window, draws one texture, presents the frame and closes.
// It prints the same "startup: STEP MS" lines as the game's --startup-trace, so the benchmark reads both alike.
var clock = Stopwatch.StartNew();
void Trace(string step) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"startup: {step} {clock.Elapsed.TotalMilliseconds:F1}"));

Trace("main");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "bare");
Trace("window-open");
var image = Raylib.GenImageColor(256, 256, Color.Orange);
var texture = Raylib.LoadTextureFromImage(image);
Raylib.UnloadImage(image);
Raylib.BeginDrawing();
Raylib.ClearBackground(Color.Black);
Raylib.DrawTexture(texture, 100, 100, Color.White);
Raylib.EndDrawing();
Trace("frame1-present");
Raylib.UnloadTexture(texture);
Raylib.CloseWindow();
return 0;
