/*
 * Builds the settings popup and returns its Setting component with all buttons and the changeable
 * captions assigned. Row places the large buttons on three lines and Link the smaller ones along
 * the bottom, both by a horizontal offset from the panel's centre. Pressing a button does nothing
 * in this class; the returned component holds the references needed for that.
 */
using System.Numerics;
using Kestrelon.Engine.UI;
using static Kestrelon.Game.UiKit;

namespace Kestrelon.Game;

/// <summary>Lays out the settings popup: sound switches, the ways out of a level, help and links.</summary>
public static class SettingPopup
{
    private static readonly Color Red = Color.FromBytes(210, 90, 80);
    private static readonly Color Purple = Color.FromBytes(160, 120, 220);
    private static readonly Color Slate = Color.FromBytes(80, 100, 140);

    public static Setting Build(Transform parent)
    {
        var root = PopupRoot(parent, "Setting", Night, new Vector2(1160, 780), out var panel);
        var setting = root.AddComponent<Setting>();
        setting.ePopUp = ThePopupManager.POP_UP.Setting;
        setting.txtTitle = Title(panel, "SETTINGS");

        // At 440 wide, offsets of 235 either way leave 30 between the two; the later rows get the
        // same gap from a width of 340 and steps of 370.
        setting.buMusic = Row(panel, "Music", 0, -235, "MUSIC ON", Green, 440);
        setting.buSound = Row(panel, "Sound", 0, 235, "SOUND ON", Green, 440);
        // The caption objects are kept beside the buttons so that their words can change while the
        // button stays.
        setting.txtMusic = LabelOf(setting.buMusic);
        setting.txtSound = LabelOf(setting.buSound);

        setting.buReplay = Row(panel, "Replay", 1, -370, "REPLAY", Blue);
        setting.buLevelSelection = Row(panel, "LevelSelection", 1, 0, "LEVELS", Blue);
        setting.buMenu = Row(panel, "Menu", 1, 370, "MENU", Blue);
        setting.txtReplay = LabelOf(setting.buReplay);

        setting.buTutorial = Row(panel, "Tutorial", 2, -370, "HOW TO PLAY", Orange);
        setting.buShop = Row(panel, "Shop", 2, 0, "SHOP", Orange);
        setting.buInfo = Row(panel, "Info", 2, 370, "ABOUT", Orange);

        var links = Label(panel, "Links", new Vector2(0.5f, 1), new Vector2(0, -585), new Vector2(1000, 50), 34, TextAnchor.MiddleCenter);
        links.Content = "HELP AND LINKS";
        links.Color = new Color(1, 1, 1, 0.6f);
        // Offsets 270 apart with a width of 250 leave 20 between links.
        setting.buBugReport = Link(panel, "BugReport", -405, "BUG REPORT", Red);
        setting.buRateUs = Link(panel, "RateUs", -135, "RATE US", Purple);
        setting.buFacebook = Link(panel, "Facebook", 135, "COMMUNITY", Slate);
        setting.btContactUS = Link(panel, "ContactUs", 405, "CONTACT US", Slate);

        setting.buClose = CloseButton(panel);
        return setting;
    }

    /// <summary>The big buttons stand in three rows under the title.</summary>
    private static Button Row(GameObject panel, string name, int row, float x, string label, Color colour, float width = 340) =>
        TextButton(panel, name, new Vector2(0.5f, 1), new Vector2(x, -250 - (row * 140)), label, colour, width);

    /// <summary>
    /// Shares one fixed line at -700, below the last row at -250 - 2 * 140 = -530 and the links
    /// heading at -585.
    /// </summary>
    private static Button Link(GameObject panel, string name, float x, string label, Color colour) =>
        TextButton(panel, name, new Vector2(0.5f, 1), new Vector2(x, -700), label, colour, 250, 90, 34);

    /// <summary>
    /// Looks through inactive children too, so a hidden caption is still found. A button without
    /// any Text would give null despite the declared return type.
    /// </summary>
    private static Text LabelOf(Button button) => button.GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
}
