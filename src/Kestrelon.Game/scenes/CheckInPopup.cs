/*
 * Builds the daily gift popup and hands its parts to the CheckIn component. Build first makes sure
 * the gifts have icons, then adds the week tabs, the day cards from DayCard, the rising amount and
 * the free gem button. Tabs and cards are added to the component's lists from left to right, so a
 * list index is the zero-based week or day, while object names and tab captions count from 1.
 * Markers, ticks and the card pulse start switched off.
 */
using System.Numerics;
using Kestrelon.Engine.UI;
using static Kestrelon.Game.UiKit;

namespace Kestrelon.Game;

/// <summary>Lays out the daily check-in popup: five week tabs with their markers, seven day cards and the amount that rises on a claim.</summary>
public static class CheckInPopup
{
    public static CheckIn Build(Transform parent)
    {
        GiveGiftIcons();
        var root = PopupRoot(parent, "CheckIn", Night, new Vector2(1560, 820), out var panel);
        var popup = root.AddComponent<CheckIn>();
        popup.ePopUp = ThePopupManager.POP_UP.CheckIn;
        Label(panel, "Title", new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 100), 72, TextAnchor.MiddleCenter).Content = "DAILY GIFTS";
        Label(panel, "Hint", new Vector2(0.5f, 1), new Vector2(0, -140), new Vector2(1100, 50), 32, TextAnchor.MiddleCenter).Content = "Come back every day for the next gift.";
        popup.buClose = RoundButton(panel, "Close", new Vector2(1, 1), new Vector2(-24, -20), "x", Orange, 100);

        for (var w = 0; w < 5; w++)
        {
            // Offsets run from -580 to 580 in steps of 290, so the middle tab is centred and tabs
            // 260 wide stand 30 apart.
            var tab = TextButton(panel, "Week_" + (w + 1), new Vector2(0.5f, 1), new Vector2((w - 2) * 290, -300), "WEEK " + (w + 1), Color.White, 260);
            UiSkin.Recolour(tab, "blue");
            var marker = MetaUi.Picture(tab.GameObject, "Marker", new Vector2(1, 1), new Vector2(-14, -10), 48, MetaArt.Star(STAR_TYPE.yellow));
            marker.GameObject.SetActive(false);
            popup.LIST_BUTTON_WEEK.Add(tab);
        }

        for (var d = 0; d < 7; d++)
        {
            popup.LIST_BUTTON_DAY.Add(DayCard(panel, d));
        }

        var result = Label(panel, "TextResuft", new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(600, 110), 88, TextAnchor.MiddleCenter);
        result.Color = Color.FromBytes(255, 220, 80);
        result.RaycastTarget = false;
        var rect = result.GameObject.GetComponent<RectTransform>()!;
        var animator = result.GameObject.AddComponent<Animator>();
        // Unscaled time keeps the animation independent of the game's time scale.
        animator.UnscaledTime = true;
        animator.AddState("Rise", 1.2f, t =>
        {
            rect.AnchoredPosition = new Vector2(0, 90 + (t * 60));
            // Opaque up to 0.8, then faded out over the last 0.4 of the 1.2 state: at t = 1 the
            // alpha is 0.5 and the label has risen by 60. Changing the state's length means
            // changing these numbers too.
            result.Color = result.Color.WithAlpha(t < 0.8f ? 1 : Math.Max(0, 1 - ((t - 0.8f) / 0.4f)));
        });
        // The name must match the state added to the animator above.
        result.GameObject.AddComponent<PlayOnEnable>().State = "Rise";
        popup.txtTextResuft = result;
        // The amount is fixed text, so a change to the gem reward elsewhere does not reach this
        // caption.
        var free = TextButton(panel, "FreeGem", new Vector2(0, 0), new Vector2(180, 30), "+50", Green, 220);
        MetaUi.Picture(free.GameObject, "Gem", new Vector2(0, 0.5f), new Vector2(40, 0), 48, MetaArt.Gem);
        popup.m_FreeGem = free.GameObject.AddComponent<TheFreeGem>();
        return popup;
    }

    /// <summary>
    /// Makes one card for a zero-based day. Index 3 sits in the centre and the others at steps of
    /// 205, which leaves 20 between cards 185 wide. Title, icon and number are created empty.
    /// </summary>
    private static CheckIn_ButtonDay DayCard(GameObject panel, int index)
    {
        var card = Panel(panel, "Day_" + (index + 1), new Vector2(0.5f, 0.5f), new Vector2((index - 3) * 205, -110), new Vector2(185, 260), Color.White);
        // A centred pivot makes the pulse below grow and shrink the card around its middle.
        card.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        card.GetComponent<Image>()!.Sprite = MetaArt.Card;
        var button = card.AddComponent<Button>();
        button.TargetGraphic = card.GetComponent<Image>();
        // The labels ignore raycasts so that they do not take clicks meant for the card's button.
        Label(card, "Title", new Vector2(0.5f, 1), new Vector2(0, -34), new Vector2(180, 50), 34, TextAnchor.MiddleCenter).RaycastTarget = false;
        MetaUi.Picture(card, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0, 0), 100, null);
        Label(card, "Number", new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(180, 50), 40, TextAnchor.MiddleCenter).RaycastTarget = false;
        var tick = MetaUi.Picture(card, "Tick", new Vector2(1, 0), new Vector2(-34, 36), 60, MetaArt.Tick).GameObject;
        tick.SetActive(false);

        var t = card.Transform;
        var animator = card.AddComponent<Animator>();
        animator.UnscaledTime = true;
        // The scale goes from 1 to 1.07 at a quarter, 0.93 at three quarters and back to 1, so the
        // loop has no jump.
        animator.AddState(CheckIn.PULSE, 1f, s => t.LocalScale = Vector3.One * (1f + (0.07f * MathF.Sin(s * MathF.Tau))), loop: true);
        // Disabled at first, so the card stays still until the pulse is switched on.
        animator.Enabled = false;
        var day = card.AddComponent<CheckIn_ButtonDay>();
        day.iIndex = index;
        day.objTick = tick;
        return day;
    }

    /// <summary>Gem gifts show a gem, power-up gifts the power-up's own picture.</summary>
    private static void GiveGiftIcons()
    {
        // Without a gift manager the icons are skipped and the popup is still built.
        if (TheCheckInGiftManager.Instance is not { } gifts)
        {
            return;
        }

        foreach (var gift in gifts.LIST_GIFT)
        {
            // An icon that is already set is kept, and the art is looked up only when there is
            // none. A freeze gift, for example, asks for "skill_freeze".
            gift.sprIcon ??= gift.eKindOfGift == TheCheckInGiftManager.KIND_OF_GIFT.Gift_Is_Gem ? MetaArt.Gem : CombatArt.Get("skill_" + gift.eSkill);
        }
    }
}
