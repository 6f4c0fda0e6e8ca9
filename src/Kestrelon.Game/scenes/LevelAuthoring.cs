using DATA_CONFIG;

namespace Kestrelon.Game;

/// <summary>
/// The level designer's commands over every layout, LEVEL_1 up to the first missing number. They never
/// run during play; the level tool runs them over the content folder and writes their log lines.
/// </summary>
public static class LevelAuthoring
{
    /// <summary>Fills the enemy template list with every kind that is not a boss, in kind order.</summary>
    public static void UpdateListEnemy(List<ClassEnemyPrefab> list, Action<string>? log = null)
    {
        list.Clear();
        foreach (var kind in Enum.GetValues<ENEMY>())
        {
            var name = kind.ToString();
            if (name.Contains("boss", StringComparison.Ordinal))
            {
                continue;
            }

            list.Add(new ClassEnemyPrefab
            {
                strNameEnemy = name,
                eEnemy = kind,
                objEnemy = Resources.Load<Template>(EnemyArt.RESOURCE_PREFIX + name) ?? EnemyArt.Template(kind),
            });
        }

        log?.Invoke("====UPDATE ENEMY: DONE=====");
    }

    /// <summary>Reports each level whose number of roads and of marks differ; returns those level numbers.</summary>
    public static List<int> CheckErrorOfPrefabLevel(IReadOnlyList<LevelLayout> levels, Action<string> log)
    {
        var wrong = new List<int>();
        log("CHECKING...");
        foreach (var level in levels)
        {
            if (level.ROADS.Count != level.MARK_GROUP.Count)
            {
                wrong.Add(level.iLevel);
                log("ERROR: Road != MarkRoak: LEVEL" + level.iLevel);
            }
        }

        log("CHECK " + (levels.Count + 1) + ": DONE");
        return wrong;
    }

    /// <summary>Gives every level five enemy kinds drawn uniformly (repeats allowed); a boss drawn starts the five again.</summary>
    public static void SetEnemyForAllLevel(IReadOnlyList<LevelLayout> levels, Action<string> log)
    {
        log("SET LEVEL...");
        var all = Enum.GetValues<ENEMY>();
        foreach (var level in levels)
        {
            var list = level.LIST_CONFIG_ENEMY_FOR_LEVEL;
            list.Clear();
            while (list.Count < 5)
            {
                var kind = all[RandomCenter.Instance.GetIntRange(0, all.Length)];
                if (kind.ToString().Contains("boss", StringComparison.Ordinal))
                {
                    list.Clear();
                    continue;
                }

                list.Add(kind);
            }
        }

        log(" DONE");
    }

    /// <summary>Reports each level without a building-spot group; returns those level numbers.</summary>
    public static List<int> CheckTowerPosGroup(IReadOnlyList<LevelLayout> levels, Action<string> log)
    {
        var missing = new List<int>();
        foreach (var level in levels)
        {
            if (level.TowerPos is null)
            {
                missing.Add(level.iLevel);
                log("NOT TOWERPOS AT LEVEL: " + level.iLevel);
            }
        }

        log(" DONE");
        return missing;
    }

    /// <summary>Lists the kinds that no level's enemy list uses; returns their names.</summary>
    public static List<string> CheckAllEnemyToUse(IReadOnlyList<LevelLayout> levels, Action<string> log)
    {
        var left = Enum.GetNames<ENEMY>().ToList();
        foreach (var level in levels)
        {
            foreach (var kind in level.LIST_CONFIG_ENEMY_FOR_LEVEL)
            {
                var name = kind.ToString();
                if (CheckStringInList(name, left))
                {
                    left.Remove(name);
                }
            }
        }

        foreach (var name in left)
        {
            log(" LIST_ENEMY_WAS_DESIGN: " + name);
        }

        return left;
    }

    public static bool CheckStringInList(string _text, List<string> _list)
    {
        foreach (var s in _list)
        {
            if (string.Equals(s, _text, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Every playing-rule problem of every level, or of a file that cannot be read, each naming the file.</summary>
    public static List<string> Validate(string contentDir, EnemyDataManager? enemies, out int levelCount)
    {
        var problems = new List<string>();
        levelCount = 0;
        for (var n = 1; n <= LevelLibrary.MAX_LEVEL; n++)
        {
            LevelLayout? layout;
            try
            {
                layout = LevelLayout.Load(contentDir, n);
            }
            catch (ContentException e)
            {
                problems.Add(e.Message);
                levelCount++;
                continue;
            }

            if (layout is null)
            {
                if (LevelLayout.NextAfterGap(contentDir, n) is { } next)
                {
                    problems.Add(LevelLayout.GapMessage(n, next));
                }

                break;
            }

            levelCount++;
            problems.AddRange(LevelValidator.Check(layout, enemies));
        }

        if (levelCount == 0)
        {
            problems.Add(LevelLayout.FileNameOf(1) + ": missing (no levels found)");
        }

        return problems;
    }
}
