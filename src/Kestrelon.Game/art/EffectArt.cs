using System.Numerics;
using Kestrelon.Engine.Rendering;

namespace Kestrelon.Game;

/// <summary>
/// Templates of the pooled effects and projectiles, one per <c>ITEMS_POOLING</c> value, as coloured
/// shapes that switch themselves off after a short life; the combat work gives projectiles their flight.
/// </summary>
public static class EffectArt
{
    /// <summary>Pool size per kind: projectiles and hit effects are many, area effects few.</summary>
    public static int PoolSize(ITEMS_POOLING kind) => kind switch
    {
        ITEMS_POOLING.Bullet_TowerStone or ITEMS_POOLING.Bullet_TowerArcher or ITEMS_POOLING.Bullet_TowerMagic
            or ITEMS_POOLING.Bullet_RocketLaucher or ITEMS_POOLING.Bullet_Posion => 30,
        ITEMS_POOLING.BloodOfEnemy or ITEMS_POOLING.EffEnemyText or ITEMS_POOLING.BloodMark => 40,
        ITEMS_POOLING.FreezeEff => 40,
        _ => 12,
    };

    public static Template Effect(ITEMS_POOLING kind) => new(kind.ToString(), parent =>
    {
        var (shape, size, color, life, order) = Look(kind);
        var root = new GameObject(kind.ToString(), parent);
        root.SetActive(false);
        var render = new GameObject("Render", root.Transform);
        if (kind == ITEMS_POOLING.EffEnemyText)
        {
            var sprite = render.AddComponent<SpriteRenderer>();
            sprite.SortingOrder = order;
            var text = root.AddComponent<EnemyDieText>();
            text.LIST_SPRITE = LevelArt.DieBursts;
            text.m_tranOfRender = render.Transform;
            text.m_spriteRender = sprite;
            render.Transform.LocalScale = new Vector3(0.6f, 0.6f, 1);
        }
        else
        {
            var s = render.AddComponent<ShapeRenderer>();
            s.Shape = shape;
            s.Size = size;
            s.CornerRadius = Math.Min(size.X, size.Y) * 0.4f;
            s.Thickness = 0.06f;
            s.Color = color;
            s.SortingOrder = order;
        }

        var effect = root.AddComponent<PooledEffect>();
        effect.fLifeTime = life;
        effect.fRiseSpeed = kind == ITEMS_POOLING.EffEnemyText ? 0.6f : 0f;
        return root;
    });

    /// <summary>The coin gift of an early wave call: a gold coin that rises and goes.</summary>
    public static Template CoinGift() => new("CoinGift", parent =>
    {
        var root = new GameObject("CoinGift", parent);
        root.SetActive(false);
        var coin = root.AddComponent<ShapeRenderer>();
        coin.Shape = ShapeKind.Circle;
        coin.Size = new Vector2(0.45f, 0.45f);
        coin.Color = Color.FromBytes(250, 205, 50);
        coin.SortingOrder = 150;
        var edge = new GameObject("Edge", root.Transform).AddComponent<ShapeRenderer>();
        edge.Shape = ShapeKind.Ring;
        edge.Size = new Vector2(0.45f, 0.45f);
        edge.Thickness = 0.05f;
        edge.Color = Color.FromBytes(180, 120, 20);
        edge.SortingOrder = 151;
        var effect = root.AddComponent<PooledEffect>();
        effect.fLifeTime = 1.0f;
        effect.fRiseSpeed = 1.2f;
        effect.bDestroyWhenDone = true;
        root.SetActive(true);
        return root;
    });

    private static (ShapeKind Shape, Vector2 Size, Color Color, float Life, int Order) Look(ITEMS_POOLING kind) => kind switch
    {
        ITEMS_POOLING.Bullet_TowerStone => (ShapeKind.Circle, new(0.22f, 0.22f), Color.FromBytes(120, 110, 100), 2f, 40),
        ITEMS_POOLING.Bullet_TowerArcher => (ShapeKind.RoundedRect, new(0.3f, 0.05f), Color.FromBytes(120, 80, 40), 2f, 40),
        ITEMS_POOLING.Bullet_TowerMagic => (ShapeKind.Circle, new(0.2f, 0.2f), Color.FromBytes(170, 90, 250), 2f, 40),
        ITEMS_POOLING.BowDetail => (ShapeKind.RoundedRect, new(0.25f, 0.04f), Color.FromBytes(120, 80, 40), 0.8f, 8),
        ITEMS_POOLING.CrackHole => (ShapeKind.Circle, new(0.7f, 0.3f), Color.FromBytes(60, 50, 40, 180), 1.5f, 5),
        ITEMS_POOLING.BloodOfEnemy => (ShapeKind.Circle, new(0.18f, 0.18f), Color.FromBytes(220, 30, 30), 0.25f, 30),
        ITEMS_POOLING.Explosion_of_mine => (ShapeKind.Circle, new(1.6f, 1.6f), Color.FromBytes(250, 150, 40, 220), 0.6f, 35),
        ITEMS_POOLING.FreezeEff => (ShapeKind.RoundedRect, new(0.7f, 0.9f), Color.FromBytes(150, 220, 255, 150), 3f, 25),
        ITEMS_POOLING.Smock => (ShapeKind.Circle, new(0.6f, 0.6f), Color.FromBytes(200, 200, 200, 150), 0.6f, 30),
        ITEMS_POOLING.FireFromSky => (ShapeKind.Circle, new(0.5f, 0.5f), Color.FromBytes(250, 110, 30), 1.0f, 45),
        ITEMS_POOLING.CircleLight_Freeze => (ShapeKind.Ring, new(6f, 6f), Color.FromBytes(150, 220, 255, 180), 0.8f, 6),
        ITEMS_POOLING.BloodMark => (ShapeKind.Circle, new(0.4f, 0.16f), Color.FromBytes(140, 20, 20, 160), 3f, 4),
        ITEMS_POOLING.CircleLight_Hero => (ShapeKind.Ring, new(1.5f, 1.5f), Color.FromBytes(250, 240, 150, 180), 0.8f, 6),
        ITEMS_POOLING.Bullet_RocketLaucher => (ShapeKind.RoundedRect, new(0.35f, 0.12f), Color.FromBytes(90, 90, 90), 2f, 40),
        ITEMS_POOLING.Explosion_of_Rocket => (ShapeKind.Circle, new(1.3f, 1.3f), Color.FromBytes(250, 120, 30, 220), 0.5f, 35),
        ITEMS_POOLING.Bullet_Posion => (ShapeKind.Circle, new(0.2f, 0.2f), Color.FromBytes(120, 220, 60), 2f, 40),
        ITEMS_POOLING.Explosion_Poision => (ShapeKind.Circle, new(1.2f, 1.2f), Color.FromBytes(120, 220, 60, 160), 0.6f, 35),
        _ => (ShapeKind.Circle, new(0.5f, 0.5f), Color.FromBytes(250, 230, 120), 0.8f, 35),
    };
}
