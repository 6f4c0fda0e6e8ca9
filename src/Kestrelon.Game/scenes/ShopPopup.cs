/*
 * Builds the whole shop popup and returns its Shop component with the managers' lists filled.
 * Build makes the tabs and their pages first, because the cards are then parented to those pages.
 * OfferCard, PowerUpRow and TowerCard each lay out one entry, and Build pairs the entry's
 * transform with the enum value it stands for in a track object. Names, amounts and prices are
 * mostly left blank, to be filled through those transforms, so the child names used here matter to
 * whoever looks them up. BuyingBoard adds the hidden payment question over the towers page.
 */
using System.Numerics;
using Kestrelon.Engine.UI;
using static Kestrelon.Game.UiKit;

namespace Kestrelon.Game;

/// <summary>
/// Lays out the shop popup: four tabs over four pages of offer cards and rows, the gem and coin boards,
/// and the board that asks how to pay for a tower.
/// </summary>
public static class ShopPopup
{
    private static readonly Color Card = Color.FromBytes(46, 62, 100);

    public static Shop Build(Transform parent)
    {
        var root = PopupRoot(parent, "Shop", Night, new Vector2(1600, 980), out var panel);
        var shop = root.AddComponent<Shop>();
        shop.ePopUp = ThePopupManager.POP_UP.Shop;
        Label(panel, "Title", new Vector2(0, 1), new Vector2(40, -60), new Vector2(400, 100), 72, TextAnchor.MiddleLeft).Content = "SHOP";
        // Tapping this board would open the shop, which is already open here, so that is turned
        // off. The coin board needs no such argument, as NumberBoard makes only gem boards
        // tappable.
        MetaUi.NumberBoard(panel, "GemBoard", new Vector2(1, 1), new Vector2(-160, -20), BOARD_INFO.GemBoard, MetaArt.Gem, 220, tapOpensShop: false);
        shop.objBoardCoin = MetaUi.NumberBoard(panel, "CoinBoard", new Vector2(1, 1), new Vector2(-400, -20), BOARD_INFO.CoinBoard, MetaArt.Coin, 220).GameObject;
        shop.buClose = RoundButton(panel, "Close", new Vector2(1, 1), new Vector2(-24, -20), "x", Orange, 100);

        (Shop.PANEL Panel, string Label)[] tabs = [(Shop.PANEL.Gems, "GEMS"), (Shop.PANEL.PowerUps, "POWER-UPS"), (Shop.PANEL.Coins, "COINS"), (Shop.PANEL.Towers, "TOWERS")];
        // The order of tabs fixes the page indices used below: 0 gems, 1 power-ups, 2 coins, 3
        // towers. Reordering the array without changing those indices would put cards on the wrong
        // pages.
        for (var i = 0; i < tabs.Length; i++)
        {
            var tab = TextButton(panel, "Tab_" + tabs[i].Panel, new Vector2(0, 1), new Vector2(200 + (i * 330), -230), tabs[i].Label, Color.White, 310);
            UiSkin.Recolour(tab, "blue");
            var page = new GameObject("Page_" + tabs[i].Panel, panel.Transform);
            page.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, 30), new Vector2(1520, 680), new Vector2(0.5f, 0));
            // Only the first page starts visible, so the gems tab is the opening one.
            page.SetActive(i == 0);
            shop.PANEL_MANAGER.MY_LIST.Add(new PanelElement { ePanel = tabs[i].Panel, buButton = tab, objPanel = page });
        }

        shop.buFreeGem = TextButton(panel, "FreeGem", new Vector2(1, 1), new Vector2(-200, -230), "FREE GEMS", Green, 260);

        // Reads the list just filled, so index and tab agree as long as MY_LIST was empty before
        // the loop.
        var pages = shop.PANEL_MANAGER.MY_LIST;
        foreach (var pack in Enum.GetValues<GEM_PACK>())
        {
            // The enum's number is the card's place in the grid, so values should run from 0
            // without gaps; a gap would leave a hole and a repeated number would stack two cards.
            var card = OfferCard(pages[0].objPanel!, pack.ToString(), (int)pack, 4, MetaArt.Gem, "Text_Gem");
            shop.GEMPACK_UI_MANAGER.Add(new GemTrackUI { eGemPack = pack, tranTrack = card.Transform });
        }

        foreach (var pack in Enum.GetValues<COIN_PACK>())
        {
            var card = OfferCard(pages[2].objPanel!, pack.ToString(), (int)pack, 3, MetaArt.Coin, "Text_Coin");
            // Finds the button by the name OfferCard gave it; renaming it there makes this lookup
            // return null and Build fail.
            MetaUi.Picture(card.Transform.Find("ButtonBuy")!.GameObject, "Gem", new Vector2(0, 0.5f), new Vector2(44, 0), 48, MetaArt.Gem);
            shop.COINPACK_UI_MANAGER.Add(new CoinTrackUI { eCoinPack = pack, tranTrack = card.Transform });
        }

        // Casts 0 to 4 to POWER_UP, so a value outside that range gets no row. Five rows also just
        // fit: the last starts at -10 - 4 * 134 = -546 and ends at -666 on a page 680 high.
        for (var i = 0; i < 5; i++)
        {
            var row = PowerUpRow(pages[1].objPanel!, (POWER_UP)i);
            shop.POWERUP_UI_MANAGER.Add(new PowerUpTrackUI { eSkill = (POWER_UP)i, tranTrack = row.Transform });
        }

        var towers = pages[3].objPanel!;
        for (var i = 0; i < CombatArt.BUILDABLE.Length; i++)
        {
            var kind = CombatArt.BUILDABLE[i];
            // Cards follow the order of BUILDABLE, not the enum's numbers, so the loop index
            // decides the place and kind decides the content.
            var card = TowerCard(towers, kind, i, out var mask);
            shop.TOWER_UI_MANAGER.MY_LIST.Add(new TowerTrackUI { eTower = kind, tranTrack = card.Transform, imaReadyMask = mask });
        }

        // Comes after the cards so that the board is the page's last child and lies over them when
        // shown.
        BuyingBoard(towers, shop.TOWER_UI_MANAGER.BUYING_POPUP);
        return shop;
    }

    /// <summary>A card in a grid of four per row: picture, name, amount and a buy button.</summary>
    private static GameObject OfferCard(GameObject page, string name, int index, int perRow, Kestrelon.Engine.Rendering.Sprite icon, string amountName)
    {
        var size = new Vector2(350, 310);
        // Centres each full row on the page. Four per row gives x = -570, -190, 190 and 570; three
        // gives -380, 0 and 380. The float 2f matters, since whole-number division would turn 1.5
        // into 1 and shift the row.
        var x = ((index % perRow) - ((perRow - 1) / 2f)) * (size.X + 30);
        // Whole-number division picks the row: with four per row, index 4 gives row 1 and y = -20
        // - 340 = -360.
        var y = -20 - ((index / perRow) * (size.Y + 30));
        var card = Panel(page, name, new Vector2(0.5f, 1), new Vector2(x, y), size, Card);
        // With the pivot on the top edge, y is where the card's top lies; the row arithmetic above
        // counts on that.
        card.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        MetaUi.Picture(card, "Icon", new Vector2(0.5f, 1), new Vector2(-80, -70), 90, icon);
        var amount = Label(card, amountName, new Vector2(0.5f, 1), new Vector2(-24, -70), new Vector2(200, 70), 52, TextAnchor.MiddleLeft);
        // A left pivot makes the amount start at a fixed point beside the icon, whatever its
        // length. The caller chooses the label's name, which differs between gem and coin cards.
        amount.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(0, 0.5f);
        Label(card, "Text_Name", new Vector2(0.5f, 1), new Vector2(0, -150), new Vector2(330, 60), 34, TextAnchor.MiddleCenter);
        var buy = TextButton(card, "ButtonBuy", new Vector2(0.5f, 0), new Vector2(0, 24), "", Color.White, 260);
        UiSkin.Recolour(buy, "green");
        return card;
    }

    private static GameObject PowerUpRow(GameObject page, POWER_UP skill)
    {
        // The enum's number sets the height on the page: rows are 120 high and 134 apart, leaving
        // 14 between them.
        var row = Panel(page, "PowerUp_" + skill, new Vector2(0.5f, 1), new Vector2(0, -10 - ((int)skill * 134)), new Vector2(1480, 120), Card);
        row.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        // The picture key is built from the enum member's name, so renaming a member changes which
        // picture is asked for.
        MetaUi.Picture(row, "Icon", new Vector2(0, 0.5f), new Vector2(70, 0), 96, CombatArt.Get("skill_" + skill));
        Label(row, "Text_Name", new Vector2(0, 1), new Vector2(140, -32), new Vector2(520, 50), 40, TextAnchor.MiddleLeft);
        var content = Label(row, "Text_Content", new Vector2(0, 1), new Vector2(140, -82), new Vector2(770, 50), 24, TextAnchor.MiddleLeft);
        content.Color = Color.FromBytes(200, 210, 230);
        // Fixed heading over the count; the other labels in the row start blank.
        Label(row, "Owned", new Vector2(1, 0.5f), new Vector2(-420, 14), new Vector2(140, 40), 26, TextAnchor.MiddleCenter).Content = "OWNED";
        Label(row, "Text_Number", new Vector2(1, 0.5f), new Vector2(-420, -22), new Vector2(140, 50), 44, TextAnchor.MiddleCenter);
        Label(row, "Text_NumberToAdd", new Vector2(1, 0.5f), new Vector2(-290, 0), new Vector2(100, 60), 48, TextAnchor.MiddleCenter).Color = Color.FromBytes(140, 230, 140);
        var buy = TextButton(row, "ButtonBuy", new Vector2(1, 0.5f), new Vector2(-24, -45), "", Color.White, 260);
        // With the pivot at the bottom right, the offsets put the button's right edge 24 inside
        // the row and its bottom edge 45 below the middle.
        buy.GameObject.GetComponent<RectTransform>()!.Pivot = new Vector2(1, 0);
        UiSkin.Recolour(buy, "green");
        MetaUi.Picture(buy.GameObject, "Gem", new Vector2(0, 0.5f), new Vector2(44, 0), 48, MetaArt.Gem);
        return row;
    }

    private static GameObject TowerCard(GameObject page, TOWER kind, int index, out GameObject mask)
    {
        var size = new Vector2(350, 330);
        // The same centring as in OfferCard, fixed at four per row, with 1.5 as the middle column.
        // Index 5 is column 1, row 1, at x = -190 and y = -20 - 345 = -365.
        var x = ((index % 4) - 1.5f) * (size.X + 30);
        var y = -20 - ((index / 4) * (size.Y + 15));
        var card = Panel(page, "Tower_" + kind, new Vector2(0.5f, 1), new Vector2(x, y), size, Card);
        card.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 1);
        MetaUi.Picture(card, "Icon", new Vector2(0.5f, 1), new Vector2(0, -70), 100, CombatArt.Get("icon_" + kind));
        Label(card, "Text_Name", new Vector2(0.5f, 1), new Vector2(0, -142), new Vector2(330, 50), 34, TextAnchor.MiddleCenter);
        var unlock = Label(card, "Text_Content", new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(330, 40), 26, TextAnchor.MiddleCenter);
        unlock.Color = Color.FromBytes(200, 210, 230);
        RoundButton(card, "Button_ShowInfo", new Vector2(1, 1), new Vector2(-14, -14), "i", Blue, 64);
        var buy = TextButton(card, "ButtonBuy", new Vector2(0.5f, 0), new Vector2(0, 20), "BUY", Color.White, 240);
        UiSkin.Recolour(buy, "green");

        // Made after the buy button so that it covers it, and returned through the out parameter
        // so the caller can store it for switching on later.
        mask = Panel(card, "ReadyMask", new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(330, 112), new Color(0.12f, 0.45f, 0.2f, 0.92f));
        mask.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0);
        // The mask lets taps through: buying a ready tower says it is ready.
        mask.GetComponent<Image>()!.RaycastTarget = false;
        MetaUi.Picture(mask, "Tick", new Vector2(0, 0.5f), new Vector2(60, 0), 64, MetaArt.Tick);
        var ready = Label(mask, "Ready", new Vector2(0.5f, 0.5f), new Vector2(30, 0), new Vector2(220, 80), 44, TextAnchor.MiddleCenter);
        ready.Content = "READY";
        // The label would catch the tap even with the mask's own image letting it through; the
        // tick needs no such line because Picture already turns this off.
        ready.RaycastTarget = false;
        // Hidden to begin with, so a card first shows its buy button.
        mask.SetActive(false);
        return card;
    }

    /// <summary>
    /// Creates the board under the towers page and writes its buttons and root into the popup
    /// object it is given, so that object must exist before the call.
    /// </summary>
    private static void BuyingBoard(GameObject page, TowerUIManager.BuyingPopup popup)
    {
        var board = new GameObject("BoardToBuy", page.Transform);
        board.AddComponent<RectTransform>().Stretch();
        // The shade covers the whole page and, unlike the ready mask, keeps its raycast setting,
        // so a tap beside the box does not reach the cards behind.
        var shade = board.AddComponent<Image>();
        shade.Color = new Color(0, 0, 0, 0.6f);
        var box = Panel(board, "Box", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(820, 420), Night);
        box.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        Label(box, "Title", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(700, 80), 52, TextAnchor.MiddleCenter).Content = "UNLOCK THIS TOWER";
        Label(box, "Or", new Vector2(0.5f, 0.5f), new Vector2(0, -40), new Vector2(100, 60), 36, TextAnchor.MiddleCenter).Content = "OR";
        // Both payment buttons start without a caption; they sit 200 either side of the centre
        // and, at 300 wide, leave 100 for the "OR" between them.
        popup.buBuyWithGem = TextButton(box, "BuyWithGem", new Vector2(0.5f, 0.5f), new Vector2(-200, -90), "", Color.White, 300);
        UiSkin.Recolour(popup.buBuyWithGem, "green");
        MetaUi.Picture(popup.buBuyWithGem.GameObject, "Gem", new Vector2(0, 0.5f), new Vector2(44, 0), 48, MetaArt.Gem);
        popup.buBuyWithCash = TextButton(box, "BuyWithCash", new Vector2(0.5f, 0.5f), new Vector2(200, -90), "", Color.White, 300);
        UiSkin.Recolour(popup.buBuyWithCash, "orange");
        popup.buClose = RoundButton(box, "Close", new Vector2(1, 1), new Vector2(-16, -16), "x", Orange, 80);
        popup.objBoardToBuy = board;
        // Hidden until a tower is being paid for; objBoardToBuy is the reference kept for showing
        // it.
        board.SetActive(false);
    }
}
