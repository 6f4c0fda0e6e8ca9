/*
 * Registers developer scenes that play a level and cast one or all power-ups on its road. Opening
 * such a scene creates a Caster object, which outlives the scene change and runs a coroutine: load
 * Gameplay, hide the popups, start a wave, cast each skill in turn, then destroy itself. The waits
 * between those steps matter, because the level, road and skill manager are looked up only after
 * the load.
 */
using System.Collections;
using System.Numerics;

namespace Kestrelon.Game;

/// <summary>
/// Developer scenes "Preview.Cast.&lt;skill&gt;" (and "Preview.Cast.All"): a level with its first wave on the
/// road and the skill let loose on it through the skill buttons' own path, for screenshots of what a cast
/// shows (--scene Preview.Cast.freeze --screenshot FILE --frames 140).
/// </summary>
public static class CastPreview
{
    public const string Prefix = "Preview.Cast.";

    public static void Register()
    {
        foreach (var skill in Enum.GetValues<POWER_UP>().Where(s => s != POWER_UP.Null))
        {
            // Each pass of the loop has its own skill variable, so every scene keeps the skill it
            // was registered with.
            GameScenes.Define(Prefix + skill, () => Caster.Start([skill]));
        }

        // The order decides the place as well as the time: poison is cast first at 0.2 of the
        // road, freeze last at 0.76.
        GameScenes.Define(Prefix + "All", () => Caster.Start([POWER_UP.poison, POWER_UP.mine_on_road, POWER_UP.guardian, POWER_UP.fire_of_lord, POWER_UP.freeze]));
    }

    private sealed class Caster : Behaviour
    {
        private POWER_UP[] skills = [];

        public static void Start(POWER_UP[] skills)
        {
            // Level 2 is only the default; an override that is already set is kept.
            GameplayScene.LevelOverride ??= 2;
            var o = new GameObject("CastPreview");
            // The coroutine runs on this object, so it must survive the scene load that the
            // coroutine itself starts.
            GameObject.DontDestroyOnLoad(o);
            // The skills are assigned after the component is added; that is early enough because
            // Cast reads them only after its waits.
            o.AddComponent<Caster>().skills = skills;
        }

        protected override void Start() => StartCoroutine(Cast());

        private IEnumerator Cast()
        {
            SceneManager.LoadScene(SCENE.Gameplay.ToString());
            yield return new WaitForSecondsRealtime(0.5f);
            ThePopupManager.Instance?.HideAllPopup();
            TheLevel.Instance?.StarNewWave();
            yield return new WaitForSecondsRealtime(0.8f);
            var road = TheLevel.Instance?.GROUP_ROADS?.GameObject.GetComponentInChildren<TheRoad>();
            for (var i = 0; i < skills.Length; i++)
            {
                var entry = TheSkillManager.Instance?.POWER_UI_MANAGER.MY_LIST.Find(p => p.ePowerUp == skills[i]);
                var points = road?.LIST_POS;
                // With no road, or fewer than two points on it, the cast goes to the origin.
                var at = points is not { Count: > 1 } ? Vector2.Zero : Along(points, 0.2f + (0.14f * i));
                if (entry is not null)
                {
                    // Raises an empty stock to 1 and leaves a larger one alone, so the cast is not
                    // tried with nothing in stock.
                    entry.iCurrentValue = Math.Max(1, entry.iCurrentValue);
                    entry.Active(at);
                }
                yield return new WaitForSecondsRealtime(0.06f);
            }

            GameObject.Destroy(GameObject);
        }

        /// <summary>The point a fraction of the way along a polyline, by length.</summary>
        private static Vector2 Along(List<Vector2> points, float fraction)
        {
            // The first pass measures the whole line, the second uses up the wanted length segment
            // by segment. For (0,0), (3,0), (3,4) and 0.5, the total is 7 and 3.5 is wanted; the
            // first segment takes 3, and 0.5 of the next 4 gives (3, 0.5).
            var total = 0f;
            for (var i = 1; i < points.Count; i++)
            {
                total += Vector2.Distance(points[i - 1], points[i]);
            }

            var left = total * fraction;
            for (var i = 1; i < points.Count; i++)
            {
                var d = Vector2.Distance(points[i - 1], points[i]);
                if (left <= d)
                {
                    return Vector2.Lerp(points[i - 1], points[i], left / d);
                }

                left -= d;
            }

            // Reached when rounding, or a fraction above 1, leaves some length over after the last
            // segment.
            return points[^1];
        }
    }
}
