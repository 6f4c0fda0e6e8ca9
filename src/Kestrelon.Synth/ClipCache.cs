using System.Buffers.Binary;

namespace Kestrelon.Synth;

/// <summary>
/// Rendered clips as WAV files in a folder, named by clip and recipe key, so a hit is one file read and
/// a changed recipe (or synthesiser) renders afresh. Thread-safe for different clips.
/// </summary>
public sealed class ClipCache(string folder)
{
    public string Folder { get; } = folder;

    public string PathOf(ClipRecipe clip) => Path.Combine(Folder, $"{clip.Name}-{clip.Key[..16]}.wav");

    /// <summary>The stored WAV bytes, or null when there are none or they are not a whole WAV file (then they are removed).</summary>
    public byte[]? TryRead(ClipRecipe clip)
    {
        var path = PathOf(clip);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (FileNotFoundException)
        {
            return null;
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }

        if (IsWholeWav(bytes))
        {
            return bytes;
        }

        TryDelete(path);
        return null;
    }

    /// <summary>Stores a rendering (whole or not at all: written aside, then moved) and removes older renderings of the clip.</summary>
    public void Write(ClipRecipe clip, byte[] wav)
    {
        Directory.CreateDirectory(Folder);
        var path = PathOf(clip);
        var temp = path + "." + Environment.ProcessId + "." + Environment.CurrentManagedThreadId + ".part";
        File.WriteAllBytes(temp, wav);
        File.Move(temp, path, overwrite: true);
        foreach (var old in Directory.EnumerateFiles(Folder, clip.Name + "-*.wav"))
        {
            if (old != path && Path.GetFileName(old).Length == Path.GetFileName(path).Length)
            {
                TryDelete(old);
            }
        }
    }

    /// <summary>RIFF/WAVE with a fmt chunk and a data chunk that the file really holds.</summary>
    public static bool IsWholeWav(ReadOnlySpan<byte> b) => DataBytes(b) > 0;

    /// <summary>Bytes of sound in a whole WAV file; 0 when it is not one.</summary>
    public static long DataBytes(ReadOnlySpan<byte> b)
    {
        if (b.Length < 44 || !b[..4].SequenceEqual("RIFF"u8) || !b.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return 0;
        }

        var at = 12;
        var fmt = false;
        while (at + 8 <= b.Length)
        {
            var id = b.Slice(at, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(at + 4, 4));
            if (id.SequenceEqual("fmt "u8))
            {
                fmt = size >= 16;
            }
            else if (id.SequenceEqual("data"u8))
            {
                return fmt && size > 0 && at + 8 + (long)size <= b.Length ? size : 0;
            }

            at += 8 + (int)Math.Min(size + (size & 1), int.MaxValue - at - 8);
        }

        return 0;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

/// <summary>A clip ready to play: its WAV bytes and length, and whether they came from the cache.</summary>
public sealed record LoadedClip(ClipRecipe Recipe, byte[] Wav, double Seconds, bool FromCache);

/// <summary>Loads every clip of a library from the cache, rendering (and storing) those it lacks, on worker threads.</summary>
public static class ClipLoader
{
    /// <summary>
    /// Runs on worker threads and calls <paramref name="ready"/> (from a worker) as each clip is ready: the start-up
    /// soundtrack first, then the effects, then the other soundtracks. A clip that fails is reported to
    /// <paramref name="failed"/> and the others go on.
    /// </summary>
    public static Task LoadAllAsync(AudioLibrary library, ClipCache? cache, Action<LoadedClip> ready, Action<ClipRecipe, Exception> failed, int? workers = null)
    {
        var order = library.Music.Take(1).Concat(library.Effects.OrderByDescending(c => c.EstimatedSeconds)).Concat(library.Music.Skip(1)).ToArray();
        var options = new ParallelOptions { MaxDegreeOfParallelism = workers ?? Math.Max(1, Math.Min(Environment.ProcessorCount - 1, 4)) };
        return Task.Run(() => Parallel.ForEach(order, options, clip =>
        {
            try
            {
                ready(Load(clip, cache));
            }
#pragma warning disable CA1031 // One broken clip must not silence the rest; the caller logs it.
            catch (Exception e)
#pragma warning restore CA1031
            {
                failed(clip, e);
            }
        }));
    }

    public static LoadedClip Load(ClipRecipe clip, ClipCache? cache)
    {
        if (cache?.TryRead(clip) is { } hit)
        {
            return new LoadedClip(clip, hit, SecondsOf(hit), true);
        }

        var rendered = clip.Render();
        var wav = Master.ToWav(rendered);
        if (cache is not null)
        {
            try
            {
                cache.Write(clip, wav);
            }
            catch (IOException)
            {
                // A read-only or full disk only costs the next start a render.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        return new LoadedClip(clip, wav, rendered.Seconds, false);
    }

    private static double SecondsOf(byte[] wav)
    {
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(22));
        var rate = BinaryPrimitives.ReadInt32LittleEndian(wav.AsSpan(24));
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(wav.AsSpan(34));
        var frameBytes = Math.Max(1, channels * bits / 8);
        return ClipCache.DataBytes(wav) / (double)frameBytes / Math.Max(1, rate);
    }
}
