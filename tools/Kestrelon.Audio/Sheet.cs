/*
 * Draws a contact sheet of rendered clips, four to a row, and saves it as a PNG. Write sizes the
 * bitmap from the number of clips, puts two lines of text in each cell and hands the areas below
 * them to DrawWave and DrawSpectrogram. Both squeeze the whole clip into the cell's width, so the
 * time scale differs between clips of different length. Heat turns spectrogram levels into
 * colours.
 */
using System.Globalization;
using Kestrelon.Synth;
using NAudio.Dsp;
using SkiaSharp;

namespace Kestrelon.Audio;

/// <summary>One PNG with every clip: its name and levels, its waveform, and a spectrogram on a log frequency axis.</summary>
internal static class Sheet
{
    private const int Columns = 4;
    private const int CellWidth = 470;
    /// <summary>
    /// Has to hold the padding, the text, the wave and the spectrum: 10 + 46 + 80 + 120 = 256,
    /// which leaves 4 pixels before the next row.
    /// </summary>
    private const int CellHeight = 260;
    private const int Pad = 10;
    private const int WaveHeight = 80;
    private const int SpectrumHeight = 120;
    private const double LowHz = 30;
    private const double HighHz = 20000;

    public static void Write(string path, IReadOnlyList<(ClipRecipe Recipe, Rendered Sound)> clips)
    {
        // Rounds up, so a part-filled last row gets its space: 9 clips give (9 + 3) / 4 = 3 rows.
        var rows = (clips.Count + Columns - 1) / Columns;
        using var bitmap = new SKBitmap(Columns * CellWidth, rows * CellHeight);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0x14, 0x18, 0x22));
        using var font = new SKFont(SKTypeface.Default, 15);
        using var small = new SKFont(SKTypeface.Default, 12);
        using var text = new SKPaint { Color = SKColors.White, IsAntialias = true };
        using var dim = new SKPaint { Color = new SKColor(0xa0, 0xa8, 0xb8), IsAntialias = true };
        for (var i = 0; i < clips.Count; i++)
        {
            var (recipe, sound) = clips[i];
            var x = (i % Columns) * CellWidth;
            var y = (i / Columns) * CellHeight;
            var w = CellWidth - (2 * Pad);
            canvas.DrawText(recipe.Name + (recipe.Title.Length > 0 ? $"  \u201c{recipe.Title}\u201d" : string.Empty), x + Pad, y + Pad + 14, SKTextAlign.Left, font, text);
            var stats = string.Create(CultureInfo.InvariantCulture,
                $"{recipe.Group}  {sound.Seconds:F2} s  peak {Master.PeakDb(sound.Samples):F1}  loud {Master.LoudnessDb(sound.Samples, sound.Channels, sound.SampleRate):F1}  rms {Master.RmsDb(sound.Samples):F1} dBFS");
            canvas.DrawText(stats, x + Pad, y + Pad + 32, SKTextAlign.Left, small, dim);
            DrawWave(canvas, sound, new SKRect(x + Pad, y + Pad + 40, x + Pad + w, y + Pad + 40 + WaveHeight));
            DrawSpectrogram(canvas, sound, new SKRectI(x + Pad, y + Pad + 46 + WaveHeight, x + Pad + w, y + Pad + 46 + WaveHeight + SpectrumHeight));
        }

        using var image = SKImage.FromBitmap(bitmap);
        using var data = image.Encode(SKEncodedImageFormat.Png, 90);
        using var file = File.Create(path);
        data.SaveTo(file);
    }

    /// <summary>
    /// Each pixel column shows the lowest and highest sample of its slice of the clip, over all
    /// channels together, so short peaks stay visible however long the clip is.
    /// </summary>
    private static void DrawWave(SKCanvas canvas, Rendered sound, SKRect r)
    {
        using var back = new SKPaint { Color = new SKColor(0x1e, 0x24, 0x32) };
        using var line = new SKPaint { Color = new SKColor(0x6c, 0xd4, 0xff), StrokeWidth = 1 };
        using var ceiling = new SKPaint { Color = new SKColor(0xff, 0x60, 0x60, 0x90), StrokeWidth = 1 };
        canvas.DrawRect(r, back);
        var mid = r.MidY;
        var half = r.Height / 2;
        var frames = sound.Frames;
        var width = (int)r.Width;
        for (var px = 0; px < width; px++)
        {
            // The product is taken as a long because, at 450 pixels, an int would overflow from
            // about 4.8 million frames.
            var a = (int)((long)px * frames / width);
            // Clips with fewer frames than pixels would give empty slices; each column takes at
            // least one frame, so neighbours may repeat it.
            var b = Math.Max(a + 1, (int)((long)(px + 1) * frames / width));
            // Starting from zero ties each column to the middle line, and a clip without frames
            // draws as silence.
            float lo = 0, hi = 0;
            for (var f = a; f < b && f < frames; f++)
            {
                for (var c = 0; c < sound.Channels; c++)
                {
                    var s = sound.Samples[(f * sound.Channels) + c];
                    lo = Math.Min(lo, s);
                    hi = Math.Max(hi, s);
                }
            }

            // The extra half pixel keeps the line from having zero length where the clip is
            // silent.
            canvas.DrawLine(r.Left + px, mid - (hi * half), r.Left + px, mid - (lo * half) + 0.5f, line);
        }

        // The -1 dBFS ceiling.
        canvas.DrawLine(r.Left, mid - (0.891f * half), r.Right, mid - (0.891f * half), ceiling);
        canvas.DrawLine(r.Left, mid + (0.891f * half), r.Right, mid + (0.891f * half), ceiling);
    }

    /// <summary>
    /// Takes one transform per pixel column, centred on that column's moment, and looks up one
    /// frequency bin per pixel row.
    /// </summary>
    private static void DrawSpectrogram(SKCanvas canvas, Rendered sound, SKRectI r)
    {
        const int Size = 1024;
        var fft = new FftProcessor(Size, FftWindowType.Hann);
        var spectrum = new Complex[fft.SpectrumLength];
        var frame = new float[Size];
        using var column = new SKBitmap(r.Width, r.Height);
        var frames = sound.Frames;
        for (var px = 0; px < r.Width; px++)
        {
            var centre = (int)((px + 0.5) * frames / r.Width);
            for (var k = 0; k < Size; k++)
            {
                // The window reaches 512 frames back from the centre, so at both ends of a clip it
                // runs outside; those places count as silence.
                var f = centre - (Size / 2) + k;
                var v = 0f;
                if (f >= 0 && f < frames)
                {
                    for (var c = 0; c < sound.Channels; c++)
                    {
                        v += sound.Samples[(f * sound.Channels) + c];
                    }
                }

                // Channels are averaged into one, so sound in opposite phase on two channels
                // cancels out here although the waveform shows it.
                frame[k] = v / sound.Channels;
            }

            fft.RealForward(frame, spectrum);
            for (var py = 0; py < r.Height; py++)
            {
                // Top row is the highest frequency; rows are evenly spaced in log frequency.
                var t = 1 - ((py + 0.5) / r.Height);
                // Equal steps in t multiply the frequency by equal factors: t = 0.5 gives 30 *
                // sqrt(20000 / 30), about 775 Hz.
                var hz = LowHz * Math.Pow(HighHz / LowHz, t);
                // At low sample rates the top rows ask for frequencies past the end of the
                // spectrum; the clamp makes them repeat the last bin.
                var bin = Math.Clamp((int)Math.Round(hz * Size / sound.SampleRate), 0, spectrum.Length - 1);
                var c = spectrum[bin];
                // NAudio scales the forward transform by 1/N; a Hann-windowed full-scale sine then peaks at 1/4.
                var db = 20 * Math.Log10((Math.Sqrt((c.X * c.X) + (c.Y * c.Y)) * 4) + 1e-9);
                // Maps -80 dB to 0 and -5 dB to 1; Heat clamps what lies outside. The 1e-9 above
                // keeps the logarithm finite for an empty bin, at -180 dB.
                column.SetPixel(px, py, Heat((db + 80) / 75));
            }
        }

        using var spectrogram = SKImage.FromBitmap(column);
        canvas.DrawImage(spectrogram, r.Left, r.Top, new SKSamplingOptions(SKFilterMode.Nearest));
    }

    /// <summary>Black through purple and orange to pale yellow.</summary>
    private static SKColor Heat(double v)
    {
        v = Math.Clamp(v, 0, 1);
        // Red is full from v of about 0.45, while green only starts at 0.35 and is full at about
        // 0.91.
        var r = Math.Clamp(v * 2.2, 0, 1);
        var g = Math.Clamp((v - 0.35) * 1.8, 0, 1);
        // Blue climbs to 0.7 at the middle, falls to 0.21 at 0.85 and rises again to 0.75 at the
        // top; without that last rise the loudest parts would be plain yellow instead of pale.
        var b = v < 0.5 ? v * 1.4 : Math.Clamp(0.7 - ((v - 0.5) * 1.4) + Math.Max(0, (v - 0.85) * 5), 0, 1);
        return new SKColor((byte)(r * 255), (byte)(g * 255), (byte)(b * 255));
    }
}
