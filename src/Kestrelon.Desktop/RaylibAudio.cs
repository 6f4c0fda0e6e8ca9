using System.Runtime.InteropServices;
using Kestrelon.Engine;
using Raylib_cs;

namespace Kestrelon.Desktop;

/// <summary>
/// Sound through Raylib's audio device. Clips are decoded from their WAV bytes once; each source plays
/// on its own alias of the sound, one-shots on a few aliases so they overlap. A one-shot whose clip
/// already started this frame, or whose aliases are all busy, is skipped: ten towers firing the same
/// shot on one frame would otherwise stack ten identical waves into one clipped one. Looping clips
/// longer than <see cref="StreamAbove"/> seconds are streamed as music and fade out when stopped.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    /// <summary>Clips at least this long that loop are streamed rather than held decoded.</summary>
    public const float StreamAbove = 8f;

    private const int OneShotVoices = 4;

    /// <summary>Frames over which a stopped stream fades to nothing instead of cutting off (a click).</summary>
    private const int FadeFrames = 6;

    private readonly Dictionary<AudioClip, Loaded> clips = [];
    private readonly Dictionary<AudioSource, Voice> voices = [];
    private readonly List<AudioSource> ended = [];
    private readonly List<(Music Music, float Volume, int Left)> fading = [];
    private long frame;

    public void Play(AudioSource source, AudioClip clip, bool oneShot)
    {
        var loaded = Load(clip);
        if (loaded is null)
        {
            return;
        }

        var volume = source.Mute ? 0 : Math.Clamp(source.Volume, 0, 1);
        if (oneShot)
        {
            if (loaded.LastStart == frame)
            {
                return;
            }

            for (var k = 0; k < loaded.OneShots.Length; k++)
            {
                var i = (loaded.NextOneShot + k) % loaded.OneShots.Length;
                var alias = loaded.OneShots[i];
                if (!Raylib.IsSoundPlaying(alias))
                {
                    loaded.NextOneShot = (i + 1) % loaded.OneShots.Length;
                    loaded.LastStart = frame;
                    Raylib.SetSoundVolume(alias, volume);
                    Raylib.PlaySound(alias);
                    return;
                }
            }

            return;
        }

        Stop(source);
        var loop = source.Loop;
        if (loop && loaded.Length >= StreamAbove)
        {
            Music music;
            fixed (byte* type = ".wav\0"u8)
            {
                music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, loaded.Native, loaded.Size);
            }

            music.Looping = true;
            Raylib.SetMusicVolume(music, volume);
            Raylib.PlayMusicStream(music);
            voices[source] = new Voice(clip, default, music, true, loop);
            return;
        }

        var voice = Raylib.LoadSoundAlias(loaded.Sound);
        Raylib.SetSoundVolume(voice, volume);
        Raylib.PlaySound(voice);
        voices[source] = new Voice(clip, voice, default, false, loop);
    }

    public void Stop(AudioSource source)
    {
        if (!voices.Remove(source, out var v))
        {
            return;
        }

        if (v.Streamed)
        {
            fading.Add((v.Music, source.Mute ? 0 : Math.Clamp(source.Volume, 0, 1), FadeFrames));
        }
        else
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
    }

    public bool IsPlaying(AudioSource source) =>
        voices.TryGetValue(source, out var v) && (v.Streamed ? (bool)Raylib.IsMusicStreamPlaying(v.Music) : v.Loop || Raylib.IsSoundPlaying(v.Sound));

    public void Update(IReadOnlyList<AudioSource> sources)
    {
        frame++;
        for (var i = fading.Count - 1; i >= 0; i--)
        {
            var (music, volume, left) = fading[i];
            if (left <= 0)
            {
                Raylib.StopMusicStream(music);
                Raylib.UnloadMusicStream(music);
                fading.RemoveAt(i);
                continue;
            }

            Raylib.SetMusicVolume(music, volume * (left - 1) / FadeFrames);
            Raylib.UpdateMusicStream(music);
            fading[i] = (music, volume, left - 1);
        }

        ended.Clear();
        foreach (var (source, v) in voices)
        {
            var volume = source.Mute ? 0 : Math.Clamp(source.Volume, 0, 1);
            if (v.Streamed)
            {
                Raylib.SetMusicVolume(v.Music, volume);
                Raylib.UpdateMusicStream(v.Music);
                continue;
            }

            Raylib.SetSoundVolume(v.Sound, volume);
            if (!Raylib.IsSoundPlaying(v.Sound))
            {
                if (v.Loop && source.Loop)
                {
                    Raylib.PlaySound(v.Sound);
                }
                else
                {
                    ended.Add(source);
                }
            }
        }

        foreach (var s in ended)
        {
            Stop(s);
        }
    }

    public void Dispose()
    {
        foreach (var s in voices.Keys.ToArray())
        {
            Stop(s);
        }

        foreach (var (music, _, _) in fading)
        {
            Raylib.StopMusicStream(music);
            Raylib.UnloadMusicStream(music);
        }

        fading.Clear();

        foreach (var l in clips.Values)
        {
            if (l is null)
            {
                continue;
            }

            foreach (var a in l.OneShots)
            {
                Raylib.UnloadSoundAlias(a);
            }

            Raylib.UnloadSound(l.Sound);
            NativeMemory.Free(l.Native);
        }

        clips.Clear();
    }

    private Loaded? Load(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var known))
        {
            return known;
        }

        if (clip.IsSilent)
        {
            // Not remembered: a pending clip gets its sound later.
            return null;
        }

        Loaded? loaded = null;
        if (clip.Wav is { Length: > 44 } bytes)
        {
            // The streamed music reads from this memory for as long as it plays: keep a native copy.
            var native = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
            bytes.CopyTo(new Span<byte>(native, bytes.Length));
            var wave = Raylib.LoadWaveFromMemory(".wav", bytes);
            if (wave.SampleCount == 0 || wave.SampleRate == 0)
            {
                Log.Warning($"sound '{clip.Name}' is not a readable WAV; it plays as silence");
                NativeMemory.Free(native);
            }
            else
            {
                var sound = Raylib.LoadSoundFromWave(wave);
                // Raylib counts frames here (one sample per channel).
                var length = wave.SampleCount / (float)wave.SampleRate;
                Raylib.UnloadWave(wave);
                var oneShots = new Sound[OneShotVoices];
                for (var i = 0; i < oneShots.Length; i++)
                {
                    oneShots[i] = Raylib.LoadSoundAlias(sound);
                }

                loaded = new Loaded(sound, oneShots, native, bytes.Length, length);
            }
        }

        clips[clip] = loaded!;
        return loaded;
    }

    private sealed class Loaded(Sound sound, Sound[] oneShots, byte* native, int size, float length)
    {
        public Sound Sound { get; } = sound;

        public Sound[] OneShots { get; } = oneShots;

        public int NextOneShot { get; set; }

        /// <summary>The frame a one-shot of this clip last started.</summary>
        public long LastStart { get; set; } = -1;

        public byte* Native { get; } = native;

        public int Size { get; } = size;

        public float Length { get; } = length;
    }

    private readonly record struct Voice(AudioClip Clip, Sound Sound, Music Music, bool Streamed, bool Loop);
}
