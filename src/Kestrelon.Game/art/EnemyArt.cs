using System.Numerics;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;
using static Kestrelon.Game.ArtShapes;

namespace Kestrelon.Game;

/// <summary>
/// Enemy templates drawn from shapes: a body and head in the kind's colours, an eye that shows the
/// walking direction, wings for fliers, a crown and double size for bosses, the body point and the
/// hit-point bar. Templates are registered as "ENEMY-PREFAB/" + the kind's name.
/// </summary>
public static class EnemyArt
{
    public const string RESOURCE_PREFIX = TheObjPoolingManager.ENEMY_RESOURCE_PREFIX;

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

    /// <summary>Body colour, head colour, size and whether it flies, by the kind's family and colour words.</summary>
    public static (Color Body, Color Head, float Size, bool Flies) Look(ENEMY kind)
    {
        var name = kind.ToString();
        var boss = name.StartsWith("boss", StringComparison.Ordinal);
        var flies = Enemy.LookUpData(kind)?.bIsAirForece ?? (name.Contains("flying", StringComparison.Ordinal) || name.Contains("air", StringComparison.Ordinal) || name.Contains("ari", StringComparison.Ordinal) || name.Contains("bug", StringComparison.Ordinal));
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
        return (body, head, boss ? size * 2f : size, flies);
    }

    private static GameObject Build(ENEMY kind, Transform? parent)
    {
        var (body, head, size, flies) = Look(kind);
        var boss = kind.ToString().StartsWith("boss", StringComparison.Ordinal);
        var root = new GameObject(kind.ToString(), parent);
        root.SetActive(false);

        var render = new GameObject("Render", root.Transform);
        var lift = flies ? 0.45f : 0f;
        var shadow = new GameObject("Shadow", root.Transform);
        var sh = shadow.AddComponent<ShapeRenderer>();
        sh.Shape = ShapeKind.RoundedRect;
        sh.Size = new Vector2(size * 0.9f, size * 0.25f);
        sh.CornerRadius = size * 0.12f;
        sh.Color = new Color(0, 0, 0, 0.3f);
        sh.SortingOrder = 9;

        Shape(render, "Body", ShapeKind.Circle, new Vector2(0, lift + (size * 0.45f)), new Vector2(size, size), body, 10);
        Shape(render, "Head", ShapeKind.Circle, new Vector2(size * 0.12f, lift + (size * 0.95f)), new Vector2(size * 0.55f, size * 0.55f), head, 11);
        Shape(render, "Eye", ShapeKind.Circle, new Vector2(size * 0.28f, lift + (size * 1.0f)), new Vector2(size * 0.14f, size * 0.14f), Color.Black, 12);
        if (flies)
        {
            var wing = new Color(1, 1, 1, 0.75f);
            Shape(render, "WingBack", ShapeKind.Circle, new Vector2(-size * 0.35f, lift + (size * 0.75f)), new Vector2(size * 0.5f, size * 0.5f), wing, 9);
            Shape(render, "WingFront", ShapeKind.Circle, new Vector2(-size * 0.1f, lift + (size * 0.8f)), new Vector2(size * 0.4f, size * 0.4f), wing, 13);
        }
        else
        {
            Shape(render, "Weapon", ShapeKind.RoundedRect, new Vector2(size * 0.55f, lift + (size * 0.5f)), new Vector2(size * 0.12f, size * 0.7f), Color.FromBytes(200, 200, 210), 13);
        }

        if (boss)
        {
            Shape(render, "Crown", ShapeKind.RoundedRect, new Vector2(size * 0.12f, lift + (size * 1.3f)), new Vector2(size * 0.4f, size * 0.16f), Color.FromBytes(250, 210, 40), 14);
        }

        var bodyPoint = new GameObject("BodyPoint", root.Transform);
        bodyPoint.Transform.LocalPosition = new Vector3(0, lift + (size * 0.55f), 0);

        var barY = lift + (size * 1.45f) + 0.08f;
        var barW = Math.Max(0.6f, size * 1.1f);
        Shape(root, "HPBack", ShapeKind.RoundedRect, new Vector2(0, barY), new Vector2(barW + 0.04f, 0.11f), new Color(0.1f, 0.1f, 0.1f, 0.85f), 20);
        var bar = new GameObject("HPBar", root.Transform);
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
        var animator = root.AddComponent<Animator>();
        var rt = render.Transform;
        var bob = flies ? 0.08f : 0.05f;
        animator.AddState("walk", 0.5f, t => rt.LocalPosition = new Vector3(0, bob * MathF.Abs(MathF.Sin(t / 0.5f * MathF.PI)), 0), loop: true);
        animator.AddState("attack", 0.4f, t => rt.LocalPosition = new Vector3(0.08f * MathF.Sin(t / 0.4f * MathF.PI), 0, 0), loop: true);
        var anim = root.AddComponent<EnemyAnimation>();
        anim.m_animator = animator;
        root.SetActive(true);
        return root;
    }
}
