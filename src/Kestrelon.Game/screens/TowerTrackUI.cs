using Kestrelon.Engine.UI;
using SHOP;

namespace Kestrelon.Game;

/// <summary>A row offering a tower kind: its info, its buy button and, once unlocked, the ready mask.</summary>
public class TowerTrackUI
{
    public TOWER eTower;
    public Transform? tranTrack;
    public Text? txtName;
    public Text? txtContent;
    public Button? buContent;
    public Button? buBuy;
    public Text? txtPrice;
    public SellingTowerData? thisSellingTowerData;
    public TowerData? thisTowerData;
    public GameObject? imaReadyMask;

    public void Init(TowerUIManager _manager)
    {
        txtName = ShopRow.Text(tranTrack, "Text_Name");
        txtContent = ShopRow.Text(tranTrack, "Text_Content");
        buContent = ShopRow.Button(tranTrack, "Button_ShowInfo");
        buBuy = ShopRow.Button(tranTrack, "ButtonBuy");
        txtPrice = buBuy?.GameObject.GetComponentInChildren<Text>(true);
        thisSellingTowerData = TheDataManager.Instance?.SELLING_TOWER_MANAGER.Get(eTower);
        thisTowerData = TheDataManager.Instance?.TOWER_DATA_MANAGER.Get(eTower);
        if (thisTowerData is null)
        {
            DebugLog.Log("thisTowerData==null");
        }

        if (thisSellingTowerData is null)
        {
            DebugLog.Log("thisSellingTowerData==null");
        }

        if (thisSellingTowerData is null || thisTowerData is null)
        {
            return;
        }

        ShopRow.Write(txtName, thisSellingTowerData.strName);
        ShopRow.Write(txtContent, UnlockText(thisTowerData.iLevelToUnlock));
        buBuy?.OnClick.AddListener(() => _manager.Buy(this));
        buContent?.OnClick.AddListener(ShowInfo);
        Refresh();
    }

    /// <summary>The card's unlock line; a kind that unlocks at level 0 is open from the start, not "at level 0".</summary>
    public static string UnlockText(int levelToUnlock) =>
        levelToUnlock > 0 ? "UNLOCK AT LEVEL: " + NumberText.Of(levelToUnlock) : "UNLOCKED";

    /// <summary>The ready mask shows exactly while the kind is unlocked.</summary>
    public void Refresh() => imaReadyMask?.SetActive(thisTowerData is { IsUnlocked: true });

    public void ShowInfo()
    {
        if (thisSellingTowerData is null)
        {
            return;
        }

        ThePopupManager.Instance?.Show(ThePopupManager.POP_UP.Note);
        Note.Instance?.ShowPopupNote(thisSellingTowerData.GetInfo());
    }
}
