namespace Kestrelon.Engine;

/// <summary>A sound: WAV bytes in memory (or nothing, for a clip that plays as silence).</summary>
public sealed class AudioClip(string name, byte[]? wav = null, float length = 0)
{
    public string Name { get; } = name;

    public byte[]? Wav { get; private set; } = wav;

    public float Length { get; private set; } = length;

    /// <summary>A clip without sound data plays as silence.</summary>
    public bool IsSilent => Wav is null || Wav.Length == 0;

    /// <summary>The sound is still being made (rendered or read on a worker); it plays as silence until <see cref="Fill"/>.</summary>
    public bool Pending { get; set; }

    /// <summary>
    /// Gives a pending clip its sound (main thread). Sources that were asked to play it and not stopped since
    /// (a soundtrack started before its rendering was done) start now.
    /// </summary>
    public void Fill(byte[] wav, float length)
    {
        ArgumentNullException.ThrowIfNull(wav);
        Wav = wav;
        Length = length;
        Pending = false;
        AudioSource.Filled(this);
    }

    /// <summary>Backend data (a loaded sound); set by the audio device on first play.</summary>
    public object? DeviceHandle { get; set; }
}

/// <summary>Plays clips. A device without sound output still records what it was asked to play.</summary>
public interface IAudioDevice
{
    /// <summary>Starts a clip for a source; <paramref name="oneShot"/> plays overlapping and never loops.</summary>
    void Play(AudioSource source, AudioClip clip, bool oneShot);

    void Stop(AudioSource source);

    bool IsPlaying(AudioSource source);

    /// <summary>Called once per frame (streams refill, mute and volume apply).</summary>
    void Update(IReadOnlyList<AudioSource> sources);
}

/// <summary>Silent audio that records every request, so tests can ask which sound a step made.</summary>
public sealed class RecordingAudio : IAudioDevice
{
    private readonly HashSet<AudioSource> playing = [];

    public List<(string Clip, bool OneShot, bool Loop, bool Muted)> Played { get; } = [];

    public void Play(AudioSource source, AudioClip clip, bool oneShot)
    {
        Played.Add((clip.Name, oneShot, source.Loop && !oneShot, source.Mute));
        if (!oneShot)
        {
            playing.Add(source);
        }
    }

    public void Stop(AudioSource source) => playing.Remove(source);

    public bool IsPlaying(AudioSource source) => playing.Contains(source);

    public void Update(IReadOnlyList<AudioSource> sources)
    {
    }
}

/// <summary>A player of clips on an object.</summary>
public sealed class AudioSource : Behaviour
{
    private static readonly List<AudioSource> All = [];

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    public float Volume { get; set; } = 1f;

    public bool PlayOnAwake { get; set; }

    public bool IsPlaying => Clip is not null && AudioDevice.Current.IsPlaying(this);

    internal static IReadOnlyList<AudioSource> Sources => All;

    /// <summary>Asked to play <see cref="Clip"/> and not stopped since.</summary>
    private bool wanted;

    public void Play()
    {
        if (Clip is not null)
        {
            wanted = true;
            AudioDevice.Current.Play(this, Clip, oneShot: false);
        }
    }

    public void PlayOneShot(AudioClip clip) => AudioDevice.Current.Play(this, clip, oneShot: true);

    public void Stop()
    {
        wanted = false;
        AudioDevice.Current.Stop(this);
    }

    internal static void ResetAll() => All.Clear();

    internal static void Filled(AudioClip clip)
    {
        foreach (var s in All)
        {
            if (s.wanted && ReferenceEquals(s.Clip, clip))
            {
                AudioDevice.Current.Play(s, clip, oneShot: false);
            }
        }
    }

    protected override void OnEnable()
    {
        All.Add(this);
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable()
    {
        All.Remove(this);
        Stop();
    }
}

/// <summary>The host's audio device.</summary>
public static class AudioDevice
{
    public static IAudioDevice Current { get; internal set; } = new RecordingAudio();
}
