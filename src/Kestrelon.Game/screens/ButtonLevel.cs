using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// One level on the map: its number, the picture of its best mode with that mode's stars, and whether a
/// click starts it (through the Ready popup) or only logs "LOCKED". A new button starts locked.
/// </summary>
public class ButtonLevel : Behaviour
{
    public Text? txtText;
    public Button? buThis;
    public Image? imaRenderNomarl;
    public Image? imaRenderHard;
    public Image? imaRenderNightmate;
    public int iLevel;
    public int iStar = -1;
    public bool bLocked = true;
    public DIFFICUFT eDifficuft = DIFFICUFT.Normal;

    /// <summary>Stores the level's look and lock; in test mode nothing is locked.</summary>
    public void Init(int _level, int _star, DIFFICUFT _difficuft, bool _locked)
    {
        iLevel = _level;
        iStar = _star;
        eDifficuft = _difficuft;
        bLocked = _locked && !TheDataManager.THE_PLAYER_DATA.TESTING_MODE;
        SetLabel(_level + 1);
        SetImage();
    }

    /// <summary>Shows the picture of <see cref="iStar"/> in <see cref="eDifficuft"/>; a level without a result shows the unwon look and no number.</summary>
    public void SetImage()
    {
        var map = MainCode_LevelSelection.Instance;
        if (iStar < 0)
        {
            Show(imaRenderNomarl, map?.LIST_SPRITE_OF_BUTTON_LEVEL_NORMAL, 0);
            Show(imaRenderHard, null, -1);
            Show(imaRenderNightmate, null, -1);
            if (txtText is not null)
            {
                txtText.Content = "";
            }

            TintShownPicture();
            return;
        }

        Show(imaRenderNomarl, map?.LIST_SPRITE_OF_BUTTON_LEVEL_NORMAL, eDifficuft == DIFFICUFT.Normal ? iStar : -1);
        Show(imaRenderHard, map?.LIST_SPRITE_OF_BUTTON_LEVEL_HARD, eDifficuft == DIFFICUFT.Hard ? iStar : -1);
        Show(imaRenderNightmate, map?.LIST_SPRITE_OF_BUTTON_LEVEL_NIGHTMATE, eDifficuft == DIFFICUFT.Nightmate ? iStar : -1);
        TintShownPicture();
    }

    /// <summary>
    /// Makes a level that is not yet reachable: invisible and locked, or in test mode open with its
    /// number on its unchanged look.
    /// </summary>
    public void Hide(int _level)
    {
        iLevel = _level;
        if (TheDataManager.THE_PLAYER_DATA.TESTING_MODE)
        {
            bLocked = false;
            SetLabel(_level + 1);
            return;
        }

        Show(imaRenderNomarl, null, -1);
        Show(imaRenderHard, null, -1);
        Show(imaRenderNightmate, null, -1);
        if (txtText is not null)
        {
            txtText.Color = txtText.Color with { A = 0 };
        }
    }

    public void ButtonClick()
    {
        TheDataManager.THE_PLAYER_DATA.iCurrentLevel = iLevel;
        if (bLocked)
        {
            DebugLog.Log("LOCKED");
            return;
        }

        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.battle_start);
        ThePopupManager.Instance?.Show(ThePopupManager.POP_UP.Ready);
    }

    /// <summary>Which picture is on screen now (null when none is).</summary>
    public Image? ShownPicture =>
        imaRenderNomarl is { GameObject.ActiveSelf: true } ? imaRenderNomarl
        : imaRenderHard is { GameObject.ActiveSelf: true } ? imaRenderHard
        : imaRenderNightmate is { GameObject.ActiveSelf: true } ? imaRenderNightmate
        : null;

    protected override void Awake()
    {
        buThis = GameObject.GetComponent<Button>();
        buThis?.OnClick.AddListener(ButtonClick);
    }

    /// <summary>Hover and press tint the picture on screen (the button's own image is a clear hit area).</summary>
    private void TintShownPicture()
    {
        if (buThis is not null && ShownPicture is { } shown)
        {
            buThis.TargetGraphic = shown;
        }
    }

    private void SetLabel(int number)
    {
        if (txtText is not null)
        {
            txtText.Content = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows the image with entry <paramref name="index"/> of the list, or hides it for a negative index.</summary>
    private static void Show(Image? image, List<Sprite>? list, int index)
    {
        if (image is null)
        {
            return;
        }

        image.GameObject.SetActive(index >= 0);
        if (index >= 0 && list is not null && index < list.Count)
        {
            image.Sprite = list[index];
        }
    }
}
