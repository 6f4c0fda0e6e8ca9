/*
 * Routes a dozen buttons through one handler, SetButton, which compares the pressed button by
 * reference and switches sound, opens another popup or link, or loads a scene. The mute state
 * lives in the music and sound managers, not here, so RefreshLabels reads it back from them after
 * each switch and at each show. OnShown also adapts the title and the replay button to whether a
 * level is behind the popup. StartWiring connects just the buttons listed by Buttons.
 */
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// The settings popup: music and sound switches, about, bug report, links, and the way out of a level
/// (menu, level map, replay). Opened over a level it pauses it, through the overlay's popup handlers.
/// </summary>
public class Setting : PopUp
{
    public static readonly Color ON = Color.White;
    public static readonly Color OFF = Color.Grey;

    public Button? buMusic;
    public Button? buSound;
    public Button? buInfo;
    public Button? buBugReport;
    public Button? buFacebook;
    public Button? buMenu;
    public Button? buShop;
    public Button? buReplay;
    public Button? buLevelSelection;
    public Button? buTutorial;
    public Button? buRateUs;
    public Button? btContactUS;

    public Text? txtMusic;
    public Text? txtSound;
    public Text? txtReplay;

    /// <summary>"PAUSED" over a level, "SETTINGS" elsewhere.</summary>
    public Text? txtTitle;

    /// <summary>
    /// Buttons missing from the layout are null and skipped, so the popup works with only some of
    /// them present.
    /// </summary>
    protected override void StartWiring()
    {
        foreach (var b in Buttons())
        {
            if (b is not null)
            {
                b.OnClick.AddListener(() => SetButton(b));
            }
        }
    }

    /// <summary>
    /// Comparing references means a button acts only if its field is set and has a branch here. The
    /// base handler runs first for each press.
    /// </summary>
    public override void SetButton(object _bu)
    {
        base.SetButton(_bu);
        var popups = ThePopupManager.Instance;
        var info = ThePlatformManager.Instance?.GAME_INFO;
        if (ReferenceEquals(_bu, buMusic))
        {
            if (TheMusic.Instance is { } music)
            {
                // Flips the manager's own flag; without a manager nothing changes, and the labels
                // are still redrawn.
                music.Mute = !music.Mute;
            }

            RefreshLabels();
        }
        else if (ReferenceEquals(_bu, buSound))
        {
            if (TheSound.Instance is { } sound)
            {
                sound.Mute = !sound.Mute;
            }

            RefreshLabels();
        }
        else if (ReferenceEquals(_bu, buInfo))
        {
            popups?.Show(ThePopupManager.POP_UP.AboutUs);
        }
        else if (ReferenceEquals(_bu, buBugReport))
        {
            popups?.SentBugEmail();
        }
        else if (ReferenceEquals(_bu, buFacebook))
        {
            popups?.OpenLink(info?.strFacebook ?? string.Empty);
        }
        else if (ReferenceEquals(_bu, buMenu))
        {
            popups?.SCENE_MANAGER.LoadScene(SCENE.Menu, true);
        }
        else if (ReferenceEquals(_bu, buShop))
        {
            Note.OpenShop(Note.ShopPanel.PowerUps);
        }
        else if (ReferenceEquals(_bu, buReplay))
        {
            // The button stays pressable outside a level and is only drawn grey there, so this
            // test is what stops a replay from the menu or the level map.
            if (popups is not null && popups.SCENE_MANAGER.isLoadingScene(SCENE.Gameplay))
            {
                popups.SCENE_MANAGER.LoadScene(SCENE.Gameplay, false);
            }
        }
        else if (ReferenceEquals(_bu, buLevelSelection))
        {
            popups?.SCENE_MANAGER.LoadScene(SCENE.LevelSelection, true);
        }
        else if (ReferenceEquals(_bu, buTutorial))
        {
            popups?.Show(ThePopupManager.POP_UP.Tutorial);
        }
        else if (ReferenceEquals(_bu, buRateUs))
        {
            popups?.OpenLink(info?.strLinkLike ?? string.Empty);
        }
        else if (ReferenceEquals(_bu, btContactUS))
        {
            DepositInfoUI.SendServiceEmail();
        }
    }

    protected override void OnShown()
    {
        RefreshLabels();
        // The same test that guards replay in SetButton, so the button looks active exactly when a
        // press would restart the level.
        var inLevel = ThePopupManager.Instance?.SCENE_MANAGER.isLoadingScene(SCENE.Gameplay) ?? false;
        if (txtTitle is not null)
        {
            txtTitle.Content = inLevel ? "PAUSED" : "SETTINGS";
        }

        ButtonTint.Apply(buReplay, inLevel ? Color.White : Color.Grey);
        if (txtReplay is not null)
        {
            // Outside a level the label stays white but fades to 0.8 alpha, while the button
            // behind it turns grey.
            txtReplay.Color = inLevel ? Color.White : Color.White.WithAlpha(0.8f);
        }
    }

    /// <summary>
    /// Hides the ad banner whenever the popup closes, with or without a level behind it.
    /// </summary>
    protected override void OnHidden() => TheAdsManager.Instance?.HideBanner();

    /// <summary>"MUSIC ON"/"MUSIC OFF" and "SOUND ON"/"SOUND OFF", each on a white or grey button.</summary>
    public void RefreshLabels()
    {
        // Mute is the opposite of what the label says, hence the negation. A missing manager
        // counts as not muted: null becomes false, then true, giving "MUSIC ON" on a white button.
        var musicOn = !(TheMusic.Instance?.Mute ?? false);
        var soundOn = !(TheSound.Instance?.Mute ?? false);
        if (txtMusic is not null)
        {
            txtMusic.Content = musicOn ? "MUSIC ON" : "MUSIC OFF";
        }

        if (txtSound is not null)
        {
            txtSound.Content = soundOn ? "SOUND ON" : "SOUND OFF";
        }

        ButtonTint.Apply(buMusic, musicOn ? ON : OFF);
        ButtonTint.Apply(buSound, soundOn ? ON : OFF);
    }

    /// <summary>
    /// The source for StartWiring: a new button needs an entry here to get its listener, as well as
    /// a branch in SetButton.
    /// </summary>
    private Button?[] Buttons() => [buMusic, buSound, buInfo, buBugReport, buFacebook, buMenu, buShop, buReplay, buLevelSelection, buTutorial, buRateUs, btContactUS];
}
