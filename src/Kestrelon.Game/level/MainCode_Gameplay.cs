/*
 * Sets up the gameplay scene and routes taps on the map. Awake finds the camera, sets the status
 * to Loading, creates the level layout and parks the board mark out of view; without that camera,
 * taps are dropped. From then on Update polls InputPlayer, which turns a press into a world point,
 * a collider and a TheItems tag, and ProcessItem acts on the tag. eCURRENT_INPUT carries over
 * between taps and can send the next one to a waiting skill instead.
 */
using System.Numerics;

namespace Kestrelon.Game;

/// <summary>
/// The gameplay scene's controller: starts the level (frame rate, cameras, status, layout, music,
/// first-level tutorial), turns each tap on the map into one action and saves the record when the
/// scene is left.
/// </summary>
public class MainCode_Gameplay : Behaviour
{
    public enum INPUT_PLAYER
    {
        Normal = 0,
        SHOW_UI = 1,
        ReadyToUseSkill = 2,
        ClickHero = 3,
    }

    public static MainCode_Gameplay? Instance;

    public INPUT_PLAYER eCURRENT_INPUT = INPUT_PLAYER.Normal;
    public GameObject? m_objPreBuildingPos;
    public GameObject? m_BoardMark;
    public BoardInfoTower? m_boardInfoTower;
    public GameObject? m_objPosIcon;
    public Collider2D? _hit;
    public TheItems? _currentObj;
    public Vector2 vInputMouse;
    public Camera? m_CameraMain;
    public Tower? TOWER_IS_SELECTED;

    /// <summary>The layout copy made for this scene.</summary>
    public GameObject? LEVEL_OBJECT;

    protected override void Awake()
    {
        Application.TargetFrameRate = 60;
        m_CameraMain = GameObject.Find("Main Camera")?.GetComponent<Camera>();
        if (m_CameraMain is not null)
        {
            ThePopupManager.Instance?.SetCameraForPopupCanvas(m_CameraMain);
        }

        SceneSingleton.Claim(ref Instance, this);

        // Set before the layout is created, because TheLevel sets the status to Playing in its own
        // Start and a later Loading would overwrite that.
        TheGameStatusManager.SetGameStatus(TheGameStatusManager.GAME_STATUS.Loading);
        LoadLevel(TheDataManager.THE_PLAYER_DATA.iCurrentLevel);
        ParkBoardMark();
    }

    protected override void Start()
    {
        var data = TheDataManager.THE_PLAYER_DATA;
        DebugLog.Log("LEVEL_" + data.iCurrentLevel);
        TheMusic.Instance?.Play();
        // Level numbers are 0-based, so 0 is the first level; playing it on another difficulty
        // shows no tutorial.
        if (data.iCurrentLevel == 0 && data.GAME_DIFFICUFT == DIFFICUFT.Normal)
        {
            ThePopupManager.Instance?.Show(ThePopupManager.POP_UP.Tutorial, 1.2f);
        }
    }

    protected override void Update() => InputPlayer();

    protected override void OnDisable() => TheDataManager.Instance?.SerialzerPlayerData();

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }

    /// <summary>Creates the layout of the player's level (level 1's when that one does not exist); the argument is not used.</summary>
    public void LoadLevel(int _index)
    {
        // The stored index is 0-based while the resource names start at 1: index 4 loads the
        // prefix followed by "5".
        var template = Resources.Load<Template>(LevelLibrary.RESOURCE_PREFIX + (TheDataManager.THE_PLAYER_DATA.iCurrentLevel + 1))
            ?? Resources.Load<Template>(LevelLibrary.RESOURCE_PREFIX + "1");
        if (template is null)
        {
            DebugLog.LogError("no level layout at \"" + LevelLibrary.RESOURCE_PREFIX + "1\"");
            return;
        }

        LEVEL_OBJECT = GameObject.Instantiate(template, Vector3.Zero);
    }

    public void InputPlayer()
    {
        // An open popup swallows the press so that it does not also act on the map beneath; with
        // no popup manager in the scene the press counts.
        if (!Input.GetMouseButtonDown(0) || (ThePopupManager.Instance is { } popups && popups.IsShowing()) || m_CameraMain is null)
        {
            return;
        }

        vInputMouse = m_CameraMain.ScreenToWorldPoint(Input.MousePosition);
        _hit = Physics2D.OverlapPoint(vInputMouse);
        if (_hit is null)
        {
            return;
        }

        // An untagged collider ends the tap here, before the skill check in ProcessItem, so a
        // skill too needs a tagged object under the pointer, such as the background.
        var item = _hit.GameObject.GetComponent<TheItems>();
        if (item is null)
        {
            return;
        }

        _currentObj = item;
        DebugLog.Log(item.m_items.ToString());
        ProcessItem(item);
    }

    public void ProcessItem(TheItems _item)
    {
        // Comes before the switch so that a tap on a tower uses the skill there and does not
        // select the tower. The mode is left unchanged here.
        if (eCURRENT_INPUT == INPUT_PLAYER.ReadyToUseSkill)
        {
            TheSkillManager.Instance?.ActiveCurrentSkill(vInputMouse);
            return;
        }

        switch (_item.m_items)
        {
            case ITEMS.Background:
                TheButtonTower.Instance?.ShowBoard(TheButtonTower.Board.HideAll);
                m_boardInfoTower?.Hide();
                break;
            case ITEMS.PointBuilding:
                PlaceBoardMark(_item.Transform.Position + new Vector3(0, 1, 0));
                TheButtonTower.Instance?.SetTowerPosToBuild(_item.GameObject);
                TheButtonTower.Instance?.ShowBoard(TheButtonTower.Board.BuyTower);
                m_boardInfoTower?.Hide();
                TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.touch_tower_pos);
                break;
            case ITEMS.Tower:
                PlaceBoardMark(_item.Transform.Position + new Vector3(0, 1.5f, 0));
                TOWER_IS_SELECTED = _item.GameObject.GetComponent<Tower>();
                // Without a Tower component the selection becomes null and the boards stay as they
                // were, though the mark has moved and the sound still plays.
                if (TOWER_IS_SELECTED is { } tower)
                {
                    tower.ShowCircle();
                    TheButtonTower.Instance?.SetSelectedTower(tower);
                    TheButtonTower.Instance?.ShowBoard(TheButtonTower.Board.UpgradeOfSell);
                    m_boardInfoTower?.ShowContent(tower);
                }

                TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.touch_tower_pos);
                break;
            case ITEMS.Hero:
                eCURRENT_INPUT = INPUT_PLAYER.ClickHero;
                TOWER_IS_SELECTED = _item.GameObject.GetComponent<Tower>();
                break;
            case ITEMS.StartingWaveMark:
                // The mark handles its own tap.
                break;
        }
    }

    public void SetInput(INPUT_PLAYER _input) => eCURRENT_INPUT = _input;

    /// <summary>
    /// Measures from the world origin, limit included: (0, 8) passes, while (6, 6) at about 8.49
    /// does not.
    /// </summary>
    public bool IsSafetyRange(Vector2 _target) => _target.Length() <= 8.0f;

    private void PlaceBoardMark(Vector3 position)
    {
        if (m_BoardMark is not null)
        {
            m_BoardMark.Transform.Position = position;
        }
    }

    /// <summary>
    /// Moves the mark far away instead of switching it off, so PlaceBoardMark can bring it back by
    /// position alone.
    /// </summary>
    private void ParkBoardMark() => PlaceBoardMark(new Vector3(1000, 1000, 0));
}
