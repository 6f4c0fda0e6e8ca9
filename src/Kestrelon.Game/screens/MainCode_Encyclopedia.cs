/*
 * Runs the encyclopedia screen, where one shared board describes whichever item button was pressed
 * last. Awake gathers the item buttons of each tab from their parents, and Start numbers the enemy
 * buttons and opens the first tab. ShowPanel switches tabs and then clicks the tab's first item,
 * so descriptions come through the same path as a player's tap: the item's handler calls back into
 * one of the Show...Info methods. Each of those fills the labels and highlights its button. The
 * tips screen is separate and shares only _index between its open, next and back steps.
 */
using System.Globalization;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// The encyclopedia: towers, enemies and power-ups tabs whose buttons describe an item on the shared board,
/// and a tips screen that pages through the tips in a circle.
/// </summary>
public class MainCode_Encyclopedia : Behaviour
{
    public static readonly Color TabOther = new(0.5f, 0.5f, 0.5f, 1);
    public static readonly Color ItemOther = Color.Grey;

    /// <summary>
    /// Item buttons reach the screen through this field, as EnemyInfo.Press does, and do nothing
    /// when it is null.
    /// </summary>
    public static MainCode_Encyclopedia? Instance;

    public Button? buBack;
    public Button? buScreenTips;
    public List<Button> LIST_BUTTON_GROUP = [];
    public List<GameObject> LIST_PANEL_GROUP = [];
    public Transform? tranParent_ButtonTower;
    public Transform? tranParent_ButtonEnemy;
    public Transform? tranParent_ButtonSkill;
    /// <summary>
    /// Child order matters in these three lists: the first entry is the item described when its tab
    /// opens.
    /// </summary>
    public List<Button> LIST_IMAGE_BUTTON_TOWERS = [];
    public List<Button> LIST_IMAGE_BUTTON_ENEMIES = [];
    public List<Button> LIST_IMAGE_BUTTON_SKILL = [];
    public Transform? GROUP_ENEMY_INFO_DATA;
    public Text? txtName;
    public Text? txtContent;
    public Text? txtDamage;
    public Text? txtAttackSpeed;
    public Text? txtRange;
    public Text? txtMoveSpeed;
    public Text? txtDefense;
    public Text? txtHP;
    public Image? imgMainIcon;
    public GameObject? objBoardInfo;
    public GameObject? objTipsScreen;
    public Text? txtTipsContent;
    public Button? buNextTips;
    public Button? buBackTips;
    public Button? buGotIt;
    /// <summary>
    /// Zero-based number of the tip on show; it is -1 only between opening the tips screen and the
    /// step that follows at once.
    /// </summary>
    public int _index;

    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        if (GameObject.Find("Main Camera")?.GetComponent<Camera>() is { } camera)
        {
            ThePopupManager.Instance?.SetCameraForPopupCanvas(camera);
        }

        SceneSingleton.Claim(ref Instance, this);
        buBack?.OnClick.AddListener(() => ThePopupManager.Instance?.SCENE_MANAGER.LoadScene(SCENE.LevelSelection, true));
        for (var i = 0; i < LIST_BUTTON_GROUP.Count; i++)
        {
            // The copy gives each listener its own number. A for loop has one shared variable, so
            // capturing i would make every button pass the final Count.
            var tab = i;
            LIST_BUTTON_GROUP[i].OnClick.AddListener(() => ShowPanel(tab));
        }

        // The lists must be full before Start, because ShowPanel(0) there takes the first tower
        // button from them.
        Collect(tranParent_ButtonTower, LIST_IMAGE_BUTTON_TOWERS);
        Collect(tranParent_ButtonEnemy, LIST_IMAGE_BUTTON_ENEMIES);
        Collect(tranParent_ButtonSkill, LIST_IMAGE_BUTTON_SKILL);
    }

    protected override void OnDestroy() => SceneSingleton.Release(ref Instance, this);

    protected override void Start()
    {
        // Enemy buttons need their numbers before any of them is pressed, since the press looks
        // its data up by iIndex.
        NumberEnemyButtons();
        ShowPanel(0);
        buScreenTips?.OnClick.AddListener(() => ShowTipsScreen(true));
        buGotIt?.OnClick.AddListener(() => ShowTipsScreen(false));
        buNextTips?.OnClick.AddListener(ButtonNextTip);
        buBackTips?.OnClick.AddListener(ButtonBackTip);
    }

    /// <summary>Shows tab <paramref name="_tab"/> (0 towers, 1 enemies, 2 power-ups) with its first item described.</summary>
    public void ShowPanel(int _tab)
    {
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_next);
        for (var i = 0; i < LIST_PANEL_GROUP.Count; i++)
        {
            LIST_PANEL_GROUP[i].SetActive(i == _tab);
        }

        for (var i = 0; i < LIST_BUTTON_GROUP.Count; i++)
        {
            if (LIST_BUTTON_GROUP[i].GameObject.GetComponent<Image>() is { } image)
            {
                image.Color = i == _tab ? Color.White : TabOther;
            }
        }

        // Every value other than 0 and 1 lands on the power-ups list; an empty list gives null,
        // and the board then keeps its last description.
        var first = _tab switch
        {
            0 => LIST_IMAGE_BUTTON_TOWERS.FirstOrDefault(),
            1 => LIST_IMAGE_BUTTON_ENEMIES.FirstOrDefault(),
            _ => LIST_IMAGE_BUTTON_SKILL.FirstOrDefault(),
        };
        // Invoking the click runs the handlers the item button registered itself, so they must be
        // attached by now; EnemyInfo does that in Awake.
        first?.OnClick.Invoke();
    }

    /// <summary>
    /// Figures are those of the given level. Labels that have no tower value get dots, which also
    /// wipes the numbers of an enemy shown before.
    /// </summary>
    public void ShowTowerInfo(TowerData _data, TOWER_LEVEL _level, Button _button)
    {
        objBoardInfo?.SetActive(true);
        Write(txtName, _data.strTowerName.ToUpperInvariant());
        Write(txtContent, TowerContent(_data, _level));
        Write(txtDamage, N(_data.GetDamage(_level)));
        Write(txtAttackSpeed, N(_data.GetFireRate(_level)) + " s");
        Write(txtRange, N(_data.GetRange(_level)) + " m");
        Write(txtMoveSpeed, " ...");
        Write(txtDefense, "...");
        Write(txtHP, "...");
        ColorButtonWasChoose(_button, LIST_IMAGE_BUTTON_TOWERS);
        if (imgMainIcon is not null)
        {
            imgMainIcon.Sprite = _button.GameObject.GetComponent<Image>()?.Sprite;
        }
    }

    /// <summary>The tower's description with its bullets (when more than one) and how it is unlocked.</summary>
    public static string TowerContent(TowerData _data, TOWER_LEVEL _level)
    {
        // An unlock level of 0 means open from the start. With level 5 and 2 bullets the text ends
        // " With 2 bullets - Unlock at level 5"; with 0 and 1 bullet it is just the description
        // and " - Unlocked".
        var unlock = _data.iLevelToUnlock != 0 ? " - Unlock at level " + N(_data.iLevelToUnlock) : " - Unlocked";
        var bullets = _data.GetNumberOfBullet(_level);
        return bullets != 1 ? _data.strContent + " With " + N(bullets) + " bullets" + unlock : _data.strContent + unlock;
    }

    public void ShowEnemyInfo(EnemiesData _data, Button _button)
    {
        objBoardInfo?.SetActive(true);
        Write(txtName, _data.strName.ToUpperInvariant());
        Write(txtContent, _data.strContent);
        Write(txtDamage, N(_data.iConfig_Damage));
        Write(txtAttackSpeed, N(_data.fConfig_AttackSpeed) + " s");
        Write(txtRange, N(_data.fConfig_RangeToAttack) + " m");
        Write(txtMoveSpeed, N(_data.GetSpeed()));
        Write(txtDefense, "...");
        Write(txtHP, N(_data.iConfig_BaseHp));
        ColorButtonWasChoose(_button, LIST_IMAGE_BUTTON_ENEMIES);
        // The board shows whose figures these are; the last tower's picture over an enemy's name misleads.
        if (imgMainIcon is not null)
        {
            imgMainIcon.Sprite = _button.GameObject.GetComponent<Image>()?.Sprite;
        }
    }

    /// <summary>
    /// Power-ups have no combat figures, so the info board is hidden and its labels are set to
    /// dots. The picture comes from the caller rather than from the button, and a product that is
    /// not found leaves name and text empty.
    /// </summary>
    public void ShowSkillInfo(POWER_UP _skill, Sprite? _icon, Button _button)
    {
        objBoardInfo?.SetActive(false);
        if (imgMainIcon is not null)
        {
            imgMainIcon.Sprite = _icon;
        }

        var product = TheDataManager.Instance?.SELLING_SKILL_MANAGER.Get(_skill);
        Write(txtName, product?.strName ?? "");
        Write(txtContent, product?.strContent ?? "");
        ColorButtonWasChoose(_button, LIST_IMAGE_BUTTON_SKILL);
        foreach (var label in new[] { txtDamage, txtAttackSpeed, txtRange, txtMoveSpeed, txtDefense, txtHP })
        {
            Write(label, "...");
        }
    }

    public void ShowTipsScreen(bool _show)
    {
        if (_show)
        {
            TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_next);
            objTipsScreen?.SetActive(true);
            // The ButtonNextTip call below adds one before it draws, so starting from -1 opens the
            // screen on tip 0.
            _index = -1;
        }
        else
        {
            TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_back);
            objTipsScreen?.SetActive(false);
        }

        ButtonNextTip();
    }

    public void ButtonNextTip()
    {
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_next);
        var total = Tips()?.iTotal ?? 0;
        _index++;
        // Wraps past the end: with 5 tips, index 4 steps to 5 and returns to 0. Without a tip
        // manager the total is 0 and the index stays at 0.
        if (_index >= total)
        {
            _index = 0;
        }

        ShowTip();
    }

    public void ButtonBackTip()
    {
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.ui_click_back);
        var total = Tips()?.iTotal ?? 0;
        // Wraps the other way: with 5 tips, going back from 0 gives 4, and from 3 gives 2.
        _index = _index == 0 ? total - 1 : _index - 1;
        ShowTip();
    }

    /// <summary>The pressed button white, the others of its list grey.</summary>
    public void ColorButtonWasChoose(Button _button, List<Button> _list)
    {
        // Only buttons in the given list are recoloured, so pass the list that holds the pressed
        // button; the other tabs keep their own highlight.
        foreach (var b in _list)
        {
            if (b.GameObject.GetComponent<Image>() is { } image)
            {
                image.Color = ReferenceEquals(b, _button) ? Color.White : ItemOther;
            }
        }

        DebugLog.Log(_button.GameObject.Name);
    }

    private void ShowTip() => Write(txtTipsContent, "TIP: " + (Tips()?.GetTips(_index) ?? ""));

    private static TipManager? Tips() => TheDataManager.Instance?.TIP_MANAGER;

    private void NumberEnemyButtons()
    {
        if (GROUP_ENEMY_INFO_DATA is not { ChildCount: > 0 } group)
        {
            return;
        }

        // The enemy buttons sit under the group's first child, not directly under the group.
        var parent = group.GetChild(0);
        var kinds = Enum.GetValues<ENEMY>().Length;
        for (var j = 0; j < parent.ChildCount; j++)
        {
            if (parent.GetChild(j).GameObject.GetComponent<EnemyInfo>() is not { } info)
            {
                continue;
            }

            // The number is the child's position, so a child without EnemyInfo still uses one up:
            // if child 2 has none, child 3 keeps 3. Reordering the children therefore changes
            // which enemy each button describes.
            info.iIndex = j;
            // Buttons beyond the last enemy kind are hidden: with 10 kinds, children 0 to 9 stay
            // and child 10 goes.
            if (j >= kinds)
            {
                info.GameObject.SetActive(false);
            }
        }
    }

    /// <summary>
    /// A null parent leaves the list as it was; otherwise it is rebuilt in child order, skipping
    /// children without a Button.
    /// </summary>
    private static void Collect(Transform? parent, List<Button> list)
    {
        if (parent is null)
        {
            return;
        }

        list.Clear();
        for (var i = 0; i < parent.ChildCount; i++)
        {
            if (parent.GetChild(i).GameObject.GetComponent<Button>() is { } b)
            {
                list.Add(b);
            }
        }
    }

    /// <summary>
    /// Invariant formatting keeps the decimal point in every locale, so 0.5 never reads "0,5".
    /// </summary>
    private static string N(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Write(Text? label, string text)
    {
        if (label is not null)
        {
            label.Content = text;
        }
    }
}
