namespace Kestrelon.Game;

/// <summary>
/// Loops one soundtrack at a time. The first instance survives scene changes; the mute choice is kept in
/// the stored setting "music".
/// </summary>
public class TheMusic : Behaviour
{
    public static TheMusic? Instance;

    public AudioSource? m_AudioSource;

    /// <summary>Entry 0 is the start-up track; entries 1 and above are level and end tracks.</summary>
    public AudioClip[] LIST_SOUNDTRACK = [];

    public bool Mute
    {
        get => m_AudioSource?.Mute ?? false;
        set
        {
            if (m_AudioSource is not null)
            {
                m_AudioSource.Mute = value;
            }

            StoredSettings.SetString("music", value ? "mute" : "no");
            StoredSettings.Save();
        }
    }

    public void Play(int _index)
    {
        if (m_AudioSource is null || _index < 0 || _index >= LIST_SOUNDTRACK.Length)
        {
            return;
        }

        m_AudioSource.Stop();
        m_AudioSource.Clip = LIST_SOUNDTRACK[_index];
        AudioClips.ReportIfSilent(m_AudioSource.Clip);
        m_AudioSource.Play();
    }

    /// <summary>A random level track (never the start-up track).</summary>
    public void Play()
    {
        if (m_AudioSource is null || LIST_SOUNDTRACK.Length < 2)
        {
            return;
        }

        Play(RandomCenter.Instance.GetIntRange(1, LIST_SOUNDTRACK.Length));
    }

    public void Stop() => m_AudioSource?.Stop();

    protected override void Awake()
    {
        if (!SceneSingleton.ClaimOrDestroy(ref Instance, this))
        {
            return;
        }

        GameObject.DontDestroyOnLoad(GameObject);
        m_AudioSource = GetComponent<AudioSource>() ?? GameObject.AddComponent<AudioSource>();
        m_AudioSource.Loop = true;
        if (LIST_SOUNDTRACK.Length == 0)
        {
            // The soundtracks named in content/audio/music.json, in order.
            var names = GameAudio.SoundtrackNames.Count >= 2 ? GameAudio.SoundtrackNames : ["music_menu", "music_level_1", "music_level_2"];
            LIST_SOUNDTRACK = [.. names.Select(AudioClips.Load)];
        }

        Mute = StoredSettings.GetString("music") == "mute";
    }

    protected override void Start() => Play(0);

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }
}
