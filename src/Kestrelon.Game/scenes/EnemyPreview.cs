using System.Numerics;

namespace Kestrelon.Game;

/// <summary>
/// Developer scenes for looking at the enemies in the game and for screenshots. "Preview.Enemies": every
/// kind from its template on meadow ground, troops in the upper rows and bosses below, walking on the
/// spot; every third one swings at an unseen soldier and every seventh falls and gets up again.
/// "Preview.Parade": the level of --level (default 10) with its roads full of every kind it sends, strung
/// out along them, and its boss (or the Great Ape where it has none) among them.
/// </summary>
public static class EnemyPreview
{
    public static void Register()
    {
        GameScenes.Define("Preview.Enemies", Build);
        GameScenes.Define("Preview.Parade", () =>
        {
            GameplayScene.LevelOverride ??= 10;
            var o = new GameObject("ParadePreview");
            GameObject.DontDestroyOnLoad(o);
            o.AddComponent<Parade>();
        });
    }

    private static void Build()
    {
        var cam = GameScenes.MainCamera();
        cam.BackgroundColor = Color.FromBytes(0x5c, 0xa0, 0x48);

        var kinds = Enum.GetValues<ENEMY>();
        var troops = kinds.Where(k => !EnemyArt.IsBoss(k)).ToArray();
        var bosses = kinds.Where(EnemyArt.IsBoss).ToArray();
        Place(troops, 11, 1.55f, 3.3f, 1.25f);
        Place(bosses, 9, 1.9f, -1.6f, 2.7f);
    }

    private static void Place(ENEMY[] kinds, int columns, float dx, float top, float dy)
    {
        for (var i = 0; i < kinds.Length; i++)
        {
            var col = i % columns;
            var row = i / columns;
            var inRow = Math.Min(columns, kinds.Length - (row * columns));
            var x = (col - ((inRow - 1) / 2f)) * dx;
            var y = top - (row * dy);
            var o = GameObject.Instantiate(EnemyArt.Template(kinds[i]), new Vector3(x, y, y));
            o.AddComponent<Actor>().Set(i);
        }
    }

    /// <summary>Plays one enemy's clips in turn: walking, and for some a swing or a fall now and then.</summary>
    private sealed class Actor : Behaviour
    {
        private int index;
        private Enemy? enemy;

        public void Set(int i) => index = i;

        protected override void Start()
        {
            enemy = GetComponent<Enemy>();
            if (index % 2 == 1)
            {
                GetComponent<EnemyMove>()?.Rotation(180);
            }

            InvokeRepeating(nameof(Act), 0.5f + (index % 5 * 0.3f), 2.4f);
        }

        private void Act()
        {
            if (enemy is null)
            {
                return;
            }

            if (index % 7 == 3)
            {
                // Fall, then stand up again on the spot.
                enemy.m_enemyAnimation?.PlayDeath();
                Invoke(nameof(Walk), EnemyArt.DIE_LENGTH + 0.6f);
            }
            else if (index % 3 == 0)
            {
                enemy.m_enemyAnimation?.Play(EnemyAnimation.ANI.Attack, 1f);
                Invoke(nameof(Walk), 1.2f);
            }
        }

        private void Walk() => enemy?.m_enemyAnimation?.Play(EnemyAnimation.ANI.Move, enemy.DATA is { bIsBoss: true } ? 0.5f : 1f);
    }

    /// <summary>Loads the level, then strings its kinds and a boss out along every road.</summary>
    private sealed class Parade : Behaviour
    {
        protected override void Start() => StartCoroutine(Run());

        private System.Collections.IEnumerator Run()
        {
            SceneManager.LoadScene(SCENE.Gameplay.ToString());
            yield return new WaitForSecondsRealtime(0.5f);
            if (TheLevel.Instance is not { LIST_THE_ROAD.Count: > 0 } level || TheEnemyPooling.Instance is not { } pooling)
            {
                yield break;
            }

            // No arrival or kill here may end the level while it is being looked at.
            level.iTotalNumberEnemyOfWave = int.MaxValue / 2;
            level.iCurrentHeart = 999;
            TheGameStatusManager.SetGameStatus(TheGameStatusManager.GAME_STATUS.Playing);
            var placed = new List<(Enemy Enemy, TheRoad Road, int Point, float Along)>();
            var n = 0;
            foreach (var road in level.LIST_THE_ROAD)
            {
                for (var k = 1; k < road.iTotalPos; k++)
                {
                    for (var j = 0; j < 2; j++)
                    {
                        var pool = pooling.LIST_ENEMY_POOL[n++ % pooling.LIST_ENEMY_POOL.Count];
                        var e = pool.GetEnemy();
                        if (e is not null)
                        {
                            Born(e, road);
                            placed.Add((e, road, k, (j + 0.5f) / 2));
                        }
                    }
                }
            }

            var boss = level.OBJ_BOSS ?? EnemyArt.Template(ENEMY.boss_kingkong);
            var b = GameObject.Instantiate(boss, new Vector3(1000, 1000, 0)).GetComponent<Enemy>();
            var first = level.LIST_THE_ROAD[0];
            if (b is not null)
            {
                Born(b, first);
                placed.Add((b, first, Math.Max(1, first.iTotalPos / 2), 0.5f));
            }

            // A new enemy starts itself on its first frame, at the head of its road: strung out after that.
            yield return null;
            foreach (var (e, road, k, along) in placed)
            {
                Put(e, road, k, along);
            }

            GameObject.Destroy(GameObject);
        }

        private static void Born(Enemy e, TheRoad road)
        {
            e.GameObject.SetActive(true);
            e.m_EnemyMove!.SetRoad(road);
            e.SetStatus(STATUS.Init);
        }

        private static void Put(Enemy e, TheRoad road, int k, float along)
        {
            var p = Vector2.Lerp(road.LIST_POS[k - 1], road.LIST_POS[k], along);
            e.Transform.Position = new Vector3(p.X, p.Y, p.Y);
            var move = e.m_EnemyMove!;
            move.iIndexTheRoad = k;
            var t = road.GetPos(k);
            move.vTargetPos = new Vector3(t.X, t.Y, t.Y);
            move.Rotation();
        }
    }
}
