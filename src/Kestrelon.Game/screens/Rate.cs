/*
 * Walks the player through a small state machine held in eTyle. Each show resets it to the first
 * page through OnShown, and both buttons report to SetButton, which reads the current page to
 * decide what yes or no means. The first page only moves on to one of the other two, while an
 * answer on either of those performs its action, if any, and hides the popup.
 */
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// The rating dialog in three pages: "enjoying?" leads to a store rating (yes) or a feedback e-mail (no).
/// It starts on its first page each time it is shown.
/// </summary>
public class Rate : PopUp
{
    public enum TYLE
    {
        EnjoyingThisGame = 0,
        WouldYouMindGivingUsSomeFeedback = 1,
        HowAboutARating = 2,
    }

    public Button? buYes;
    public Button? buNot;
    public Text? txtContent;

    /// <summary>
    /// Written only by SetPage, so the stored page and the texts on screen change together.
    /// </summary>
    public TYLE eTyle { get; private set; }

    /// <summary>The page's question and its two button labels.</summary>
    public static (string Text, string Yes, string No) PageOf(TYLE _page) => _page switch
    {
        TYLE.WouldYouMindGivingUsSomeFeedback => ("Would you mind giving us some feedback?", "OK, SURE", "NO, THANKS"),
        TYLE.HowAboutARating => ("How about a rating on store, then?", "OK, SURE", "NO, THANKS"),
        _ => ("Enjoying this game?", "YES", "NO REALLY"),
    };

    protected override void StartWiring()
    {
        buYes?.OnClick.AddListener(() => SetButton(buYes));
        buNot?.OnClick.AddListener(() => SetButton(buNot));
    }

    protected override void OnShown() => SetPage(TYLE.EnjoyingThisGame);

    public override void SetButton(object _bu)
    {
        base.SetButton(_bu);
        var yes = ReferenceEquals(_bu, buYes);
        // Other buttons get no further than the base handler; without this exit they would count
        // as a "no" below.
        if (!yes && !ReferenceEquals(_bu, buNot))
        {
            return;
        }

        var popups = ThePopupManager.Instance;
        switch (eTyle)
        {
            case TYLE.EnjoyingThisGame:
                SetPage(yes ? TYLE.HowAboutARating : TYLE.WouldYouMindGivingUsSomeFeedback);
                // Returning here skips the Hide at the end, which keeps the dialog open for its
                // second page.
                return;
            case TYLE.WouldYouMindGivingUsSomeFeedback:
                if (yes)
                {
                    popups?.SentBugEmail();
                }

                break;
            case TYLE.HowAboutARating:
                if (yes)
                {
                    // Records the press on yes and saves it before the store link is opened.
                    StoredSettings.SetString("like", "done");
                    StoredSettings.Save();
                    popups?.OpenLink(ThePlatformManager.Instance?.GAME_INFO?.strLinkLike ?? string.Empty);
                }

                break;
        }

        // Reached from both later pages, whichever answer was given.
        popups?.Hide(ePopUp);
    }

    public void SetPage(TYLE _page)
    {
        eTyle = _page;
        var (text, yesLabel, noLabel) = PageOf(_page);
        if (txtContent is not null)
        {
            txtContent.Content = text;
        }

        WriteLabel(buYes, yesLabel);
        WriteLabel(buNot, noLabel);
    }

    private static void WriteLabel(Button? button, string label)
    {
        if (button?.GameObject.GetComponentInChildren<Text>(includeInactive: true) is { } text)
        {
            text.Content = label;
        }
    }
}
