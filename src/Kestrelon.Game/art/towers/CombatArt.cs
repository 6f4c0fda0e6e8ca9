using System.Numerics;
using Kestrelon.Engine.Rendering;
using Kestrelon.Engine.UI;
using static Kestrelon.Game.ArtShapes;

namespace Kestrelon.Game;

/// <summary>
/// Templates of the fight drawn from shapes and small sprites: the seven tower kinds with a different
/// look at each of their four levels, the projectiles with their flight, the fireball, the two- and
/// three-man reinforcements, the mine and the pond. Templates return a switched-off root; the caller
/// places it and switches it on, so every object starts where it stands.
/// </summary>
public static class CombatArt
{
    public static readonly TOWER[] BUILDABLE =
    [
        TOWER.tower_archer, TOWER.tower_magic, TOWER.tower_cannonner, TOWER.tower_gunmen,
        TOWER.tower_poison, TOWER.tower_rocket_laucher, TOWER.tower_thunder,
    ];

    internal static readonly Dictionary<TOWER, Template> TowerTemplates = [];
    internal static Dictionary<string, Sprite>? sprites;

    /// <summary>Gives the pooling manager the tower and skill templates and the projectile pools.</summary>
    public static void Fill(TheObjPoolingManager _manager)
    {
        _manager.LIST_TOWER_PREFAB.Clear();
        foreach (var kind in BUILDABLE)
        {
            _manager.LIST_TOWER_PREFAB.Add(new ClassTower { eTower = kind, objTower = Tower(kind) });
        }

        _manager.objSkill_Reinforcements_2Mans = Reinforcements(2);
        _manager.objSkill_Reinforcements_3Mans = Reinforcements(3);
        _manager.objSkill_MineOfRoad = Mine();
        _manager.objSkill_PondOfPoison = Pond();
        for (var i = 0; i < _manager.LIST_OBJ_POOLING.Count; i++)
        {
            var record = _manager.LIST_OBJ_POOLING[i];
            if (Projectile(record.eItem) is { } projectile)
            {
                record.objPrefab = projectile;
            }

            record.iNumberOfArray = Math.Max(record.iNumberOfArray, PoolSize(record.eItem));
            _manager.LIST_OBJ_POOLING[i] = record;
        }
    }

    /// <summary>Pool sizes that the last waves of the hardest mode do not use up with every spot built.</summary>
    public static int PoolSize(ITEMS_POOLING _kind) => _kind switch
    {
        ITEMS_POOLING.Bullet_TowerArcher => 96,
        ITEMS_POOLING.Bullet_TowerStone or ITEMS_POOLING.Bullet_TowerMagic or ITEMS_POOLING.Bullet_Posion => 48,
        ITEMS_POOLING.Bullet_RocketLaucher => 64,
        ITEMS_POOLING.BloodOfEnemy => 96,
        ITEMS_POOLING.EffEnemyText or ITEMS_POOLING.BloodMark or ITEMS_POOLING.FreezeEff => 96,
        ITEMS_POOLING.BowDetail or ITEMS_POOLING.CrackHole or ITEMS_POOLING.Explosion_of_Rocket or ITEMS_POOLING.Explosion_Poision => 48,
        ITEMS_POOLING.Smock or ITEMS_POOLING.Explosion_of_mine => 16,
        ITEMS_POOLING.FireFromSky => 14,
        _ => 12,
    };

    /// <summary>The projectile template of a pooled kind, or null for the plain effects.</summary>
    public static Template? Projectile(ITEMS_POOLING _kind) => _kind switch
    {
        ITEMS_POOLING.Bullet_TowerStone => Shot(_kind, ShapeKind.Circle, new(0.24f, 0.24f), Color.FromBytes(125, 115, 105), o =>
        {
            var b = o.AddComponent<BulletStone>();
            b.fSpeed = 1.25f;
            b.fHigh = 1.4f;
        }),
        ITEMS_POOLING.Bullet_TowerArcher => Shot(_kind, ShapeKind.RoundedRect, new(0.34f, 0.05f), Color.FromBytes(110, 70, 35), o =>
        {
            var b = o.AddComponent<BulletArcher>();
            b.bIsArcher = true;
            b.fSpeed = 1.9f;
            b.fHigh = 0.7f;
        }),
        ITEMS_POOLING.Bullet_RocketLaucher => Shot(_kind, ShapeKind.RoundedRect, new(0.36f, 0.12f), Color.FromBytes(200, 70, 50), o =>
        {
            var b = o.AddComponent<BulletArcher>();
            b.bIsRocket = true;
            b.fSpeed = 1.3f;
            b.fHigh = 1.6f;
        }),
        ITEMS_POOLING.Bullet_Posion => Shot(_kind, ShapeKind.Circle, new(0.22f, 0.22f), Color.FromBytes(120, 220, 60), o =>
        {
            var b = o.AddComponent<BulletArcher>();
            b.bIsBulletPosion = true;
            b.fSpeed = 1.4f;
            b.fHigh = 1.2f;
        }),
        ITEMS_POOLING.Bullet_TowerMagic => Shot(_kind, ShapeKind.Circle, new(0.22f, 0.22f), Color.FromBytes(190, 100, 255), o => o.AddComponent<BulletMove>().fSpeed = 7f),
        ITEMS_POOLING.FireFromSky => Shot(_kind, ShapeKind.Circle, new(0.55f, 0.55f), Color.FromBytes(255, 120, 30), o => o.AddComponent<FireMove>().fSpeed = 11f),
        _ => null,
    };

    private static Template Shot(ITEMS_POOLING kind, ShapeKind shape, Vector2 size, Color colour, Action<GameObject> behaviour) => new(kind.ToString(), parent =>
    {
        var root = new GameObject(kind.ToString(), parent);
        root.SetActive(false);
        var s = root.AddComponent<ShapeRenderer>();
        s.Shape = shape;
        s.Size = size;
        s.CornerRadius = Math.Min(size.X, size.Y) * 0.45f;
        s.Color = colour;
        s.SortingOrder = 60;
        behaviour(root);
        return root;
    });

    public static Template Tower(TOWER _kind)
    {
        if (!TowerTemplates.TryGetValue(_kind, out var t))
        {
            t = new Template("TOWER_" + _kind, parent => BuildTower(_kind, parent));
            TowerTemplates[_kind] = t;
        }

        return t;
    }

    /// <summary>Roof and wall colours of a kind.</summary>
    public static (Color Roof, Color Wall) Colours(TOWER _kind) => _kind switch
    {
        TOWER.tower_archer => (Color.FromBytes(60, 150, 60), Color.FromBytes(150, 110, 70)),
        TOWER.tower_magic => (Color.FromBytes(140, 70, 200), Color.FromBytes(120, 120, 150)),
        TOWER.tower_cannonner => (Color.FromBytes(90, 90, 100), Color.FromBytes(160, 150, 130)),
        TOWER.tower_gunmen => (Color.FromBytes(190, 140, 40), Color.FromBytes(130, 100, 80)),
        TOWER.tower_poison => (Color.FromBytes(110, 200, 60), Color.FromBytes(90, 110, 80)),
        TOWER.tower_rocket_laucher => (Color.FromBytes(200, 60, 50), Color.FromBytes(110, 110, 120)),
        _ => (Color.FromBytes(70, 150, 230), Color.FromBytes(140, 150, 170)),
    };

    private static GameObject BuildTower(TOWER kind, Transform? parent)
    {
        var root = new GameObject("TOWER_" + kind, parent);
        root.SetActive(false);
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.9f, 1.2f);
        box.Offset = new Vector2(0, 0.35f);
        root.AddComponent<TheItems>().m_items = ITEMS.Tower;

        // The shadow on the root also puts the tower's tap area above the ground's.
        var shadow = root.AddComponent<ShapeRenderer>();
        shadow.Shape = ShapeKind.Circle;
        shadow.Size = new Vector2(1.0f, 0.4f);
        shadow.Color = new Color(0, 0, 0, 0.3f);
        shadow.SortingOrder = 27;

        var range = new GameObject("Range", root.Transform);
        var ring = range.AddComponent<ShapeRenderer>();
        ring.Shape = ShapeKind.Ring;
        ring.Size = new Vector2(2, 2);
        ring.Thickness = 0.03f;
        ring.Color = new Color(1, 1, 1, 0.55f);
        ring.SortingOrder = 5;
        var rangeLife = range.AddComponent<TimeLife>();
        rangeLife.fTimelife = 1.5f;
        range.SetActive(false);

        var start = new GameObject("StartBullet", root.Transform);
        start.Transform.LocalPosition = new Vector3(0, 1.0f, 0);
        var data = Kestrelon.Game.Tower.LookUpData(kind);

        switch (kind)
        {
            case TOWER.tower_archer:
                {
                    var t = root.AddComponent<TowerArcher>();
                    SpriteLook(root, kind, out t.sprTowerRender, t.LIST_TOWER_SPRITE, out t.objEffMagicCircle);
                    t.m_StartBullet1 = start.Transform;
                    t.m_objCricleRange = range;
                    Set(t, kind, data);
                    break;
                }

            case TOWER.tower_magic:
                {
                    var t = root.AddComponent<TowerMagic>();
                    SpriteLook(root, kind, out t.sprTowerRender, t.LIST_TOWER_SPRITE, out t.objEffMagicCircle);
                    var witch = new GameObject("Witch", root.Transform);
                    witch.Transform.LocalPosition = new Vector3(0, 1.15f, 0);
                    t.m_WitchSpriterRenderer = witch.AddComponent<SpriteRenderer>();
                    t.m_WitchSpriterRenderer.SortingOrder = 32;
                    t.m_spriteWitch_normal = Get("witch_normal");
                    t.m_spriteWitch_attack = Get("witch_attack");
                    t.m_WitchSpriterRenderer.Sprite = t.m_spriteWitch_normal;
                    t.m_tranStartBullet = start.Transform;
                    t.m_objCricleRange = range;
                    Set(t, kind, data);
                    break;
                }

            case TOWER.tower_gunmen:
                {
                    var t = root.AddComponent<TowerGunner>();
                    SpriteLook(root, kind, out t.sprTowerRender, t.LIST_TOWER_SPRITE, out t.objEffMagicCircle);
                    t.m_objCricleRange = range;
                    t.objFire_0 = Flash(root, 0);
                    t.objFire_45 = Flash(root, -45);
                    t.objFire_90 = Flash(root, -90);
                    t.objFire_135 = Flash(root, -135);
                    t.objFire_180 = Flash(root, 180);
                    Set(t, kind, data);
                    break;
                }

            case TOWER.tower_cannonner:
                {
                    var t = root.AddComponent<TowerStone>();
                    Bodies(root, kind, t.LIST_TOWER_LEVEL);
                    t.m_StartBullet = start.Transform;
                    t.m_objCricleRange = range;
                    Set(t, kind, data);
                    break;
                }

            case TOWER.tower_poison:
                {
                    var t = root.AddComponent<TowerPoision>();
                    Bodies(root, kind, t.LIST_TOWER_LEVEL);
                    t.m_tranBulletPos = start.Transform;
                    t.m_objCricleRange = range;
                    Set(t, kind, data);
                    break;
                }

            case TOWER.tower_rocket_laucher:
                {
                    var t = root.AddComponent<TowerRocketLaucher>();
                    Bodies(root, kind, t.LIST_TOWER_LEVEL);
                    t.m_tranBulletPos1 = start.Transform;
                    t.m_objCricleRange = range;
                    Set(t, kind, data);
                    break;
                }

            default:
                {
                    var t = root.AddComponent<TowerElectric>();
                    Bodies(root, kind, t.LIST_TOWER_LEVEL);
                    t.m_objCricleRange = range;
                    t.m_tranBulletPos = start.Transform;
                    Color[] arcs = [Color.FromBytes(150, 220, 255), Color.FromBytes(170, 230, 255), Color.FromBytes(200, 240, 255), Color.FromBytes(230, 250, 255), Color.FromBytes(255, 255, 180)];
                    for (var i = 0; i < 5; i++)
                    {
                        var line = new GameObject("Electric_" + (i + 1), root.Transform);
                        line.Transform.LocalPosition = new Vector3(i == 4 ? 0.18f : 0, 1.0f + (0.05f * Math.Min(i, 3)), 0);
                        var lr = line.AddComponent<LineRenderer>();
                        lr.Width = 0.05f + (0.02f * Math.Min(i, 3));
                        lr.Color = arcs[i];
                        lr.SortingOrder = 70;
                        var e = line.AddComponent<TheElectric>();
                        e.m_lineRenderer = lr;
                        t.LIST_ELECTRIC_LEVEL.Add(e);
                        line.SetActive(false);
                    }

                    var thunder = new GameObject("Thunder", root.Transform);
                    var flash = thunder.AddComponent<ShapeRenderer>();
                    flash.Shape = ShapeKind.Circle;
                    flash.Size = new Vector2(0.3f, 0.3f);
                    flash.Color = new Color(1, 1, 0.6f, 0.8f);
                    flash.SortingOrder = 71;
                    thunder.SetActive(false);
                    t.m_objThunder = thunder;
                    Set(t, kind, data);
                    break;
                }
        }

        return root;
    }

    private static void Set(Tower t, TOWER kind, TowerData? data)
    {
        t.eTower = kind;
        t.eTowerLevel = TOWER_LEVEL.level_1;
        t.TOWER_DATA = data;
    }

    /// <summary>Sprite style: one sprite per level on one renderer, and the level-4 glow.</summary>
    private static void SpriteLook(GameObject root, TOWER kind, out SpriteRenderer? render, List<Sprite> list, out GameObject? glow)
    {
        var g = new GameObject("MagicCircle", root.Transform);
        var ring = g.AddComponent<ShapeRenderer>();
        ring.Shape = ShapeKind.Ring;
        ring.Size = new Vector2(1.2f, 0.6f);
        ring.Thickness = 0.06f;
        ring.Color = Color.FromBytes(255, 230, 120, 200);
        ring.SortingOrder = 6;
        g.SetActive(false);
        glow = g;

        var body = new GameObject("Render", root.Transform);
        body.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
        render = body.AddComponent<SpriteRenderer>();
        render.SortingOrder = 30;
        for (var l = 0; l < 4; l++)
        {
            list.Add(Get(kind + "_" + l));
        }

        render.Sprite = list[0];
    }

    /// <summary>Body style: one object per level, switched on alone.</summary>
    private static void Bodies(GameObject root, TOWER kind, List<GameObject> list)
    {
        var (roof, wall) = Colours(kind);
        for (var l = 0; l < 4; l++)
        {
            var level = new GameObject("Level_" + (l + 1), root.Transform);
            var h = 0.7f + (0.12f * l);
            var w = 0.7f + (0.05f * l);
            Shape(level, "Base", ShapeKind.RoundedRect, new Vector2(0, 0.05f), new Vector2(w + 0.2f, 0.3f), wall * new Color(0.7f, 0.7f, 0.7f), 28);
            Shape(level, "Wall", ShapeKind.RoundedRect, new Vector2(0, 0.05f + (h / 2)), new Vector2(w, h), wall, 29);
            Shape(level, "Roof", kind == TOWER.tower_thunder ? ShapeKind.Circle : ShapeKind.RoundedRect, new Vector2(0, 0.1f + h), new Vector2(w + 0.15f, kind == TOWER.tower_thunder ? w + 0.15f : 0.28f), roof, 30);
            switch (kind)
            {
                case TOWER.tower_cannonner:
                    Shape(level, "Barrel", ShapeKind.RoundedRect, new Vector2(0.2f, 0.2f + h), new Vector2(0.45f, 0.16f + (0.03f * l)), Color.FromBytes(50, 50, 55), 31);
                    break;
                case TOWER.tower_poison:
                    Shape(level, "Cauldron", ShapeKind.Circle, new Vector2(0, 0.25f + h), new Vector2(0.35f + (0.05f * l), 0.3f), Color.FromBytes(60, 180, 40), 31);
                    break;
                case TOWER.tower_rocket_laucher:
                    for (var r = 0; r <= Math.Min(l, 2); r++)
                    {
                        Shape(level, "Rocket_" + r, ShapeKind.RoundedRect, new Vector2(-0.2f + (0.2f * r), 0.3f + h), new Vector2(0.1f, 0.35f), Color.FromBytes(230, 80, 60), 31);
                    }

                    break;
                default:
                    Shape(level, "Coil", ShapeKind.Ring, new Vector2(0, 0.1f + h), new Vector2(0.3f + (0.08f * l), 0.3f + (0.08f * l)), Color.FromBytes(255, 250, 170), 31);
                    break;
            }

            for (var p = 0; p <= l; p++)
            {
                Shape(level, "Pip_" + p, ShapeKind.Circle, new Vector2(-0.24f + (0.16f * p), 0.05f), new Vector2(0.1f, 0.1f), Color.FromBytes(255, 220, 60), 32);
            }

            list.Add(level);
            level.SetActive(l == 0);
        }
    }

    /// <summary>A muzzle flash turned to the angle; it hides itself a blink later.</summary>
    private static GameObject Flash(GameObject root, float angle)
    {
        var o = new GameObject("Fire_" + Math.Abs(angle), root.Transform);
        o.Transform.LocalPosition = new Vector3(0, 0.95f, 0);
        o.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        var s = new GameObject("Flame", o.Transform);
        s.Transform.LocalPosition = new Vector3(0.35f, 0, 0);
        var shape = s.AddComponent<ShapeRenderer>();
        shape.Shape = ShapeKind.Circle;
        shape.Size = new Vector2(0.35f, 0.18f);
        shape.Color = Color.FromBytes(255, 210, 80);
        shape.SortingOrder = 65;
        o.AddComponent<TimeLife>().fTimelife = 0.1f;
        o.SetActive(false);
        return o;
    }

    /// <summary>The guardian skill's group: two or three soldiers around the tapped point.</summary>
    public static Template Reinforcements(int _men) => new("Reinforcements_" + _men + "Mans", parent =>
    {
        var root = new GameObject("Reinforcements_" + _men + "Mans", parent);
        root.SetActive(false);
        Vector2[] places = [new(-0.35f, 0.1f), new(0.35f, 0.1f), new(0, -0.3f)];
        for (var i = 0; i < _men; i++)
        {
            SoldierFigure(root, places[i]);
        }

        return root;
    });

    private static void SoldierFigure(GameObject group, Vector2 at)
    {
        var o = new GameObject("Soldier", group.Transform);
        o.Transform.LocalPosition = new Vector3(at, at.Y);
        var render = new GameObject("Render", o.Transform);
        Shape(render, "Body", ShapeKind.Circle, new Vector2(0, 0.22f), new Vector2(0.3f, 0.34f), Color.FromBytes(70, 110, 200), 40);
        Shape(render, "Head", ShapeKind.Circle, new Vector2(0, 0.45f), new Vector2(0.2f, 0.2f), Color.FromBytes(240, 205, 165), 41);
        Shape(render, "Helmet", ShapeKind.RoundedRect, new Vector2(0, 0.53f), new Vector2(0.24f, 0.08f), Color.FromBytes(190, 190, 200), 42);
        Shape(render, "Sword", ShapeKind.RoundedRect, new Vector2(0.18f, 0.25f), new Vector2(0.05f, 0.3f), Color.FromBytes(220, 220, 230), 43);
        Shape(o, "HPBack", ShapeKind.RoundedRect, new Vector2(0, 0.68f), new Vector2(0.4f, 0.07f), new Color(0.1f, 0.1f, 0.1f, 0.85f), 44);
        var bar = new GameObject("HPBar", o.Transform);
        bar.Transform.LocalPosition = new Vector3(-0.19f, 0.68f, 0);
        Shape(bar, "Fill", ShapeKind.RoundedRect, new Vector2(0.19f, 0), new Vector2(0.38f, 0.05f), Color.FromBytes(80, 160, 250), 45);
        var animator = o.AddComponent<Animator>();
        var rt = render.Transform;
        animator.AddState("walk", 0.4f, t => rt.LocalPosition = new Vector3(0, 0.04f * MathF.Abs(MathF.Sin(t / 0.4f * MathF.PI)), 0), loop: true);
        animator.AddState("attack", 0.3f, t => rt.LocalPosition = new Vector3(0.06f * MathF.Sin(t / 0.3f * MathF.PI), 0, 0), loop: true);
        animator.AddState("idle", 1f, _ => rt.LocalPosition = Vector3.Zero, loop: true);
        var s = o.AddComponent<Soldier>();
        s.eTower = TOWER.soldier;
        s.TOWER_DATA = Kestrelon.Game.Tower.LookUpData(TOWER.soldier);
        s.m_tranRender = rt;
        s.m_tranHp = bar.Transform;
        s.m_animator = animator;
        s.m_auSoundDie = AudioClips.Load("soldier_die");
    }

    public static Template Mine() => new("MineOfRoad", parent =>
    {
        var root = new GameObject("MineOfRoad", parent);
        root.SetActive(false);
        Shape(root, "Mine", ShapeKind.Circle, new Vector2(0, 0.05f), new Vector2(0.4f, 0.25f), Color.FromBytes(60, 60, 60), 8);
        Shape(root, "Light", ShapeKind.Circle, new Vector2(0, 0.12f), new Vector2(0.1f, 0.1f), Color.FromBytes(255, 60, 40), 9);
        var s = root.AddComponent<Supporter>();
        s.eSupporter = Supporter.SUPPORTER.MineOnTheRoad;
        s.fRadius = 0.5f;
        return root;
    });

    public static Template Pond() => new("PondOfPoison", parent =>
    {
        var root = new GameObject("PondOfPoison", parent);
        root.SetActive(false);
        Shape(root, "Pond", ShapeKind.Circle, Vector2.Zero, new Vector2(1.9f, 1.0f), Color.FromBytes(110, 200, 60, 150), 7);
        Shape(root, "Bubble", ShapeKind.Circle, new Vector2(0.3f, 0.1f), new Vector2(0.18f, 0.18f), Color.FromBytes(170, 240, 110, 200), 8);
        var s = root.AddComponent<Supporter>();
        s.eSupporter = Supporter.SUPPORTER.PondOfWater;
        s.fRadius = 0.9f;
        return root;
    });

    /// <summary>The short ring shown where a skill is let loose.</summary>
    public static Template SkillEffect(POWER_UP _skill) => new("SkillEffect_" + _skill, parent =>
    {
        var root = new GameObject("SkillEffect_" + _skill, parent);
        root.SetActive(false);
        var colour = _skill switch
        {
            POWER_UP.freeze => Color.FromBytes(150, 220, 255, 200),
            POWER_UP.fire_of_lord => Color.FromBytes(255, 140, 40, 200),
            POWER_UP.poison => Color.FromBytes(120, 220, 60, 200),
            POWER_UP.mine_on_road => Color.FromBytes(90, 90, 90, 200),
            _ => Color.FromBytes(250, 240, 150, 200),
        };
        var size = _skill == POWER_UP.freeze ? 6f : 1.5f;
        var s = root.AddComponent<ShapeRenderer>();
        s.Shape = ShapeKind.Ring;
        s.Size = new Vector2(size, size);
        s.Thickness = 0.08f;
        s.Color = colour;
        s.SortingOrder = 6;
        var life = root.AddComponent<TimeLife>();
        life.eActive = TimeLife.ACTIVE.DESTROY;
        life.fTimelife = 0.8f;
        return root;
    });

    /// <summary>Gives every tower kind that has no icon yet its icon of the combat atlas.</summary>
    public static void FillIcons(DATA_CONFIG.TowerDataManager _towers)
    {
        foreach (var data in _towers.MY_LIST)
        {
            if (data.sprIcon is null && Array.IndexOf(BUILDABLE, data.eTower) >= 0)
            {
                data.sprIcon = Get("icon_" + data.eTower);
            }
        }
    }

    /// <summary>The level stars of the tower panel, one picture per tower level (1 to 4 stars lit).</summary>
    public static List<Sprite> LevelStars()
    {
        var list = new List<Sprite>();
        foreach (var level in Enum.GetValues<TOWER_LEVEL>())
        {
            list.Add(Get("level_stars_" + (int)level));
        }

        return list;
    }

    /// <summary>A sprite of the combat atlas by name.</summary>
    public static Sprite Get(string name)
    {
        sprites ??= BuildSprites();
        return SvgSprites.Find(name) ?? sprites[name];
    }

    private static Dictionary<string, Sprite> BuildSprites()
    {
        var b = new AtlasBuilder("combat", 1024, 1024);
        foreach (var kind in new[] { TOWER.tower_archer, TOWER.tower_magic, TOWER.tower_gunmen })
        {
            var (roof, wall) = Colours(kind);
            for (var l = 0; l < 4; l++)
            {
                var level = l;
                b.Add(kind + "_" + l, 128, 176, c => DrawSpriteTower(c, kind, level, roof, wall));
            }
        }

        b.Add("witch_normal", 48, 64, c => DrawWitch(c, false));
        b.Add("witch_attack", 48, 64, c => DrawWitch(c, true));
        b.Add("skill_" + POWER_UP.guardian, 96, 96, c => SkillIcon(c, Color.FromBytes(70, 110, 200), 0));
        b.Add("skill_" + POWER_UP.freeze, 96, 96, c => SkillIcon(c, Color.FromBytes(140, 210, 255), 1));
        b.Add("skill_" + POWER_UP.fire_of_lord, 96, 96, c => SkillIcon(c, Color.FromBytes(250, 120, 40), 2));
        b.Add("skill_" + POWER_UP.mine_on_road, 96, 96, c => SkillIcon(c, Color.FromBytes(90, 90, 90), 3));
        b.Add("skill_" + POWER_UP.poison, 96, 96, c => SkillIcon(c, Color.FromBytes(110, 200, 60), 4));
        foreach (var kind in BUILDABLE)
        {
            var (roof, wall) = Colours(kind);
            b.Add("icon_" + kind, 96, 96, c =>
            {
                // Icons are UI pictures, drawn y down: the roof goes on top.
                c.FillRoundedRect(26, 30, 44, 56, 8, wall);
                c.FillRoundedRect(18, 14, 60, 22, 8, roof);
            });
        }

        foreach (var level in Enum.GetValues<TOWER_LEVEL>())
        {
            var lit = (int)level + 1;
            b.Add("level_stars_" + (int)level, 224, 56, c => LevelStarStrip(c, lit));
        }

        b.Add("lock", 64, 64, c =>
        {
            c.Ring(32, 24, 14, 6, Color.FromBytes(60, 60, 70));
            c.FillRoundedRect(12, 26, 40, 32, 6, Color.FromBytes(70, 70, 80));
        });
        return b.Build(out _);
    }

    private static void LevelStarStrip(PixelCanvas c, int lit)
    {
        Span<Vector2> points = stackalloc Vector2[10];
        for (var star = 0; star < 4; star++)
        {
            var cx = 28 + (star * 56);
            for (var i = 0; i < 10; i++)
            {
                var r = i % 2 == 0 ? 25f : 10.5f;
                var a = (MathF.PI / 2) + (i * MathF.PI / 5);
                points[i] = new Vector2(cx + (r * MathF.Cos(a)), 30 - (r * MathF.Sin(a)));
            }

            c.FillPolygon(points, star < lit ? Color.FromBytes(255, 205, 50) : Color.FromBytes(70, 78, 96));
        }
    }

    private static void DrawSpriteTower(PixelCanvas c, TOWER kind, int level, Color roof, Color wall)
    {
        var w = 70 + (level * 8);
        var h = 90 + (level * 12);
        var x = (128 - w) / 2f;
        c.FillRoundedRect(x - 10, 0, w + 20, 22, 6, wall * new Color(0.7f, 0.7f, 0.7f));
        c.FillRoundedRect(x, 10, w, h, 8, wall);
        for (var i = 0; i < 3; i++)
        {
            c.FillRect(x + 8 + (i * (w - 16) / 3f), 10 + h - 14, (w - 16) / 3f - 6, 14, roof);
        }

        switch (kind)
        {
            case TOWER.tower_archer:
                c.Line(64 - 18, 40, 64 + 18, 70, 5, Color.FromBytes(90, 60, 30));
                break;
            case TOWER.tower_magic:
                c.FillCircle(64, 50, 12 + (level * 2), Color.FromBytes(200, 140, 255));
                break;
            default:
                c.FillRoundedRect(52, 40, 48, 12, 4, Color.FromBytes(50, 50, 55));
                break;
        }

        for (var p = 0; p <= level; p++)
        {
            c.FillCircle(40 + (p * 16), 18, 5, Color.FromBytes(255, 220, 60));
        }
    }

    private static void DrawWitch(PixelCanvas c, bool attack)
    {
        c.FillPolygon([new Vector2(8, 0), new Vector2(40, 0), new Vector2(24, 36)], Color.FromBytes(90, 40, 130));
        c.FillCircle(24, 40, 9, Color.FromBytes(240, 210, 180));
        c.FillPolygon([new Vector2(12, 46), new Vector2(36, 46), new Vector2(24, 64)], Color.FromBytes(50, 20, 80));
        if (attack)
        {
            c.Line(30, 24, 46, 40, 3, Color.FromBytes(120, 80, 40));
            c.FillCircle(45, 42, 4, Color.FromBytes(220, 160, 255));
        }
    }

    private static void SkillIcon(PixelCanvas c, Color colour, int kind)
    {
        c.FillCircle(48, 48, 44, colour);
        c.Ring(48, 48, 44, 4, Color.White);
        switch (kind)
        {
            case 0:
                c.FillRoundedRect(40, 20, 16, 50, 4, Color.White);
                c.FillRect(30, 54, 36, 8, Color.White);
                break;
            case 1:
                c.Line(48, 16, 48, 80, 6, Color.White);
                c.Line(20, 32, 76, 64, 6, Color.White);
                c.Line(20, 64, 76, 32, 6, Color.White);
                break;
            case 2:
                c.FillCircle(44, 40, 16, Color.FromBytes(255, 230, 120));
                c.Line(54, 50, 74, 76, 8, Color.FromBytes(255, 200, 90));
                break;
            case 3:
                c.FillEllipse(48, 40, 24, 14, Color.FromBytes(40, 40, 40));
                c.FillCircle(48, 52, 6, Color.FromBytes(255, 60, 40));
                break;
            default:
                c.FillEllipse(48, 40, 30, 16, Color.FromBytes(170, 240, 110));
                c.FillCircle(58, 58, 8, Color.FromBytes(200, 250, 150));
                break;
        }
    }
}
