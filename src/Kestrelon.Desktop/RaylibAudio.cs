using System.Runtime.InteropServices;
using Kestrelon.Engine;
using Raylib_cs;

namespace Kestrelon.Desktop;

/// <summary>
/// Sound through Raylib's audio device. Clips are decoded from their WAV bytes once; each source plays
/// on its own alias of the sound, one-shots on a small ring of aliases so they overlap. Looping clips
/// longer than <see cref="StreamAbove"/> seconds are streamed as music.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioDevice, IDisposable
{
    /// <summary>Clips at least this long that loop are streamed rather than held decoded.</summary>
    public const float StreamAbove = 8f;

    private const int OneShotVoices = 4;

    private readonly Dictionary<AudioClip, Loaded> clips = [];
    private readonly Dictionary<AudioSource, Voice> voices = [];
    private readonly List<AudioSource> ended = [];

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
            var alias = loaded.OneShots[loaded.NextOneShot];
            loaded.NextOneShot = (loaded.NextOneShot + 1) % loaded.OneShots.Length;
            Raylib.SetSoundVolume(alias, volume);
            Raylib.PlaySound(alias);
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
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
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

        public byte* Native { get; } = native;

        public int Size { get; } = size;

        public float Length { get; } = length;
    }

    private readonly record struct Voice(AudioClip Clip, Sound Sound, Music Music, bool Streamed, bool Loop);
}
