using System.Collections;
using System.Numerics;

namespace Kestrelon.Game;

/// <summary>
/// Developer scene "Preview.Combat": a level (12 unless --level says otherwise) in one of its last waves
/// with a tower on every building spot, the seven kinds in turn, their levels going 4, 3, 2, 1 round, and the
/// reinforcements on the road, so a screenshot shows every tower firing, its projectiles and their
/// impacts (--scene Preview.Combat --screenshot FILE --frames 420).
/// </summary>
public static class CombatPreview
{
    public const string SCENE_NAME = "Preview.Combat";

    public static void Register() => GameScenes.Define(SCENE_NAME, Director.Begin);

    private sealed class Director : Behaviour
    {
        public static void Begin()
        {
            GameplayScene.LevelOverride ??= 12;
            var o = new GameObject("CombatPreview");
            GameObject.DontDestroyOnLoad(o);
            o.AddComponent<Director>();
        }

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            SceneManager.LoadScene(SCENE.Gameplay.ToString());
            yield return new WaitForSecondsRealtime(0.6f);
            if (TheLevel.Instance is not { } level)
            {
                GameObject.Destroy(GameObject);
                yield break;
            }

            level.iCurrentHeart = 999;
            level.iOriginalCoin = 99999;
            TheEventManager.PostGameEvent_OnUpdateBoardInfo();
            var kinds = CombatArt.BUILDABLE;
            var spots = level.Transform.Find("TowerPos");
            var placed = 0;
            for (var i = spots?.ChildCount - 1 ?? -1; i >= 0; i--)
            {
                var spot = spots!.GetChild(i).GameObject;
                if (!spot.IsAlive || TheObjPoolingManager.Instance?.GetTowerPrefab(kinds[placed % kinds.Length]) is not { } template)
                {
                    continue;
                }

                var tower = GameObject.Instantiate(template, spot.Transform.Position);
                tower.GetComponent<Tower>()!.eTowerLevel = (TOWER_LEVEL)(3 - (placed % 4));
                tower.SetActive(true);
                GameObject.Destroy(spot);
                placed++;
            }

            // Straight to the last waves: every earlier one counts as called.
            level.iCurrentWave = Math.Max(-1, level.LIST_WAVE.Count - 3);
            level.StarNewWave();
            yield return new WaitForSeconds(4f);
            if (TheObjPoolingManager.Instance?.objSkill_Reinforcements_3Mans is { } men && level.LIST_THE_ROAD.Count > 0)
            {
                var road = level.LIST_THE_ROAD[0];
                var at = road.GetPos(road.LIST_POS.Count / 3);
                GameObject.Instantiate(men, new Vector3(at, at.Y)).SetActive(true);
            }

            GameObject.Destroy(GameObject);
        }
    }
}
