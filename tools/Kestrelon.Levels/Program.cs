/*
 * Connects the console to `LevelTool.Run`, whose return value becomes the process exit code.
 */
using Kestrelon.Engine;
using Kestrelon.Game;

namespace Kestrelon.Levels;

/// <summary>The level designer's commands over content/levels. Log lines go to standard output.</summary>
internal static class Program
{
    /// <summary>
    /// `LevelTool.Run` compares command names exactly, including case, so each name listed here
    /// must match a case of its switch. It prints this text for `--help`; other errors only point
    /// to it.
    /// </summary>
    private const string Usage = """
        usage: Kestrelon.Levels [--content DIR] [--seed S] COMMAND

        commands:
          validate                 check every level; exit 1 naming the file and the problem
          UpdateListEnemy          list the enemy templates of every kind that is not a boss
          CheckErrorOfPrefabLevel  report levels whose number of roads and of marks differ
          SetEnemyForAllLevel      give every level five random enemy kinds (rewrites the files)
          CheckTowerPosGroup       report levels without building spots
          CheckAllEnemyToUse       list the enemy kinds that no level uses
        """;

    private static int Main(string[] args) => LevelTool.Run(args, Console.Out, Console.Error, Usage);
}
