using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// The drawn tower: per level a row of idle frames that loops and a row of firing frames played once each
/// time the tower shoots, after which the idle row takes over again. Points that belong to the weapon (where
/// shots start, the witch on the platform, the muzzle flashes) move with the level, since every level is
/// taller than the one before. The frames are fixed when the tower is built, so playing them allocates
/// nothing.
/// </summary>
public sealed class TowerLook : Behaviour
{
    public const int LEVELS = 4;

    public Tower? m_tower;

    /// <summary>The renderer each level draws on (one shared renderer for the sprite-style kinds).</summary>
    public readonly SpriteRenderer?[] LIST_RENDER = new SpriteRenderer?[LEVELS];

    public readonly Sprite[][] LIST_IDLE = new Sprite[LEVELS][];

    public readonly Sprite[][] LIST_FIRE = new Sprite[LEVELS][];

    /// <summary>Weapon points and where each sits at every level (local to its parent).</summary>
    public readonly List<Transform> LIST_POINT = [];

    public readonly List<Vector2[]> LIST_POINT_AT = [];

    public float fIdleFps = 3f;

    public float fFireFps = 14f;

    private double fireStart = double.NegativeInfinity;
    private int placedLevel = -1;

    /// <summary>True while the firing frames are showing.</summary>
    public bool IsFiring => FireFrame() >= 0;

    /// <summary>The sprite the tower shows now.</summary>
    public Sprite? Current => Renderer(Level)?.Sprite;

    private int Level => Math.Clamp((int)(m_tower?.eTowerLevel ?? TOWER_LEVEL.level_1), 0, LEVELS - 1);

    /// <summary>Starts the firing frames from the first; a shot during them starts them again.</summary>
    public void Fire()
    {
        fireStart = Time.GameTime;
        Show();
    }

    public void AddPoint(Transform _point, Vector2[] _atLevel)
    {
        LIST_POINT.Add(_point);
        LIST_POINT_AT.Add(_atLevel);
    }

    protected override void OnEnable()
    {
        placedLevel = -1;
        Show();
    }

    protected override void Update() => Show();

    private SpriteRenderer? Renderer(int level) => LIST_RENDER[level] ?? LIST_RENDER[0];

    private int FireFrame()
    {
        var row = LIST_FIRE[Level];
        if (row is null || row.Length == 0)
        {
            return -1;
        }

        var i = (int)((Time.GameTime - fireStart) * fFireFps);
        return i >= 0 && i < row.Length ? i : -1;
    }

    private void Show()
    {
        var level = Level;
        if (level != placedLevel)
        {
            placedLevel = level;
            for (var i = 0; i < LIST_POINT.Count; i++)
            {
                var at = LIST_POINT_AT[i][level];
                var p = LIST_POINT[i].LocalPosition;
                LIST_POINT[i].LocalPosition = new Vector3(at, p.Z);
            }
        }

        if (Renderer(level) is not { } render)
        {
            return;
        }

        var fire = FireFrame();
        if (fire >= 0)
        {
            render.Sprite = LIST_FIRE[level][fire];
            return;
        }

        var idle = LIST_IDLE[level];
        if (idle is { Length: > 0 })
        {
            render.Sprite = idle[(int)(Time.GameTime * fIdleFps) % idle.Length];
        }
    }
}
