using System.Numerics;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;
using static Kestrelon.Game.ArtShapes;

namespace Kestrelon.Game;

/// <summary>
/// Enemy templates drawn from the SVG frames under content/art/enemies: a sprite that plays the kind's
/// walk (or fly), attack and death frames by the enemy's state and is mirrored to face where it walks,
/// a soft shadow on the ground below it, the body point and the hit-point bar. Templates are registered
/// as "ENEMY-PREFAB/" + the kind's name.
/// </summary>
public static class EnemyArt
{
    public const string RESOURCE_PREFIX = TheObjPoolingManager.ENEMY_RESOURCE_PREFIX;

    public const int WALK_FRAMES = 4;
    public const int ATTACK_FRAMES = 3;
    public const int DIE_FRAMES = 3;

    /// <summary>One pass of the walk cycle at speed 1 (a boss walks at half speed: one second).</summary>
    public const float WALK_LENGTH = 0.5f;

    /// <summary>One swing: wind up, strike, then hold the guard until the next swing.</summary>
    public const float ATTACK_LENGTH = 0.42f;

    /// <summary>The fall; the enemy goes back to its pool when it ends.</summary>
    public const float DIE_LENGTH = 0.6f;

    /// <summary>How high fliers fly above their shadow, in world units (bosses twice as high).</summary>
    public const float FLIGHT_HEIGHT = 0.42f;

    internal static readonly Dictionary<ENEMY, Template> Templates = [];

    public static bool HasTemplate(ENEMY kind) => Enum.IsDefined(kind);

    public static Template Template(ENEMY kind)
    {
        if (!Templates.TryGetValue(kind, out var t))
        {
            t = new Template(kind.ToString(), parent => Build(kind, parent));
            Templates[kind] = t;
        }

        return t;
    }

    /// <summary>Serves "ENEMY-PREFAB/name" as that kind's template.</summary>
    public static void AddResourceProvider() => Resources.AddProvider(static (path, type) =>
    {
        if (type != typeof(Template) || !path.StartsWith(RESOURCE_PREFIX, StringComparison.Ordinal))
        {
            return null;
        }

        return Enum.TryParse<ENEMY>(path[RESOURCE_PREFIX.Length..], out var kind) && Enum.IsDefined(kind) ? Template(kind) : null;
    });

    public static bool Flies(ENEMY kind) => Enemy.LookUpData(kind)?.bIsAirForece ?? kind is ENEMY.enemy_bug or ENEMY.enemy_flying_wood or ENEMY.enemy_airship or ENEMY.boss_ariship or ENEMY.boss_bug or ENEMY.boss_flying_wood;

    public static bool IsBoss(ENEMY kind) => kind.ToString().StartsWith("boss", StringComparison.Ordinal);

    /// <summary>The name of a frame's sprite: "enemy_bad_walk_2", "boss_bug_fly_0", "enemy_snail_die_1".</summary>
    public static string FrameName(ENEMY kind, string clip, int index) => kind + "_" + clip + "_" + index;

    /// <summary>The walking clip's name: fliers fly.</summary>
    public static string WalkClip(ENEMY kind) => Flies(kind) ? "fly" : "walk";

    /// <summary>The shadow the kind casts: bosses a wide one, the big kinds a larger one.</summary>
    public static string ShadowName(ENEMY kind) =>
        IsBoss(kind) ? "enemy_shadow_boss" : kind is ENEMY.enemy_fat_man or ENEMY.enemy_executioner or ENEMY.enemy_red_bull or ENEMY.enemy_wofl_soldier_green or ENEMY.enemy_airship ? "enemy_shadow_large" : "enemy_shadow_small";

    /// <summary>Every sprite a kind's template draws.</summary>
    public static IEnumerable<string> SpriteNames(ENEMY kind)
    {
        foreach (var (clip, count) in Clips(kind))
        {
            for (var i = 0; i < count; i++)
            {
                yield return FrameName(kind, clip, i);
            }
        }

        yield return ShadowName(kind);
    }

    private static (string Clip, int Count)[] Clips(ENEMY kind) => [(WalkClip(kind), WALK_FRAMES), ("attack", ATTACK_FRAMES), ("die", DIE_FRAMES)];

    /// <summary>Body colour, head colour, size and whether it flies, by the kind's family and colour words (for pictures drawn in code).</summary>
    public static (Color Body, Color Head, float Size, bool Flies) Look(ENEMY kind)
    {
        var name = kind.ToString();
        var body = name switch
        {
            _ when name.Contains("blue", StringComparison.Ordinal) => Color.FromBytes(70, 120, 220),
            _ when name.Contains("green", StringComparison.Ordinal) => Color.FromBytes(80, 170, 80),
            _ when name.Contains("gray", StringComparison.Ordinal) => Color.FromBytes(140, 140, 150),
            _ when name.Contains("red", StringComparison.Ordinal) => Color.FromBytes(200, 60, 50),
            _ when name.Contains("yellow", StringComparison.Ordinal) => Color.FromBytes(230, 200, 60),
            _ when name.Contains("black", StringComparison.Ordinal) => Color.FromBytes(40, 40, 50),
            _ when name.Contains("bone", StringComparison.Ordinal) || name.Contains("dead", StringComparison.Ordinal) => Color.FromBytes(225, 225, 210),
            _ when name.Contains("bandit", StringComparison.Ordinal) => Color.FromBytes(150, 100, 60),
            _ when name.Contains("soldier", StringComparison.Ordinal) || name.Contains("mercenary", StringComparison.Ordinal) => Color.FromBytes(120, 110, 90),
            _ when name.Contains("wood", StringComparison.Ordinal) => Color.FromBytes(130, 90, 50),
            _ when name.Contains("air", StringComparison.Ordinal) || name.Contains("ari", StringComparison.Ordinal) => Color.FromBytes(200, 170, 110),
            _ when name.Contains("bear", StringComparison.Ordinal) || name.Contains("kingkong", StringComparison.Ordinal) => Color.FromBytes(90, 60, 40),
            _ when name.Contains("snail", StringComparison.Ordinal) => Color.FromBytes(190, 140, 200),
            _ when name.Contains("fat", StringComparison.Ordinal) => Color.FromBytes(230, 170, 140),
            _ => Color.FromBytes(170, 80, 160),
        };
        var head = name.Contains("spide", StringComparison.Ordinal) || name.Contains("bug", StringComparison.Ordinal) ? body * new Color(0.7f, 0.7f, 0.7f) : Color.FromBytes(240, 200, 160);
        var size = name.Contains("fat", StringComparison.Ordinal) || name.Contains("red_bull", StringComparison.Ordinal) || name.Contains("executioner", StringComparison.Ordinal) ? 0.62f
            : name.Contains("snail", StringComparison.Ordinal) || name.Contains("spide", StringComparison.Ordinal) ? 0.42f : 0.5f;
        return (body, head, IsBoss(kind) ? size * 2f : size, Flies(kind));
    }

    private static Sprite?[] Frames(ENEMY kind, string clip, int count)
    {
        var frames = new Sprite?[count];
        for (var i = 0; i < count; i++)
        {
            frames[i] = SvgSprites.Find(FrameName(kind, clip, i));
        }

        return frames;
    }

    private static GameObject Build(ENEMY kind, Transform? parent)
    {
        var boss = IsBoss(kind);
        var flies = Flies(kind);
        var root = new GameObject(kind.ToString(), parent);
        root.SetActive(false);

        // The drawing comes first: the walker turns it to face the way it goes.
        var render = new GameObject("Render", root.Transform);
        var body = render.AddComponent<SpriteRenderer>();
        body.SortingOrder = 10;
        var walk = Frames(kind, WalkClip(kind), WALK_FRAMES);
        body.Sprite = walk[0];

        var shadowObject = new GameObject("Shadow", root.Transform);
        var shadow = shadowObject.AddComponent<SpriteRenderer>();
        shadow.Sprite = SvgSprites.Find(ShadowName(kind));
        shadow.SortingOrder = 9;

        // Size from the art where it is loaded, else the size a kind of its family would have.
        var fallback = Look(kind).Size;
        var height = walk[0] is { } first ? first.WorldSize.Y * (1 - first.Pivot.Y) : fallback * 1.2f;
        var width = walk[0] is { } w0 ? w0.WorldSize.X * 0.7f : fallback;
        var lift = flies ? FLIGHT_HEIGHT * (boss ? 1.6f : 1f) : 0f;

        var bodyPoint = new GameObject("BodyPoint", root.Transform);
        bodyPoint.Transform.LocalPosition = new Vector3(0, lift + (height * 0.45f), 0);

        var hp = new GameObject("HP", root.Transform);
        var barY = lift + height + 0.06f;
        var barW = Math.Clamp(width, 0.5f, 1.2f);
        Shape(hp, "HPBack", ShapeKind.RoundedRect, new Vector2(0, barY), new Vector2(barW + 0.04f, 0.11f), new Color(0.1f, 0.1f, 0.1f, 0.85f), 20);
        var bar = new GameObject("HPBar", hp.Transform);
        bar.Transform.LocalPosition = new Vector3(-barW / 2, barY, 0);
        bar.Transform.LocalScale = new Vector3(1, 0.9f, 0);
        Shape(bar, "Fill", ShapeKind.RoundedRect, new Vector2(barW / 2, 0), new Vector2(barW, 0.08f), Color.FromBytes(90, 220, 90), 21);

        var enemy = root.AddComponent<Enemy>();
        enemy.eEnemyID = kind;
        enemy.m_tranBodyPoint = bodyPoint.Transform;
        enemy.tranHPBar = bar.Transform;
        enemy.m_auEnemyDie = AudioClips.Load(boss ? "enemy_die_boss" : flies ? "enemy_die_air" : "enemy_die");
        var move = root.AddComponent<EnemyMove>();
        move.m_TranRender = render.Transform;

        var frames = root.AddComponent<EnemyFrames>();
        frames.Set(body, shadow, hp, walk, Frames(kind, "attack", ATTACK_FRAMES), Frames(kind, "die", DIE_FRAMES), lift);
        var animator = root.AddComponent<Animator>();
        animator.AddState("walk", WALK_LENGTH, frames.PoseWalk, loop: true);
        animator.AddState("attack", ATTACK_LENGTH, frames.PoseAttack);
        animator.AddState("die", DIE_LENGTH, frames.PoseDie);
        var anim = root.AddComponent<EnemyAnimation>();
        anim.m_animator = animator;
        root.SetActive(true);
        return root;
    }
}

/// <summary>
/// Shows an enemy's frames for the animator's states: the walk cycle looping, one swing of the attack that
/// holds its guard, and the fall, fading out over its last frame, with a flier dropping to its shadow.
/// Frames are picked from arrays made with the enemy, so playing allocates nothing.
/// </summary>
public sealed class EnemyFrames : Component
{
    private const float SHADOW_ON_GROUND = 0.45f;
    private const float SHADOW_UNDER_FLIER = 0.25f;

    private SpriteRenderer? body;
    private SpriteRenderer? shadow;
    private GameObject? hpBar;
    private Sprite?[] walk = [];
    private Sprite?[] attack = [];
    private Sprite?[] die = [];
    private float lift;

    /// <summary>The clip shown: 0 walk, 1 attack, 2 death.</summary>
    public int Clip { get; private set; }

    /// <summary>The frame of the clip shown.</summary>
    public int Frame { get; private set; }

    internal void Set(SpriteRenderer body, SpriteRenderer shadow, GameObject hpBar, Sprite?[] walk, Sprite?[] attack, Sprite?[] die, float lift)
    {
        this.body = body;
        this.shadow = shadow;
        this.hpBar = hpBar;
        this.walk = walk;
        this.attack = attack;
        this.die = die;
        this.lift = lift;
        Alive();
    }

    public void PoseWalk(float t)
    {
        if (Clip == 2)
        {
            Alive();
        }

        Clip = 0;
        Frame = Math.Min(walk.Length - 1, (int)(t / EnemyArt.WALK_LENGTH * walk.Length));
        Show(walk);
        // Fliers rise and sink a little with each beat of the wings.
        if (lift > 0 && body is not null)
        {
            body.Transform.LocalPosition = new Vector3(0, lift + (0.03f * MathF.Sin(t / EnemyArt.WALK_LENGTH * MathF.Tau)), 0);
        }
    }

    public void PoseAttack(float t)
    {
        if (Clip == 2)
        {
            Alive();
        }

        // Wind up (1), strike (2), then stand on guard (0) until the next swing starts the state again.
        Clip = 1;
        var f = t / EnemyArt.ATTACK_LENGTH;
        Frame = f < 0.3f ? 1 : f < 0.7f ? 2 : 0;
        Show(attack);
    }

    public void PoseDie(float t)
    {
        var f = Math.Clamp(t / EnemyArt.DIE_LENGTH, 0f, 1f);
        if (Clip != 2)
        {
            Clip = 2;
            hpBar?.SetActive(false);
        }

        Frame = Math.Min(die.Length - 1, (int)(f * die.Length));
        Show(die);

        // The last frame fades out; a flier falls to the ground, its shadow darkening as it lands.
        var last = (die.Length - 1f) / die.Length;
        var alpha = f <= last ? 1f : 1f - ((f - last) / (1f - last));
        if (body is not null)
        {
            body.Color = new Color(1, 1, 1, alpha);
            if (lift > 0)
            {
                body.Transform.LocalPosition = new Vector3(0, lift * (1 - MathF.Min(1f, f * 1.5f)), 0);
            }
        }

        if (shadow is not null)
        {
            var strength = lift > 0 ? SHADOW_UNDER_FLIER + ((SHADOW_ON_GROUND - SHADOW_UNDER_FLIER) * MathF.Min(1f, f * 1.5f)) : SHADOW_ON_GROUND;
            shadow.Color = new Color(1, 1, 1, strength * alpha);
        }
    }

    private void Show(Sprite?[] clip)
    {
        if (body is not null && clip.Length > 0)
        {
            body.Sprite = clip[Math.Clamp(Frame, 0, clip.Length - 1)];
        }
    }

    // Back from a fall (a pooled enemy's next life): solid, on its flight height, with its bar.
    private void Alive()
    {
        hpBar?.SetActive(true);
        if (body is not null)
        {
            body.Color = Color.White;
            body.Transform.LocalPosition = new Vector3(0, lift, 0);
        }

        if (shadow is not null)
        {
            shadow.Color = new Color(1, 1, 1, lift > 0 ? SHADOW_UNDER_FLIER : SHADOW_ON_GROUND);
            shadow.Transform.LocalScale = Vector3.One * (lift > 0 ? 0.75f : 1f);
        }
    }
}
