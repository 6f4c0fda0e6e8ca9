using System.Collections;
using System.Numerics;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;

namespace Kestrelon.Game;

/// <summary>
/// The five skills of a level: their buttons, the one armed for the next tap, and the power-up event
/// through which area skills reach every enemy.
/// </summary>
public class TheSkillManager : Behaviour
{
    public const int FIREBALLS = 7;
    public const float FIREBALL_GAP = 0.3f;

    public static TheSkillManager? Instance;

    public POWER_UP eCURRENT_SKILL = POWER_UP.Null;
    public PowerUIManager POWER_UI_MANAGER = new();
    public Image? imaMainIcon;
    public Sprite? sprMainIcon;
    public Sprite? _tempSprite;

    private readonly HandlerList<UsedSkill> usedPowerHandlers = new();

    /// <summary>Reaches every enabled enemy; pooled enemies subscribe each time they are switched on.</summary>
    public event UsedSkill? OnUsedPower
    {
        add => usedPowerHandlers.Add(value);
        remove => usedPowerHandlers.Remove(value);
    }

    private static readonly WaitForSeconds FireballGap = new(FIREBALL_GAP);

    protected override void Awake()
    {
        SceneSingleton.Claim(ref Instance, this);
    }

    protected override void Start()
    {
        if (imaMainIcon is null && UIGameplay.Instance?.buShowBoardSkill?.GameObject.GetComponent<Image>() is { } icon)
        {
            imaMainIcon = icon;
            sprMainIcon ??= icon.Sprite;
        }

        foreach (var entry in POWER_UI_MANAGER.MY_LIST)
        {
            entry.Init();
        }
    }

    protected override void OnEnable() => TheEventManager.OnUpdateSkillBoard += HandleUpdateUIStatus;

    protected override void OnDisable() => TheEventManager.OnUpdateSkillBoard -= HandleUpdateUIStatus;

    protected override void OnDestroy()
    {
        SceneSingleton.Release(ref Instance, this);
    }

    public void PostPowerUpEvent(POWER_UP _powerUp, Vector2 _pos)
    {
        var handlers = usedPowerHandlers.Snapshot(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                handlers[i](_powerUp, _pos);
            }
        }
        finally
        {
            usedPowerHandlers.Release(handlers, n);
        }
    }

    /// <summary>Fires the armed skill at the tapped point (the gameplay controller's skill tap).</summary>
    public void ActiveCurrentSkill(Vector2 _pos) => POWER_UI_MANAGER.Get((int)eCURRENT_SKILL)?.Active(_pos);

    public void HandleUpdateUIStatus()
    {
        foreach (var entry in POWER_UI_MANAGER.MY_LIST)
        {
            entry.UpdateUIStatus();
        }
    }

    /// <summary>The indicator on the skill-board button: the armed skill's picture and an opaque mark, or the plain icon.</summary>
    public void ShowArmed(Sprite? _sprite, bool _armed)
    {
        if (imaMainIcon is null)
        {
            return;
        }

        imaMainIcon.Sprite = _armed ? _sprite ?? imaMainIcon.Sprite : sprMainIcon;
        if (imaMainIcon.Transform.ChildCount > 0 && imaMainIcon.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } mark)
        {
            mark.Color = _armed ? Color.White : mark.Color.WithAlpha(0);
        }
    }

    /// <summary>Seven fireballs 0.3 s apart around the point, never above it, within 1.5 to either side.</summary>
    public IEnumerator IEFireFromSky(int _num, Vector2 _pos)
    {
        for (var i = 0; i < _num; i++)
        {
            var o = TheObjPoolingManager.Instance?.GetObj(ITEMS_POOLING.FireFromSky).GetItem();
            if (o?.GetComponent<FireMove>() is { } fire)
            {
                fire.Play(_pos + FireballOffset());
                o.SetActive(true);
            }

            yield return FireballGap;
        }
    }

    /// <summary>dx uniform in [−1.5, 1.5], dy a whole number from {−1, 0}.</summary>
    public static Vector2 FireballOffset()
    {
        var rng = RandomCenter.Instance;
        return new Vector2(rng.GetFloatRange(-1.5f, 1.5f), rng.GetIntRange(-1, 1));
    }
}
