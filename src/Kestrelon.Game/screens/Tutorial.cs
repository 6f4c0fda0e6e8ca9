/*
 * Pages through a list of pictures, with an optional caption and a page counter for the current
 * one. PopUp runs StartWiring once, on the first show, and OnShown on each show, so the pictures
 * are loaded before ShowPicture needs them and the tutorial reopens at its first page. Clicks
 * arrive in SetButton, which works out the wrapped index and leaves ShowPicture to store and draw
 * it.
 */
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>Pictures that explain the game, turned with left and right, wrapping at both ends.</summary>
public class Tutorial : PopUp
{
    public Button? buLeft;
    public Button? buRight;
    public Image? imgPicture;
    public Text? txtCaption;
    public Text? txtPage;

    public List<Sprite> LIST_SPRITE = [];

    /// <summary>One line under each picture, in the same order (optional).</summary>
    public List<string> LIST_CAPTION = [];

    /// <summary>Draws the pictures the first time the tutorial is shown, when LIST_SPRITE is still empty.</summary>
    public Func<List<Sprite>>? PictureSource;

    public int iCurrentPicture { get; private set; }

    protected override void StartWiring()
    {
        // Pictures already in LIST_SPRITE win; PictureSource is then not called.
        if (LIST_SPRITE.Count == 0 && PictureSource is not null)
        {
            LIST_SPRITE.AddRange(PictureSource());
        }

        buLeft?.OnClick.AddListener(() => SetButton(buLeft));
        buRight?.OnClick.AddListener(() => SetButton(buRight));
    }

    protected override void OnShown() => ShowPicture(0);

    public override void SetButton(object _bu)
    {
        base.SetButton(_bu);
        // With no pictures the left wrap would give index -1, so the arrows do nothing; the base
        // call has already handled closing.
        if (LIST_SPRITE.Count == 0)
        {
            return;
        }

        if (ReferenceEquals(_bu, buLeft))
        {
            TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_back);
            // With 5 pictures, left from index 0 goes to 4, and right from index 4 goes to 0.
            ShowPicture(iCurrentPicture == 0 ? LIST_SPRITE.Count - 1 : iCurrentPicture - 1);
        }
        else if (ReferenceEquals(_bu, buRight))
        {
            TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_next);
            ShowPicture(iCurrentPicture == LIST_SPRITE.Count - 1 ? 0 : iCurrentPicture + 1);
        }
    }

    private void ShowPicture(int _index)
    {
        iCurrentPicture = _index;
        if (imgPicture is not null && _index < LIST_SPRITE.Count)
        {
            imgPicture.Sprite = LIST_SPRITE[_index];
        }

        if (txtCaption is not null)
        {
            // Captions may be fewer than pictures; a page without one clears the previous page's
            // text.
            txtCaption.Content = _index < LIST_CAPTION.Count ? LIST_CAPTION[_index] : string.Empty;
        }

        if (txtPage is not null)
        {
            txtPage.Content = (_index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + LIST_SPRITE.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
