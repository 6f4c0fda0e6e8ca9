/*
 * Paints the combat sprites and saves them as SVG text under the art folder, with one subfolder
 * each for towers, soldiers and projectiles. Write drives it: it asks the painters for a name and
 * a drawing per frame and hands both to Save, whose return of 1 per file adds up to the total that
 * Write gives back. Each subfolder is created before the first Save into it, because Save does not
 * create folders.
 */
namespace Kestrelon.Art;

/// <summary>Writes every tower, soldier and projectile file of the fight; the files are what the game reads.</summary>
internal static class CombatArtFiles
{
    public static int Write(string artFolder)
    {
        var written = 0;
        var towers = Path.Combine(artFolder, "towers");
        Directory.CreateDirectory(towers);
        foreach (var kind in TowerPainter.Kinds)
        {
            for (var level = 0; level < 4; level++)
            {
                for (var i = 0; i < TowerPainter.IdleFrames(kind); i++)
                {
                    written += Save(towers, TowerPainter.Name(kind, level, Pose.Idle(i)), TowerPainter.Paint(kind, level, Pose.Idle(i)));
                }

                for (var i = 0; i < TowerPainter.FireFrames; i++)
                {
                    written += Save(towers, TowerPainter.Name(kind, level, Pose.Firing(i)), TowerPainter.Paint(kind, level, Pose.Firing(i)));
                }
            }
        }

        var soldiers = Path.Combine(artFolder, "soldiers");
        Directory.CreateDirectory(soldiers);
        foreach (var (clip, frames) in FigurePainter.SoldierClips)
        {
            for (var i = 0; i < frames; i++)
            {
                written += Save(soldiers, $"soldier_{clip}_{i}", FigurePainter.Soldier(clip, i));
            }
        }

        written += Save(soldiers, "witch_normal", FigurePainter.Witch(false));
        written += Save(soldiers, "witch_attack", FigurePainter.Witch(true));

        var projectiles = Path.Combine(artFolder, "projectiles");
        Directory.CreateDirectory(projectiles);
        foreach (var (name, text) in ProjectilePainter.All())
        {
            written += Save(projectiles, name, text);
        }

        return written;
    }

    /// <summary>
    /// Replaces a file of the same name, so a rerun refreshes the art; two sprites sharing a name
    /// would leave one file yet count twice.
    /// </summary>
    private static int Save(string folder, string name, string text)
    {
        File.WriteAllText(Path.Combine(folder, name + ".svg"), text);
        return 1;
    }
}
