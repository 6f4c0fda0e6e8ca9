using System.Collections;

namespace Kestrelon.Game;

/// <summary>
/// Developer scenes for screenshots of the level's tower menus: "Preview.BuildRing" (an empty spot of level
/// 2 tapped: the build ring with the tower icons) and "Preview.TowerPanel" (a level-2 archer tower tapped:
/// its upgrade and sell ring and the tower board with its icon and level stars).
/// </summary>
public static class PanelPreview
{
    public static void Register()
    {
        GameScenes.Define("Preview.BuildRing", () => Director.Begin(tower: false));
        GameScenes.Define("Preview.TowerPanel", () => Director.Begin(tower: true));
    }

    private sealed class Director : Behaviour
    {
        private bool tower;

        public static void Begin(bool tower)
        {
            // Level 2: the first level opens its tutorial over everything.
            GameplayScene.LevelOverride ??= 2;
            var o = new GameObject("PanelPreview");
            GameObject.DontDestroyOnLoad(o);
            o.AddComponent<Director>().tower = tower;
        }

        protected override void Start() => StartCoroutine(Run());

        private IEnumerator Run()
        {
            SceneManager.LoadScene(SCENE.Gameplay.ToString());
            yield return new WaitForSecondsRealtime(0.6f);
            var spots = TheLevel.Instance?.Transform.Find("TowerPos");
            if (spots is null || spots.ChildCount == 0 || MainCode_Gameplay.Instance is not { } main)
            {
                GameObject.Destroy(GameObject);
                yield break;
            }

            var spot = spots.GetChild(spots.ChildCount / 2).GameObject;
            var tapped = spot;
            if (tower && TheObjPoolingManager.Instance?.GetTowerPrefab(TOWER.tower_archer) is { } template)
            {
                tapped = GameObject.Instantiate(template, spot.Transform.Position);
                tapped.GetComponent<Tower>()!.eTowerLevel = TOWER_LEVEL.level_2;
                tapped.SetActive(true);
                GameObject.Destroy(spot);
                yield return null;
            }

            if (tapped.GetComponentInChildren<TheItems>() is { } item)
            {
                main.ProcessItem(item);
            }

            GameObject.Destroy(GameObject);
        }
    }
}
