/*
 * Prepares the start of a level: OnShown fills in the level's texts and map, reads the stars
 * earned per mode and selects Normal. SetButton routes the mode buttons to ChooseMode, which
 * checks the stars cached by OnShown, marks the chosen button and draws that mode's stars. The
 * choice reaches the level through the player data, since Play loads the Gameplay scene without
 * passing a mode. The star fields must therefore be filled before any mode is chosen.
 */
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// The level-start popup: the level's title, a tip and its map, the three modes (Hard after 3 Normal
/// stars, Nightmate after 3 Hard stars, unless in test mode) with the chosen mode's stars, and Play.
/// </summary>
public class Ready : PopUp
{
    public Text? txtTitle;
    public Text? txtTip;
    public Text? txtName;
    public Image? imaMapIcon;
    public Button? buMode_Normal;
    public Button? buMode_Hard;
    public Button? buMore_Nightmate;
    public Button? buPlay;
    public List<Image> LIST_IMAGE_STAR = [];
    public Sprite? sprStar_Empty;
    public Sprite? sprStar_Normal;
    public Sprite? sprStar_Hard;
    public Sprite? sprStar_Nightmate;
    public Sprite? sprChosenButton;
    public Sprite? sprNormalButton;

    public static readonly Color GREY = new(0.45f, 0.45f, 0.5f);

    /// <summary>
    /// Stars of the current level per mode, cached by OnShown. The starting -1 means not read yet:
    /// it fails the 3-star test, so Hard and Nightmate stay locked outside test mode, and it draws
    /// no earned stars.
    /// </summary>
    private int starNormal = -1;
    private int starHard = -1;
    private int starNightmate = -1;

    /// <summary>The mode that Play starts.</summary>
    public DIFFICUFT eChosen { get; private set; } = DIFFICUFT.Normal;

    /// <summary>
    /// Chooses a mode. One whose previous mode lacks 3 stars shows the "Need 3 stars" note and keeps the
    /// choice as it was (false); test mode allows every mode.
    /// </summary>
    public bool ChooseMode(DIFFICUFT _mode)
    {
        var data = TheDataManager.THE_PLAYER_DATA;
        // The switch binds tighter than the "or", so test mode skips it entirely. Each mode looks
        // at the one before it: with 3 Normal stars and 2 Hard stars, Hard is allowed and
        // Nightmate is not.
        var allowed = data.TESTING_MODE || _mode switch
        {
            DIFFICUFT.Hard => starNormal == 3,
            DIFFICUFT.Nightmate => starHard == 3,
            _ => true,
        };
        if (!allowed)
        {
            ThePopupManager.Instance?.Show(ThePopupManager.POP_UP.Note);
            Note.Instance?.ShowPopupNote(Note.NOTE.Need3StarToUnlock);
            // Leaving before anything is written keeps the chosen mode, the button sprites and the
            // stars as they were.
            return false;
        }

        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_next);
        eChosen = _mode;
        SetSprite(buMode_Normal, _mode == DIFFICUFT.Normal);
        SetSprite(buMode_Hard, _mode == DIFFICUFT.Hard);
        SetSprite(buMore_Nightmate, _mode == DIFFICUFT.Nightmate);
        // LoadScene is given no mode, so the choice has to be stored here before Play is pressed.
        data.GAME_DIFFICUFT = _mode;
        var (stars, sprite) = _mode switch
        {
            DIFFICUFT.Hard => (starHard, sprStar_Hard),
            DIFFICUFT.Nightmate => (starNightmate, sprStar_Nightmate),
            _ => (starNormal, sprStar_Normal),
        };
        for (var i = 0; i < LIST_IMAGE_STAR.Count; i++)
        {
            // With 2 stars, images 0 and 1 get the mode's sprite and image 2 the empty one; with 0
            // or -1 all are empty.
            LIST_IMAGE_STAR[i].Sprite = i < stars ? sprite : sprStar_Empty;
        }

        return true;
    }

    public override void SetButton(object _bu)
    {
        base.SetButton(_bu);
        if (ReferenceEquals(_bu, buMode_Normal))
        {
            ChooseMode(DIFFICUFT.Normal);
        }
        else if (ReferenceEquals(_bu, buMode_Hard))
        {
            ChooseMode(DIFFICUFT.Hard);
        }
        else if (ReferenceEquals(_bu, buMore_Nightmate))
        {
            ChooseMode(DIFFICUFT.Nightmate);
        }
        else if (ReferenceEquals(_bu, buPlay))
        {
            ThePopupManager.Instance?.SCENE_MANAGER.LoadScene(SCENE.Gameplay, false);
        }
    }

    protected override void StartWiring()
    {
        foreach (var b in new[] { buMode_Normal, buMode_Hard, buMore_Nightmate, buPlay })
        {
            if (b is not null)
            {
                b.OnClick.AddListener(() => SetButton(b));
            }
        }
    }

    protected override void OnShown()
    {
        var data = TheDataManager.THE_PLAYER_DATA;
        var level = data.iCurrentLevel;
        if (txtTitle is not null)
        {
            // iCurrentLevel counts from 0 and the title from 1, so level 0 reads "LEVEL 1".
            txtTitle.Content = "LEVEL " + (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        if (txtTip is not null)
        {
            txtTip.Content = TheDataManager.Instance?.TIP_MANAGER.GetRandomTips() ?? "";
        }

        if (txtName is not null)
        {
            // The library is asked with the number counted from 1, unlike the map icon and star
            // lookups below, which take the index from 0.
            txtName.Content = LevelLibrary.Current?.Get(level + 1)?.strName ?? "";
        }

        if (imaMapIcon is not null)
        {
            imaMapIcon.Sprite = MainCode_LevelSelection.Instance?.GetSpriteIconMap(level);
            // Switched off when no icon is found, so the image does not draw without a sprite.
            imaMapIcon.Enabled = imaMapIcon.Sprite is not null;
        }

        // Read before the tinting and ChooseMode below, which both depend on these values;
        // otherwise they would show the stars of the level opened before.
        starNormal = data.GetStar(level, DIFFICUFT.Normal);
        starHard = data.GetStar(level, DIFFICUFT.Hard);
        starNightmate = data.GetStar(level, DIFFICUFT.Nightmate);
        Tint(buMode_Normal, true);
        Tint(buMode_Hard, starNormal == 3);
        Tint(buMore_Nightmate, starHard == 3);
        // Normal has no star condition, so this call succeeds each time and resets the buttons,
        // the stars and the stored mode. It also plays the click sound.
        ChooseMode(DIFFICUFT.Normal);
    }

    private static void Tint(Button? button, bool open)
    {
        if (button?.TargetGraphic is { } g)
        {
            g.Color = open ? Color.White : GREY;
        }
    }

    /// <summary>
    /// Changes only the sprite, so the white or grey colour set by Tint stays. A button whose
    /// target graphic is not an Image is left alone.
    /// </summary>
    private void SetSprite(Button? button, bool chosen)
    {
        if (button?.TargetGraphic is Image image)
        {
            image.Sprite = chosen ? sprChosenButton : sprNormalButton;
        }
    }
}
