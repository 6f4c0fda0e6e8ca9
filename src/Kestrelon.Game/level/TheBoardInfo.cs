/*
 * Shows one figure, chosen by eBoardInfo, from the player's record or the running level. Enabling
 * the board fills it at once and subscribes UpdateBoard to the shared update event; disabling
 * unsubscribes it, so it follows posted changes only while enabled. On a gem board, Awake also
 * wires a button whose click goes through SetButton to the shop's gem panel.
 */
using System.Globalization;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>A number board (gems, coins, stars) that refreshes on every board update; the gem board opens the shop.</summary>
public class TheBoardInfo : Behaviour, IButton
{
    public Text? txtValue;
    public BOARD_INFO eBoardInfo;
    public Button? buButton;

    protected override void Awake()
    {
        txtValue ??= GetComponentInChildren<Text>(true);
        if (eBoardInfo == BOARD_INFO.GemBoard)
        {
            buButton ??= GetComponent<Button>();
            var bu = buButton;
            // SetButton compares the captured button with the field, so a click does nothing once
            // buButton has been pointed at another button.
            bu?.OnClick.AddListener(() => SetButton(bu));
        }
    }

    protected override void OnEnable()
    {
        // Updates posted while the board was disabled were missed, so the text is brought up to
        // date first.
        UpdateBoard();
        TheEventManager.OnUpdateBoardInfo += UpdateBoard;
    }

    protected override void OnDisable() => TheEventManager.OnUpdateBoardInfo -= UpdateBoard;

    public void SetButton(Button _bu)
    {
        if (_bu is not null && ReferenceEquals(_bu, buButton))
        {
            ThePopupManager.Instance?.Show(ThePopupManager.POP_UP.Shop);
            Shop.Instane?.ShowPanel(Shop.PANEL.Gems);
        }
    }

    public void UpdateBoard()
    {
        if (txtValue is null)
        {
            return;
        }

        var data = TheDataManager.THE_PLAYER_DATA;
        var upgrades = TheDataManager.Instance?.UPGRADE_DATA_MANAGER;
        // Null means leave the text alone, as for a coin board with no level running. The upgrade
        // boards join the stars used and the total, so 3 used of 12 reads "3/12".
        string? text = eBoardInfo switch
        {
            BOARD_INFO.GemBoard => N(data.GEM),
            BOARD_INFO.CoinBoard => TheLevel.Instance is { } level ? N(level.iOriginalCoin) : null,
            BOARD_INFO.StarToUpgradeBoard_Normal => N(upgrades?.GetTotalStarWasUsed(STAR_TYPE.white) ?? 0) + "/" + N(data.GetTotalStar(DIFFICUFT.Normal)),
            BOARD_INFO.StarToUpgradeBoard_Hard => N(upgrades?.GetTotalStarWasUsed(STAR_TYPE.blue) ?? 0) + "/" + N(data.GetTotalStar(DIFFICUFT.Hard)),
            BOARD_INFO.StarToUpgradeBoard_Nightmate => N(upgrades?.GetTotalStarWasUsed(STAR_TYPE.yellow) ?? 0) + "/" + N(data.GetTotalStar(DIFFICUFT.Nightmate)),
            BOARD_INFO.TotalStarBoard_Normal => N(data.GetTotalStar(DIFFICUFT.Normal)),
            BOARD_INFO.TotalStarBoard_Hard => N(data.GetTotalStar(DIFFICUFT.Hard)),
            BOARD_INFO.TotalStarBoard_Nightmate => N(data.GetTotalStar(DIFFICUFT.Nightmate)),
            _ => null,
        };
        if (text is not null)
        {
            txtValue.Content = text;
        }
    }

    private static string N(int i) => NumberText.Of(i);
}
