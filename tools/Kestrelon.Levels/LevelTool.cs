/*
 * Turns a command line into one call on `LevelAuthoring` or the local `Validate`, and maps the
 * outcome to an exit code. Arguments are parsed completely before any content is touched, so a
 * parsing error returns 2 with no file read. Commands then load the levels they need through the
 * content folder, and `SetEnemyForAllLevel` alone writes them back. Code 1 covers both problems
 * found in the levels and content or file errors caught around the switch.
 */
using Kestrelon.Engine;
using Kestrelon.Game;

namespace Kestrelon.Levels;

/// <summary>Runs one authoring command over a content folder; returns the exit code.</summary>
public static class LevelTool
{
    public static int Run(string[] args, TextWriter output, TextWriter error, string usage)
    {
        string? contentDir = null;
        string? command = null;
        int? seed = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--help" or "-h":
                    output.WriteLine(usage);
                    return 0;
                case "--content" when i + 1 < args.Length:
                    contentDir = args[++i];
                    break;
                // The guard does the checking: with `--seed abc`, or `--seed` as the last word,
                // this case does not match and the default branch rejects the option as
                // unexpected. `--content` without a value goes the same way.
                case "--seed" when i + 1 < args.Length && int.TryParse(args[i + 1], out var s):
                    seed = s;
                    i++;
                    break;
                default:
                    if (command is not null || args[i].StartsWith('-'))
                    {
                        error.WriteLine("Kestrelon.Levels: unexpected '" + args[i] + "' (see --help)");
                        return 2;
                    }

                    command = args[i];
                    break;
            }
        }

        if (command is null)
        {
            error.WriteLine("Kestrelon.Levels: no command (see --help)");
            return 2;
        }

        contentDir ??= Application.ContentPath;
        void Log(string line) => output.WriteLine(line);
        try
        {
            switch (command)
            {
                case "validate":
                    return Validate(contentDir, output, error);
                case "UpdateListEnemy":
                    {
                        GameHost.CreateHeadless();
                        EnemyArt.AddResourceProvider();
                        // Starts empty and is filled by `UpdateListEnemy`; an entry whose
                        // `objEnemy` is null is still printed, as "no template", and does not
                        // alter the exit code.
                        var list = new List<ClassEnemyPrefab>();
                        LevelAuthoring.UpdateListEnemy(list, Log);
                        foreach (var e in list)
                        {
                            Log((int)e.eEnemy + " " + e.strNameEnemy + " -> " + (e.objEnemy is null ? "no template" : "ENEMY-PREFAB/" + e.objEnemy.Name));
                        }

                        return 0;
                    }

                case "CheckErrorOfPrefabLevel":
                    // The returned list decides the exit code: empty gives 0, one entry or more
                    // gives 1.
                    return LevelAuthoring.CheckErrorOfPrefabLevel(LevelLibrary.ReadAll(contentDir), Log).Count == 0 ? 0 : 1;
                case "SetEnemyForAllLevel":
                    {
                        // Tests for presence, not for a non-zero value, so `--seed 0` counts as a
                        // fixed seed. The generator has to be set before the enemies are drawn
                        // below.
                        if (seed is { } fixedSeed)
                        {
                            Rng.InitState(fixedSeed, force: true);
                        }
                        else
                        {
                            Rng.InitState(Environment.TickCount, force: true);
                        }

                        // Every level is read and changed in memory before the first write, so a
                        // `ContentException` while reading leaves the folder untouched.
                        var levels = LevelLibrary.ReadAll(contentDir);
                        LevelAuthoring.SetEnemyForAllLevel(levels, Log);
                        foreach (var level in levels)
                        {
                            // Each file is replaced whole: a crash or a full disk never leaves half a level.
                            AtomicFile.Write(LevelLayout.PathOf(contentDir, level.iLevel), System.Text.Encoding.UTF8.GetBytes(level.ToJson()));
                        }

                        return 0;
                    }

                case "CheckTowerPosGroup":
                    return LevelAuthoring.CheckTowerPosGroup(LevelLibrary.ReadAll(contentDir), Log).Count == 0 ? 0 : 1;
                case "CheckAllEnemyToUse":
                    // Purely a listing: unlike the two Check commands above, its findings do not
                    // affect the exit code.
                    LevelAuthoring.CheckAllEnemyToUse(LevelLibrary.ReadAll(contentDir), Log);
                    return 0;
                default:
                    error.WriteLine("Kestrelon.Levels: unknown command '" + command + "' (see --help)");
                    return 2;
            }
        }
        catch (ContentException e)
        {
            error.WriteLine("Kestrelon.Levels: " + e.Message);
            return 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only or full folder: one line, and the level files stay as they were.
            error.WriteLine("Kestrelon.Levels: cannot write the level files in " + Path.Combine(contentDir, LevelLayout.FOLDER) + " (" + e.Message + ")");
            return 1;
        }
    }

    /// <summary>
    /// Problems and their summary go to `error`, and only the success line goes to `output`. For
    /// example, 3 problems in 40 levels print three lines and a total, then return 1.
    /// </summary>
    private static int Validate(string contentDir, TextWriter output, TextWriter error)
    {
        // Stays null when the folder has no enemies file, so levels can still be checked without
        // one; `LevelAuthoring.Validate` receives that null.
        DATA_CONFIG.EnemyDataManager? enemies = null;
        if (File.Exists(Path.Combine(contentDir, GameContent.EnemiesFile)))
        {
            enemies = GameContent.Load(contentDir).Enemies;
        }

        var problems = LevelAuthoring.Validate(contentDir, enemies, out var count);
        foreach (var p in problems)
        {
            error.WriteLine(p);
        }

        if (problems.Count > 0)
        {
            error.WriteLine("validate: " + problems.Count + " problem(s) in " + count + " level(s)");
            return 1;
        }

        output.WriteLine("validate: " + count + " levels OK");
        return 0;
    }
}
