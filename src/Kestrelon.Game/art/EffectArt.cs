using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// Templates of the pooled effects, one per <c>ITEMS_POOLING</c> value, drawn from the effect SVGs and
/// played by an <see cref="EffectMotion"/>; each switches itself off after a short life. The combat work
/// puts its projectiles over the projectile kinds.
/// </summary>
public static class EffectArt
{
    /// <summary>How an effect kind looks and plays: its frames, scales, length, fade and drawing order.</summary>
    public readonly record struct Look(string[] Frames, float StartScale, float EndScale, float Life, float FadeFrom, int Order, float Spin = 0);

    /// <summary>Pool size per kind: projectiles and hit effects are many, area effects few.</summary>
    public static int PoolSize(ITEMS_POOLING kind) => kind switch
    {
        ITEMS_POOLING.Bullet_TowerStone or ITEMS_POOLING.Bullet_TowerArcher or ITEMS_POOLING.Bullet_TowerMagic
            or ITEMS_POOLING.Bullet_RocketLaucher or ITEMS_POOLING.Bullet_Posion => 30,
        ITEMS_POOLING.BloodOfEnemy or ITEMS_POOLING.EffEnemyText or ITEMS_POOLING.BloodMark => 40,
        ITEMS_POOLING.FreezeEff => 40,
        _ => 12,
    };

    private static string[] Frames(string name, int count) => [.. Enumerable.Range(0, count).Select(i => name + "_" + i)];

    /// <summary>The look of a kind; projectiles (drawn by the combat work) get a plain spark.</summary>
    public static Look LookOf(ITEMS_POOLING kind) => kind switch
    {
        ITEMS_POOLING.BowDetail => new(["bow_detail"], 1f, 1f, 0.8f, 0.6f, 8),
        ITEMS_POOLING.CrackHole => new(["crack_hole"], 0.9f, 1f, 1.5f, 0.6f, 5),
        ITEMS_POOLING.BloodOfEnemy => new(Frames("hit", 3), 0.55f, 0.8f, 0.25f, 0.5f, 30),
        ITEMS_POOLING.Explosion_of_mine => new(Frames("explosion", 6), 0.7f, 0.95f, 0.6f, 0.7f, 35),
        ITEMS_POOLING.FreezeEff => new(["freeze_block"], 0.9f, 1f, 3f, 0.85f, 25),
        ITEMS_POOLING.Smock => new(Frames("smoke", 4), 0.5f, 0.85f, 0.6f, 0.5f, 30),
        ITEMS_POOLING.CircleLight_Freeze => new(["ring_freeze"], 1.1f, 1.6f, 0.8f, 0.3f, 6),
        ITEMS_POOLING.BloodMark => new(["blood_mark"], 1f, 1f, 3f, 0.7f, 4),
        ITEMS_POOLING.CircleLight_Hero => new(["ring_hero"], 0.5f, 0.85f, 0.8f, 0.4f, 6),
        ITEMS_POOLING.Explosion_of_Rocket => new(Frames("explosion", 6), 0.5f, 0.75f, 0.5f, 0.7f, 35),
        ITEMS_POOLING.Explosion_Poision => new(Frames("poison_burst", 4), 0.5f, 0.7f, 0.6f, 0.6f, 35),
        _ => new(Frames("hit", 3), 0.3f, 0.4f, 0.8f, 0.6f, 40),
    };

    /// <summary>Every sprite an effect or a cast asks for (what the art must provide).</summary>
    public static IEnumerable<string> SpriteNames() =>
        Enum.GetValues<ITEMS_POOLING>().Where(k => k != ITEMS_POOLING.EffEnemyText).SelectMany(k => LookOf(k).Frames)
            .Concat(Enum.GetValues<POWER_UP>().Where(s => s != POWER_UP.Null).SelectMany(s => CastOf(s).Frames))
            .Append("coin").Distinct();

    public static Template Effect(ITEMS_POOLING kind) => new(kind.ToString(), parent =>
    {
        var root = new GameObject(kind.ToString(), parent);
        root.SetActive(false);
        var render = new GameObject("Render", root.Transform);
        if (kind == ITEMS_POOLING.EffEnemyText)
        {
            var sprite = render.AddComponent<SpriteRenderer>();
            sprite.SortingOrder = 36;
            var text = root.AddComponent<EnemyDieText>();
            text.LIST_SPRITE = LevelArt.DieBursts;
            text.m_tranOfRender = render.Transform;
            text.m_spriteRender = sprite;
            render.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        }
        else
        {
            Play(root, render, LookOf(kind));
        }

        var effect = root.AddComponent<PooledEffect>();
        effect.fLifeTime = kind == ITEMS_POOLING.EffEnemyText ? 0.8f : LookOf(kind).Life;
        effect.fRiseSpeed = kind == ITEMS_POOLING.EffEnemyText ? 0.6f : 0f;
        return root;
    });

    /// <summary>The coin gift of an early wave call: a gold coin that pops up, rises and goes.</summary>
    public static Template CoinGift() => new("CoinGift", parent =>
    {
        var root = new GameObject("CoinGift", parent);
        root.SetActive(false);
        var render = new GameObject("Render", root.Transform);
        Play(root, render, new Look(["coin"], 0.35f, 0.6f, 1.0f, 0.6f, 150));
        var effect = root.AddComponent<PooledEffect>();
        effect.fLifeTime = 1.0f;
        effect.fRiseSpeed = 1.2f;
        effect.bDestroyWhenDone = true;
        root.SetActive(true);
        return root;
    });

    /// <summary>What a skill shows on the map where it is let loose.</summary>
    public static Look CastOf(POWER_UP skill) => skill switch
    {
        POWER_UP.freeze => new(["cast_freeze"], 0.9f, 1.5f, 0.9f, 0.4f, 6),
        POWER_UP.fire_of_lord => new(["cast_fire"], 0.6f, 0.4f, 1.0f, 0.6f, 6, Spin: 120),
        POWER_UP.mine_on_road => new(["cast_mine"], 0.6f, 1.1f, 0.7f, 0.4f, 9),
        POWER_UP.poison => new(["cast_poison"], 0.6f, 1.0f, 0.9f, 0.5f, 6),
        _ => new(["cast_guardian"], 0.45f, 0.8f, 0.9f, 0.5f, 6),
    };

    /// <summary>The short show where a skill is let loose; it removes itself when done.</summary>
    public static Template SkillCast(POWER_UP skill) => new("SkillEffect_" + skill, parent =>
    {
        var root = new GameObject("SkillEffect_" + skill, parent);
        root.SetActive(false);
        var look = CastOf(skill);
        Play(root, new GameObject("Render", root.Transform), look);
        var life = root.AddComponent<TimeLife>();
        life.eActive = TimeLife.ACTIVE.DESTROY;
        life.fTimelife = look.Life;
        return root;
    });

    private static void Play(GameObject root, GameObject render, Look look)
    {
        var sprite = render.AddComponent<SpriteRenderer>();
        sprite.SortingOrder = look.Order;
        var motion = root.AddComponent<EffectMotion>();
        motion.m_render = sprite;
        motion.FRAMES = [.. look.Frames.Select(SvgSprites.Get)];
        motion.fLength = look.Life;
        motion.fStartScale = look.StartScale;
        motion.fEndScale = look.EndScale;
        motion.fFadeFrom = look.FadeFrom;
        motion.fSpin = look.Spin;
    }
}
