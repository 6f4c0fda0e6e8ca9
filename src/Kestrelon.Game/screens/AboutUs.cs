/*
 * Fills the about popup from the platform's game info and routes its two buttons through
 * SetButton, which tells them apart by reference. Resetting progress is handed to the Note popup,
 * and more games opens a link through the popup manager.
 */
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>About the game: logo, support address and website, more games, and the reset of all progress.</summary>
public class AboutUs : PopUp
{
    public Button? buResetGame;
    public Button? buMoreGame;
    public Image? imgLogo;
    public Text? txtEmail;
    public Text? txtWebsite;

    /// <summary>The game's logo (editor content).</summary>
    public Sprite? sprLogoPNG;

    protected override void StartWiring()
    {
        buResetGame?.OnClick.AddListener(() => SetButton(buResetGame));
        buMoreGame?.OnClick.AddListener(() => SetButton(buMoreGame));
        var info = ThePlatformManager.Instance?.GAME_INFO;
        // Without a logo sprite the image keeps what it already shows.
        if (imgLogo is not null && sprLogoPNG is not null)
        {
            imgLogo.Sprite = sprLogoPNG;
        }

        if (txtEmail is not null)
        {
            // Missing game info leaves the bare "Email: " label, while the website text below
            // becomes empty.
            txtEmail.Content = "Email: " + (info?.strEmailUser ?? string.Empty);
        }

        if (txtWebsite is not null)
        {
            txtWebsite.Content = info?.strWebsite ?? string.Empty;
        }
    }

    public override void SetButton(object _bu)
    {
        base.SetButton(_bu);
        if (ReferenceEquals(_bu, buResetGame))
        {
            // Note is shown first and then told which question to present; nothing is reset in
            // this method.
            ThePopupManager.Instance?.Show(ThePopupManager.POP_UP.Note);
            Note.Instance?.ShowPopupNote(Note.NOTE.ResetGame);
        }
        else if (ReferenceEquals(_bu, buMoreGame))
        {
            ThePopupManager.Instance?.OpenLink(ThePlatformManager.Instance?.GAME_INFO?.strLinkMoreGame ?? string.Empty);
        }
    }
}
