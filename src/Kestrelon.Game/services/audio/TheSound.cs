/*
 * Plays short effects through one shared AudioSource, found by an identifier that doubles as an
 * index into a table of clips. Awake claims the static Instance, gets the source and builds the
 * table if it is empty; Start then applies the stored mute choice. Callers go through Instance,
 * and calls made before the source exists do nothing. AudioClips supplies the clips and logs the
 * ones that have no sound; TheMusic uses it too.
 */
namespace Kestrelon.Game;

/// <summary>
/// Plays the game's short effects by identifier. The first instance survives scene changes; the mute
/// choice is kept in the stored setting "sound".
/// </summary>
public class TheSound : Behaviour
{
    /// <summary>
    /// The values run from 0 without gaps because PlaySoundInGame uses them as list positions. Each
    /// name is also the clip name, and GameAudio requires a recipe for it, so renaming a member
    /// means renaming its recipe.
    /// </summary>
    public enum SOUND_IN_GAME
    {
        ui_buy_something = 0,
        ui_can_not = 1,
        ui_click_back = 2,
        ui_click_next = 3,
        ui_coin = 4,
        ui_winning = 5,
        ui_defeat = 6,
        ui_upgrade_upgrade = 7,
        ui_upgrade_reset = 8,
        ui_star_1 = 9,
        ui_star_2 = 10,
        ui_star_3 = 11,
        battle_new_wave = 12,
        battle_start = 13,
        battle_last_wave = 14,
        heart = 15,
        stone_crack = 16,
        explosion = 17,
        explosion_mine_on_road = 18,
        explosion_poison = 19,
        skill_freeze = 20,
        skill_lord_fire = 21,
        skill_soldier = 22,
        skill_poison = 23,
        touch_tower_pos = 24,
        tower_build = 25,
        tower_sell = 26,
        tower_upgrade = 27,
        attack_archer = 28,
        attack_cannonner = 29,
        attack_gunmen = 30,
        attack_thunder = 31,
        attack_magic = 32,
        attack_rocket_laucher = 33,
        attack_soldier = 34,
        attack_soldier1 = 35,
        attack_soldier2 = 36,
        attack_poison = 37,
        soldier_no_fair = 38,
    }

    public class SOUND_IN_GAME_ELEMENT
    {
        public SOUND_IN_GAME eSound;
        public AudioClip? auSound;
    }

    public static TheSound? Instance;

    public AudioSource? m_AudioSource;
    public List<SOUND_IN_GAME_ELEMENT> LIST_SOUND_IN_GAME = [];
    public int _rand;

    public bool Mute
    {
        get => m_AudioSource?.Mute ?? false;
        set
        {
            // The choice is stored even when there is no source yet; only the live mute needs one.
            if (m_AudioSource is not null)
            {
                m_AudioSource.Mute = value;
            }

            StoredSettings.SetString("sound", value ? "mute" : "no");
            StoredSettings.Save();
        }
    }

    /// <summary>One element per identifier, in order; each clip is the resource "Audio/" + its name.</summary>
    public static List<SOUND_IN_GAME_ELEMENT> BuildTable()
    {
        var list = new List<SOUND_IN_GAME_ELEMENT>();
        foreach (var s in Enum.GetValues<SOUND_IN_GAME>())
        {
            list.Add(new SOUND_IN_GAME_ELEMENT { eSound = s, auSound = AudioClips.Load(s.ToString()) });
        }

        return list;
    }

    /// <summary>Plays the effect once, overlapping whatever plays already.</summary>
    public void PlaySoundInGame(SOUND_IN_GAME _sound)
    {
        if (m_AudioSource is null)
        {
            return;
        }

        // The position in the list decides the clip, not eSound: battle_start is 13 and plays
        // element 13. A list filled by hand must keep the enum's order; a short list or a null
        // clip plays nothing.
        var index = (int)_sound;
        if (index >= 0 && index < LIST_SOUND_IN_GAME.Count && LIST_SOUND_IN_GAME[index].auSound is { } clip)
        {
            AudioClips.ReportIfSilent(clip);
            m_AudioSource.PlayOneShot(clip);
        }
    }

    public void PlaySound(AudioClip? _clip)
    {
        if (m_AudioSource is not null && _clip is not null)
        {
            AudioClips.ReportIfSilent(_clip);
            m_AudioSource.PlayOneShot(_clip);
        }
    }

    public void PlayerSoundSoldierAttack()
    {
        // Picks one of three attack sounds so repeated blows vary; any roll other than 0 or 1
        // plays attack_soldier2.
        _rand = RandomCenter.Instance.GetIntRange(0, 3);
        PlaySoundInGame(_rand switch
        {
            0 => SOUND_IN_GAME.attack_soldier,
            1 => SOUND_IN_GAME.attack_soldier1,
            _ => SOUND_IN_GAME.attack_soldier2,
        });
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
        if (LIST_SOUND_IN_GAME.Count == 0)
        {
            LIST_SOUND_IN_GAME = BuildTable();
        }
    }

    /// <summary>
    /// Runs after Awake has set the source, so the mute reaches it. Any stored value other than
    /// "mute" means sound on, and the setter writes the result back as "mute" or "no".
    /// </summary>
    protected override void Start() => Mute = StoredSettings.GetString("sound") == "mute";

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }
}

/// <summary>Audio resources "Audio/" + name. A clip that is not there plays as silence, with one log line naming it.</summary>
public static class AudioClips
{
    internal static readonly HashSet<string> Reported = [];

    /// <summary>
    /// An unregistered name gets a new empty clip instead of null, so callers can play the result
    /// without a check.
    /// </summary>
    public static AudioClip Load(string name) => Resources.Load<AudioClip>("Audio/" + name) ?? new AudioClip(name);

    /// <summary>Logs once per clip, the first time a clip without sound data (and none on its way) is played.</summary>
    public static void ReportIfSilent(AudioClip clip)
    {
        // Add comes last and returns false for a name already in the set, which gives one line per
        // name. A pending clip is not recorded, so it can still be reported later if it stays
        // silent.
        if (clip.IsSilent && !clip.Pending && Reported.Add(clip.Name))
        {
            Log.Warning("audio clip \"Audio/" + clip.Name + "\" is missing; it plays as silence");
        }
    }
}
