/*
 * Shows one message at a time, chosen by the static eNote, and acts on it when the popup is
 * confirmed or hidden. ShowPopupNote stores the kind and writes the label but does not activate
 * the popup; OnShown writes the text again from the same static state. SetButton carries out what
 * OK means for the kind and then hides the note, which brings control to OnHidden, where the free
 * gems are credited.
 */
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>The one message popup: a kind of note and, for free text, its text.</summary>
public class Note : PopUp
{
    public enum NOTE
    {
        NotEnoughtCoin = 0,
        NotEnoughtGem = 1,
        WatchAdsToGetFreeGem = 2,
        GetFreeGem = 3,
        Need3StarToUnlock = 4,
        RewardedVideo = 5,
        ResetGame = 6,
        TowerIsReady = 7,
        /// <summary>
        /// WriteText ignores values above this one, so a kind numbered higher would leave the
        /// previous text on the label.
        /// </summary>
        AddContent = 8,
    }

    public static Note? Instance;
    public static NOTE eNote;
    public static string m_strContent = string.Empty;

    public Button? buOk;

    /// <summary>The content label.</summary>
    public Text? m_txtContent;

    /// <summary>The text the content label shows.</summary>
    public string txtContent { get; private set; } = string.Empty;

    /// <summary>
    /// Depends on its arguments alone except for AddContent, which reads m_strContent; that field
    /// must be set before the text is written.
    /// </summary>
    public static string TextOf(NOTE _note, int gemFromWatchingAds) => _note switch
    {
        NOTE.NotEnoughtCoin => "Woop! Not enghout coin! \n Do you wan't more?",
        NOTE.NotEnoughtGem => "Woop! Not enghout gem! \n Do you wan't more?",
        NOTE.WatchAdsToGetFreeGem => "Watch Ads to get +" + gemFromWatchingAds + " GEMS now!",
        NOTE.GetFreeGem => "Perfect! You get " + gemFromWatchingAds + " GEMS!",
        NOTE.Need3StarToUnlock => "Need 3 stars to unlock !",
        NOTE.RewardedVideo => "Congratulations, you got the gift!",
        NOTE.ResetGame => "You will lose all data. \n Are you sure?",
        NOTE.TowerIsReady => "This Tower is ready to use!",
        NOTE.AddContent => m_strContent,
        _ => string.Empty,
    };

    public void ShowPopupNote(NOTE _note)
    {
        eNote = _note;
        WriteText();
    }

    public void ShowPopupNote(string _content)
    {
        eNote = NOTE.AddContent;
        m_strContent = _content;
        WriteText();
    }

    public override void SetButton(object _bu)
    {
        base.SetButton(_bu);
        // The close button ends here, already handled by the base call, so closing a ResetGame
        // note resets nothing.
        if (buOk is null || !ReferenceEquals(_bu, buOk))
        {
            return;
        }

        switch (eNote)
        {
            case NOTE.NotEnoughtCoin:
                OpenShop(ShopPanel.Coins);
                break;
            case NOTE.NotEnoughtGem:
                OpenShop(ShopPanel.Gems);
                break;
            case NOTE.ResetGame:
                TheDataManager.Instance?.ResetGame();
                break;
            case NOTE.RewardedVideo:
                ThePopupManager.Instance?.Hide(ThePopupManager.POP_UP.RewardedVideo);
                break;
        }

        // Reached for every kind after OK; those without a case above are simply closed.
        ThePopupManager.Instance?.Hide(ThePopupManager.POP_UP.Note);
    }

    /// <summary>Which shop panel a "not enough" note or the settings' shop button asks for.</summary>
    public enum ShopPanel
    {
        Coins,
        Gems,
        PowerUps,
    }

    /// <summary>Set by the shop when it exists: switches the shown shop to a panel.</summary>
    public static Action<ShopPanel>? ShopRequested;

    /// <summary>Shows the shop popup, then asks it for the panel.</summary>
    public static void OpenShop(ShopPanel _panel)
    {
        // Show comes first because it may have to build the shop, which is what sets
        // ShopRequested. With no handler set, the shop opens without a panel being chosen.
        ThePopupManager.Instance?.Show(ThePopupManager.POP_UP.Shop);
        ShopRequested?.Invoke(_panel);
    }

    protected override void Awake()
    {
        SceneSingleton.Claim(ref Instance, this);
    }

    protected override void StartWiring() => buOk?.OnClick.AddListener(() => SetButton(buOk));

    protected override void OnShown() => WriteText();

    protected override void OnHidden()
    {
        // The gift is paid on hiding, so OK and the close button both grant it. eNote must still
        // be GetFreeGem at that moment: switching the kind while the note is open loses the gems.
        if (eNote == NOTE.GetFreeGem && TheDataManager.Instance is { } manager)
        {
            TheDataManager.THE_PLAYER_DATA.GEM = ThePlayerData.Plus(TheDataManager.THE_PLAYER_DATA.GEM, manager.iGemFormWatchingAds);
        }

        TheEventManager.PostGameEvent_OnUpdateBoardInfo();
    }

    private void WriteText()
    {
        if (eNote > NOTE.AddContent)
        {
            return;
        }

        // The 50 only fills the message when there is no data manager; OnHidden credits nothing in
        // that case.
        txtContent = TextOf(eNote, TheDataManager.Instance?.iGemFormWatchingAds ?? 50);
        if (m_txtContent is not null)
        {
            m_txtContent.Content = txtContent;
        }
    }
}
