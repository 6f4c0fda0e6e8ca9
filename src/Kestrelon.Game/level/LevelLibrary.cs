namespace Kestrelon.Game;

/// <summary>
/// Every level layout of the content folder, LEVEL_1 up to the first number without a file, checked at
/// load. The gameplay scene reaches them as templates at "Levels/LEVEL_" + n.
/// </summary>
public sealed class LevelLibrary
{
    public const string RESOURCE_PREFIX = "Levels/LEVEL_";
    public const int MAX_LEVEL = 999;

    private LevelLibrary(List<LevelLayout> levels) => LEVELS = levels;

    /// <summary>The levels the running game plays; loaded from the content folder on first use.</summary>
    public static LevelLibrary? Current { get; set; }

    /// <summary>Layouts in level order; entry i is level i + 1.</summary>
    public List<LevelLayout> LEVELS { get; }

    /// <summary>
    /// Reads and checks the levels. A file that cannot be read or breaks a playing rule throws
    /// <see cref="ContentException"/> naming the file and the field, so the game never starts on it.
    /// </summary>
    public static LevelLibrary Load(string contentDir, DATA_CONFIG.EnemyDataManager? enemies = null)
    {
        var levels = ReadAll(contentDir);
        foreach (var level in levels)
        {
            var problems = LevelValidator.Check(level, enemies);
            if (problems.Count > 0)
            {
                throw new ContentException(problems[0]);
            }
        }

        return new LevelLibrary(levels);
    }

    /// <summary>Reads the layouts without the playing rules (the authoring commands report those themselves).</summary>
    public static List<LevelLayout> ReadAll(string contentDir)
    {
        var levels = new List<LevelLayout>();
        for (var n = 1; n <= MAX_LEVEL; n++)
        {
            var layout = LevelLayout.Load(contentDir, n);
            if (layout is null)
            {
                if (LevelLayout.NextAfterGap(contentDir, n) is { } next)
                {
                    throw new ContentException(LevelLayout.GapMessage(n, next));
                }

                break;
            }

            levels.Add(layout);
        }

        return levels;
    }

    /// <summary>The layout of level <paramref name="level"/> (1-based), or null.</summary>
    public LevelLayout? Get(int level) => level >= 1 && level <= LEVELS.Count ? LEVELS[level - 1] : null;
}
