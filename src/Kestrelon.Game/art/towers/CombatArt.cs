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

    private static readonly Dictionary<TOWER, Template> TowerTemplates = [];
    private static Dictionary<string, Sprite>? ownArt;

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
        ITEMS_POOLING.Bullet_TowerStone => Shot(_kind, "cannon_stone", o =>
        {
            var b = o.AddComponent<BulletStone>();
            b.fSpeed = 1.25f;
            b.fHigh = 1.4f;
        }),
        ITEMS_POOLING.Bullet_TowerArcher => Shot(_kind, "arrow", o =>
        {
            var b = o.AddComponent<BulletArcher>();
            b.bIsArcher = true;
            b.fSpeed = 1.9f;
            b.fHigh = 0.7f;
        }),
        ITEMS_POOLING.Bullet_RocketLaucher => Shot(_kind, "rocket", o =>
        {
            var b = o.AddComponent<BulletArcher>();
            b.bIsRocket = true;
            b.fSpeed = 1.3f;
            b.fHigh = 1.6f;
        }),
        ITEMS_POOLING.Bullet_Posion => Shot(_kind, "poison_shell", o =>
        {
            var b = o.AddComponent<BulletArcher>();
            b.bIsBulletPosion = true;
            b.fSpeed = 1.4f;
            b.fHigh = 1.2f;
        }),
        ITEMS_POOLING.Bullet_TowerMagic => Shot(_kind, "magic_bolt", o => o.AddComponent<BulletMove>().fSpeed = 7f),
        ITEMS_POOLING.FireFromSky => Shot(_kind, "fireball", o => o.AddComponent<FireMove>().fSpeed = 11f),
        _ => null,
    };

    /// <summary>Every row of frames of the fight besides the towers' own, with its length (1: the one sprite <c>name</c>).</summary>
    public static readonly IReadOnlyDictionary<string, int> ROWS = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["arrow"] = 1,
        ["cannon_stone"] = 1,
        ["rocket"] = 2,
        ["poison_shell"] = 2,
        ["magic_bolt"] = 3,
        ["fireball"] = 3,
        ["muzzle_flash"] = 2,
        ["thunder_flash"] = 3,
        ["witch_normal"] = 1,
        ["witch_attack"] = 1,
        ["soldier_idle"] = 2,
        ["soldier_walk"] = 4,
        ["soldier_attack"] = 3,
        ["soldier_die"] = 4,
    };

    /// <summary>Every sprite name the fight's templates ask for.</summary>
    public static IEnumerable<string> SpriteNames()
    {
        foreach (var kind in BUILDABLE)
        {
            foreach (var level in Enum.GetValues<TOWER_LEVEL>())
            {
                for (var i = 0; i < IdleFrames(kind); i++)
                {
                    yield return FrameName(kind, level, false, i);
                }

                for (var i = 0; i < FIRE_FRAMES; i++)
                {
                    yield return FrameName(kind, level, true, i);
                }
            }
        }

        foreach (var (row, count) in ROWS)
        {
            for (var i = 0; i < count; i++)
            {
                yield return count == 1 ? row : row + "_" + i;
            }
        }
    }

    /// <summary>The frames of a row of <see cref="ROWS"/>: <c>name_0</c> to <c>name_{n-1}</c>, or the single sprite <c>name</c>.</summary>
    public static Sprite[] Row(string name)
    {
        var count = ROWS[name];
        if (count == 1)
        {
            return [Get(name)];
        }

        var row = new Sprite[count];
        for (var i = 0; i < count; i++)
        {
            row[i] = Get(name + "_" + i);
        }

        return row;
    }

    /// <summary>A sprite renderer showing a row of frames, looping or once, from the first each time it is switched on.</summary>
    private static SpriteRenderer Frames(GameObject o, Sprite[] row, float fps, bool loop, int order)
    {
        var render = o.AddComponent<SpriteRenderer>();
        render.Sprite = row[0];
        render.SortingOrder = order;
        if (row.Length > 1)
        {
            var frames = o.AddComponent<SpriteFrames>();
            frames.Target = render;
            frames.Fps = fps;
            frames.Loop = loop;
            frames.SetFrames(row);
        }

        return render;
    }

    private static Template Shot(ITEMS_POOLING kind, string sprite, Action<GameObject> behaviour) => new(kind.ToString(), parent =>
    {
        var root = new GameObject(kind.ToString(), parent);
        root.SetActive(false);
        Frames(root, Row(sprite), 12f, true, 60);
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

    /// <summary>The file name of a tower frame: <c>tower_archer_l1_idle_0</c>, <c>tower_thunder_l4_fire_2</c>.</summary>
    public static string FrameName(TOWER _kind, TOWER_LEVEL _level, bool _fire, int _frame) =>
        _kind + "_l" + ((int)_level + 1) + (_fire ? "_fire_" : "_idle_") + _frame;

    /// <summary>Idle frames a kind loops: the orbs pulse, the cauldron bubbles, the coil crackles; the others stand still.</summary>
    public static int IdleFrames(TOWER _kind) => _kind is TOWER.tower_magic or TOWER.tower_poison or TOWER.tower_thunder ? 2 : 1;

    public const int FIRE_FRAMES = 3;

    /// <summary>The rows of one level: idle frames and firing frames.</summary>
    public static (Sprite[] Idle, Sprite[] Fire) TowerFrames(TOWER _kind, TOWER_LEVEL _level)
    {
        var idle = new Sprite[IdleFrames(_kind)];
        for (var i = 0; i < idle.Length; i++)
        {
            idle[i] = Get(FrameName(_kind, _level, false, i));
        }

        var fire = new Sprite[FIRE_FRAMES];
        for (var i = 0; i < fire.Length; i++)
        {
            fire[i] = Get(FrameName(_kind, _level, true, i));
        }

        return (idle, fire);
    }

    // The tower pictures are 144 × 240 px; the root stands 6 px below the middle of the tower's base, and
    // the top of the body (the cap the weapon stands in) is this far above the base at each level.
    private static readonly float[] CapHeight = [80, 94, 106, 116];

    /// <summary>A point of the tower picture, in pixels from the middle and above the cap, as a local position at a level.</summary>
    private static Vector2 ArtPoint(float x, float aboveCap, int level) => new(x / 128f, (6 + CapHeight[level] + aboveCap) / 128f);

    private static Vector2[] AtLevels(float x, float aboveCap) => [ArtPoint(x, aboveCap, 0), ArtPoint(x, aboveCap, 1), ArtPoint(x, aboveCap, 2), ArtPoint(x, aboveCap, 3)];

    /// <summary>Where each kind's shots leave its weapon, in picture pixels (x from the middle, height above the cap).</summary>
    private static Vector2 Muzzle(TOWER kind) => kind switch
    {
        TOWER.tower_archer => new(8, 24),
        TOWER.tower_magic => new(-4, 58),
        TOWER.tower_cannonner => new(31, 41),
        TOWER.tower_gunmen => new(0, 14),
        TOWER.tower_poison => new(0, 50),
        TOWER.tower_rocket_laucher => new(22, 37),
        _ => new(0, 40),
    };

    private static GameObject BuildTower(TOWER kind, Transform? parent)
    {
        var root = new GameObject("TOWER_" + kind, parent);
        root.SetActive(false);
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.9f, 1.2f);
        box.Offset = new Vector2(0, 0.35f);
        root.AddComponent<TheItems>().m_items = ITEMS.Tower;

        // The root's renderer (sprite style) or its tap order (body style, drawn by the level objects) puts
        // the tower's tap area above the ground's.
        var bodyStyle = kind is not (TOWER.tower_archer or TOWER.tower_magic or TOWER.tower_gunmen);
        SpriteRenderer? render = null;
        if (bodyStyle)
        {
            root.AddComponent<TapOrder>().SortingOrder = 30;
        }
        else
        {
            render = root.AddComponent<SpriteRenderer>();
            render.SortingOrder = 30;
        }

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

        // A kind that is never built (the guards' records) is made as the thunder tower it falls back to below.
        var art = Array.IndexOf(BUILDABLE, kind) >= 0 ? kind : TOWER.tower_thunder;
        var look = root.AddComponent<TowerLook>();
        for (var l = 0; l < TowerLook.LEVELS; l++)
        {
            (look.LIST_IDLE[l], look.LIST_FIRE[l]) = TowerFrames(art, (TOWER_LEVEL)l);
        }

        var start = new GameObject("StartBullet", root.Transform);
        var muzzle = Muzzle(art);
        look.AddPoint(start.Transform, AtLevels(muzzle.X, muzzle.Y));
        var data = Kestrelon.Game.Tower.LookUpData(kind);

        switch (kind)
        {
            case TOWER.tower_archer:
                {
                    var t = root.AddComponent<TowerArcher>();
                    SpriteLook(root, render!, look, t.LIST_TOWER_SPRITE, out t.sprTowerRender, out t.objEffMagicCircle);
                    t.m_StartBullet1 = start.Transform;
                    t.m_objCricleRange = range;
                    Set(t, look, kind, data);
                    break;
                }

            case TOWER.tower_magic:
                {
                    var t = root.AddComponent<TowerMagic>();
                    SpriteLook(root, render!, look, t.LIST_TOWER_SPRITE, out t.sprTowerRender, out t.objEffMagicCircle);
                    var witch = new GameObject("Witch", root.Transform);
                    look.AddPoint(witch.Transform, AtLevels(0, 3));
                    t.m_WitchSpriterRenderer = witch.AddComponent<SpriteRenderer>();
                    t.m_WitchSpriterRenderer.SortingOrder = 32;
                    t.m_spriteWitch_normal = Row("witch_normal")[0];
                    t.m_spriteWitch_attack = Row("witch_attack")[0];
                    t.m_WitchSpriterRenderer.Sprite = t.m_spriteWitch_normal;
                    t.m_tranStartBullet = start.Transform;
                    t.m_objCricleRange = range;
                    Set(t, look, kind, data);
                    break;
                }

            case TOWER.tower_gunmen:
                {
                    var t = root.AddComponent<TowerGunner>();
                    SpriteLook(root, render!, look, t.LIST_TOWER_SPRITE, out t.sprTowerRender, out t.objEffMagicCircle);
                    t.m_objCricleRange = range;
                    var flash = Row("muzzle_flash");
                    t.objFire_0 = Flash(root, look, flash, 0);
                    t.objFire_45 = Flash(root, look, flash, -45);
                    t.objFire_90 = Flash(root, look, flash, -90);
                    t.objFire_135 = Flash(root, look, flash, -135);
                    t.objFire_180 = Flash(root, look, flash, 180);
                    Set(t, look, kind, data);
                    break;
                }

            case TOWER.tower_cannonner:
                {
                    var t = root.AddComponent<TowerStone>();
                    Bodies(root, look, t.LIST_TOWER_LEVEL);
                    t.m_StartBullet = start.Transform;
                    t.m_objCricleRange = range;
                    Set(t, look, kind, data);
                    break;
                }

            case TOWER.tower_poison:
                {
                    var t = root.AddComponent<TowerPoision>();
                    Bodies(root, look, t.LIST_TOWER_LEVEL);
                    t.m_tranBulletPos = start.Transform;
                    t.m_objCricleRange = range;
                    Set(t, look, kind, data);
                    break;
                }

            case TOWER.tower_rocket_laucher:
                {
                    var t = root.AddComponent<TowerRocketLaucher>();
                    Bodies(root, look, t.LIST_TOWER_LEVEL);
                    t.m_tranBulletPos1 = start.Transform;
                    t.m_objCricleRange = range;
                    Set(t, look, kind, data);
                    break;
                }

            default:
                {
                    var t = root.AddComponent<TowerElectric>();
                    Bodies(root, look, t.LIST_TOWER_LEVEL);
                    t.m_objCricleRange = range;
                    t.m_tranBulletPos = start.Transform;

                    // One arc per level from its coil's ball; level 4 adds a second from the right prong of its crown.
                    Color[] arcs = [Color.FromBytes(240, 230, 150), Color.FromBytes(245, 236, 160), Color.FromBytes(250, 242, 180), Color.FromBytes(255, 248, 200), Color.FromBytes(255, 255, 225)];
                    for (var i = 0; i < 5; i++)
                    {
                        var line = new GameObject("Electric_" + (i + 1), root.Transform);
                        var level = Math.Min(i, 3);
                        line.Transform.LocalPosition = new Vector3(i == 4 ? ArtPoint(20, 96, 3) : ArtPoint(0, 48 + (12.6f * level), level), 0);
                        var lr = line.AddComponent<LineRenderer>();
                        lr.Width = 0.05f + (0.02f * level);
                        lr.Color = arcs[i];
                        lr.SortingOrder = 70;
                        var e = line.AddComponent<TheElectric>();
                        e.m_lineRenderer = lr;
                        t.LIST_ELECTRIC_LEVEL.Add(e);
                        line.SetActive(false);
                    }

                    var thunder = new GameObject("Thunder", root.Transform);
                    var picture = new GameObject("Flash", thunder.Transform);

                    // Drawn at twice the size it is shown: the strike scales its object 2 to 3 times.
                    picture.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1);
                    Frames(picture, Row("thunder_flash"), 15f, false, 71);
                    thunder.SetActive(false);
                    t.m_objThunder = thunder;
                    Set(t, look, kind, data);
                    break;
                }
        }

        return root;
    }

    private static void Set(Tower t, TowerLook look, TOWER kind, TowerData? data)
    {
        t.eTower = kind;
        t.eTowerLevel = TOWER_LEVEL.level_1;
        t.TOWER_DATA = data;
        t.m_look = look;
        look.m_tower = t;
    }

    /// <summary>Sprite style: one renderer for every level, its idle sprite per level, and the level-4 glow.</summary>
    private static void SpriteLook(GameObject root, SpriteRenderer render, TowerLook look, List<Sprite> list, out SpriteRenderer? towerRender, out GameObject? glow)
    {
        var g = new GameObject("MagicCircle", root.Transform);
        g.Transform.LocalPosition = new Vector3(0, 0.1f, 0);
        var ring = g.AddComponent<ShapeRenderer>();
        ring.Shape = ShapeKind.Ring;
        ring.Size = new Vector2(1.15f, 0.42f);
        ring.Thickness = 0.04f;
        ring.Color = Color.FromBytes(255, 220, 60, 150);
        ring.SortingOrder = 6;
        g.SetActive(false);
        glow = g;

        for (var l = 0; l < TowerLook.LEVELS; l++)
        {
            look.LIST_RENDER[l] = render;
            list.Add(look.LIST_IDLE[l][0]);
        }

        render.Sprite = list[0];
        towerRender = render;
    }

    /// <summary>Body style: one object per level with its own renderer, switched on alone.</summary>
    private static void Bodies(GameObject root, TowerLook look, List<GameObject> list)
    {
        for (var l = 0; l < TowerLook.LEVELS; l++)
        {
            var level = new GameObject("Level_" + (l + 1), root.Transform);
            var render = level.AddComponent<SpriteRenderer>();
            render.Sprite = look.LIST_IDLE[l][0];
            render.SortingOrder = 30;
            look.LIST_RENDER[l] = render;
            list.Add(level);
            level.SetActive(l == 0);
        }
    }

    /// <summary>A muzzle flash turned to the angle, at the gunner's turret for every level; it hides itself a blink later.</summary>
    private static GameObject Flash(GameObject root, TowerLook look, Sprite[] frames, float angle)
    {
        var o = new GameObject("Fire_" + Math.Abs(angle), root.Transform);
        look.AddPoint(o.Transform, AtLevels(0, 14));
        o.Transform.LocalEulerAngles = new Vector3(0, 0, angle);
        var s = new GameObject("Flame", o.Transform);
        s.Transform.LocalPosition = new Vector3(0.3f, 0, 0);
        Frames(s, frames, 20f, false, 65);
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
        var figure = render.AddComponent<SpriteRenderer>();
        figure.SortingOrder = 40;
        Shape(o, "HPBack", ShapeKind.RoundedRect, new Vector2(0, 0.62f), new Vector2(0.4f, 0.07f), new Color(0.1f, 0.1f, 0.1f, 0.85f), 44);
        var bar = new GameObject("HPBar", o.Transform);
        bar.Transform.LocalPosition = new Vector3(-0.19f, 0.62f, 0);
        Shape(bar, "Fill", ShapeKind.RoundedRect, new Vector2(0.19f, 0), new Vector2(0.38f, 0.05f), Color.FromBytes(80, 160, 250), 45);

        // The states flip the figure's frames; the poses were drawn once, so playing them allocates nothing.
        var animator = o.AddComponent<Animator>();
        var walk = Row("soldier_walk");
        var attack = Row("soldier_attack");
        var idle = Row("soldier_idle");
        figure.Sprite = walk[0];
        animator.AddState("walk", 0.5f, t => figure.Sprite = walk[Math.Min((int)(t / 0.5f * walk.Length), walk.Length - 1)], loop: true);
        animator.AddState("attack", 0.3f, t => figure.Sprite = attack[Math.Min((int)(t / 0.3f * attack.Length), attack.Length - 1)], loop: true);
        animator.AddState("idle", 1.2f, t => figure.Sprite = idle[Math.Min((int)(t / 1.2f * idle.Length), idle.Length - 1)], loop: true);

        // The fall is played by a body left behind, since a soldier's object goes when he dies.
        var fallen = new GameObject("Fallen", group.Transform);
        var fallenRender = new GameObject("Render", fallen.Transform);
        Frames(fallenRender, Row("soldier_die"), 8f, false, 39);
        fallen.AddComponent<PooledEffect>().fLifeTime = 1.4f;
        fallen.SetActive(false);

        var s = o.AddComponent<Soldier>();
        s.eTower = TOWER.soldier;
        s.TOWER_DATA = Kestrelon.Game.Tower.LookUpData(TOWER.soldier);
        s.m_tranRender = render.Transform;
        s.m_tranHp = bar.Transform;
        s.m_animator = animator;
        s.objFallen = fallen;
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

    /// <summary>
    /// A sprite by name from the game's SVG art. Without the game's art loaded (tools, tests) the fight's
    /// own folders of content/art are read once.
    /// </summary>
    public static Sprite Get(string name)
    {
        if (SvgSprites.Find(name) is { } svg)
        {
            return svg;
        }

        // Without the game's art (tools, tests) the fight reads its own folders; with it, a name it lacks is a fault.
        if (SvgSprites.Current.Sprites.Count == 0)
        {
            ownArt ??= LoadOwnArt();
            if (ownArt.TryGetValue(name, out var own))
            {
                return own;
            }
        }

        throw new KeyNotFoundException($"no sprite '{name}': no file content/art/.../{name}.svg draws it");
    }

    /// <summary>The folders of content/art the fight's sprites come from.</summary>
    public static readonly string[] ART_FOLDERS = ["towers", "soldiers", "projectiles"];

    /// <summary>Forgets the built templates and sprites, so the next level builds them again from the art it finds then.</summary>
    public static void ResetCaches()
    {
        TowerTemplates.Clear();
        ownArt = null;
    }

    private static Dictionary<string, Sprite> LoadOwnArt()
    {
        var all = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var folder in ART_FOLDERS)
        {
            SvgArtSet set;
            try
            {
                set = SvgArt.Load(Path.Combine(Application.ContentPath, "art", folder), cacheFolder: null, "combat-" + folder, 2048);
            }
            catch (SvgArtException e)
            {
                throw new ContentException("content/" + e.Message, e);
            }

            foreach (var (name, sprite) in set.Sprites)
            {
                all[name] = sprite;
            }
        }

        return all;
    }
}
