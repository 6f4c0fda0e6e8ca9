/*
 * Builds towers, enemies, effects, levels and scenes without a screen and collects the sprites
 * they lack. Misses arrive in three ways: the SvgSprites.Missed hook, a KeyNotFoundException from
 * a lookup, and a walk over the built objects for visible renderers without a sprite. WithLevel
 * and Start load the art and set the hook, Check builds one thing, and Scan and Walk search the
 * result. Everything ends up in one set, which the theory reports as a whole, so a single run
 * lists all the gaps its group found.
 */
using Kestrelon.Engine.Rendering;
using Kestrelon.Game.Tests.Combat;
using Kestrelon.Game.Tests.Core;
using Xunit;

namespace Kestrelon.Game.Tests.Content;

/// <summary>
/// Every sprite a template or scene asks for exists: each group below is built headless with the shipped
/// SVG art loaded, and the test names each sprite that is not there and who asked for it: a name no SVG
/// file draws, or a shown sprite renderer with no sprite.
/// </summary>
public sealed class SpriteCoverageTests : IDisposable
{
    /// <summary>
    /// Finished messages; being a set, it reports a sprite missed many times by the same asker
    /// once.
    /// </summary>
    private readonly SortedSet<string> missing = new(StringComparer.Ordinal);
    /// <summary>
    /// Raw pairs from the hook, turned into messages after the group has run.
    /// </summary>
    private readonly List<(string Who, string Name)> misses = [];
    private readonly string cache = Directory.CreateTempSubdirectory("kestrelon-sprite-coverage-").FullName;
    /// <summary>
    /// The thing being built now. The hook reads this field when a miss happens, so it has to be
    /// set before the building starts.
    /// </summary>
    private string subject = "";

    public static TheoryData<string> Groups() => ["towers", "enemies", "soldiers and skills", "levels", "scenes"];

    public void Dispose()
    {
        SvgSprites.Reset();
        Directory.Delete(cache, recursive: true);
    }

    [Theory]
    [MemberData(nameof(Groups))]
    public void Every_sprite_asked_for_exists(string group)
    {
        switch (group)
        {
            case "towers":
                WithLevel(1, combat =>
                {
                    foreach (var kind in CombatArt.BUILDABLE)
                    {
                        foreach (var level in Enum.GetValues<TOWER_LEVEL>())
                        {
                            Check($"tower {kind} {level}", () => combat.Place<Tower>(kind, new System.Numerics.Vector2(0, 0), level).GameObject);
                        }
                    }
                });
                break;
            case "enemies":
                WithLevel(1, combat =>
                {
                    foreach (var kind in Enum.GetValues<ENEMY>())
                    {
                        Check($"enemy {kind}", () => combat.Standing(kind, new System.Numerics.Vector2(0, 0)).GameObject);
                    }
                });
                break;
            case "soldiers and skills":
                WithLevel(1, combat =>
                {
                    foreach (var men in new[] { 1, 2, 3 })
                    {
                        Check($"reinforcements of {men}", () => GameObject.Instantiate(CombatArt.Reinforcements(men)));
                    }

                    Check("mine", () => GameObject.Instantiate(CombatArt.Mine()));
                    Check("poison pond", () => GameObject.Instantiate(CombatArt.Pond()));
                    Check("coin gift", () => GameObject.Instantiate(EffectArt.CoinGift()));
                    foreach (var skill in Enum.GetValues<POWER_UP>().Where(s => s != POWER_UP.Null))
                    {
                        Check($"skill effect {skill}", () => GameObject.Instantiate(EffectArt.SkillCast(skill)));
                    }

                    foreach (var kind in Enum.GetValues<ITEMS_POOLING>())
                    {
                        // Projectile is asked first and may give null for a kind that is not a
                        // projectile; the template then comes from EffectArt.
                        Check($"pooled {kind}", () => GameObject.Instantiate(CombatArt.Projectile(kind) ?? EffectArt.Effect(kind)));
                    }
                });
                break;
            case "levels":
                foreach (var level in Enumerable.Range(1, LevelLibrary.Load(Application.ContentPath).LEVELS.Count))
                {
                    // The body builds nothing itself: the level is made by WithLevel, which scans
                    // all its root objects once the body returns.
                    WithLevel(level, combat => Check($"level {level}", () => null));
                }

                break;
            default:
                foreach (var scene in SceneNames())
                {
                    // A fresh game for each scene, disposed at the end of the turn, so nothing
                    // left over from one scene is counted against the next.
                    using var game = Start();
                    Check($"scene {scene}", () =>
                    {
                        SceneManager.LoadScene(scene);
                        // Ninety frames give the scene time to ask for sprites after it has
                        // loaded. The null that follows skips the scan, so a scene is judged by
                        // the names it looks up.
                        game.Frames(90);
                        return null;
                    });
                }

                break;
        }

        foreach (var (who, name) in misses)
        {
            missing.Add($"{who}: asks for sprite '{name}', which no SVG file draws");
        }

        Assert.True(missing.Count == 0, $"{missing.Count} missing sprite(s):\n" + string.Join("\n", missing));
    }

    private static IEnumerable<string> SceneNames()
    {
        using var names = new TestGame(persistentObjects: false);
        // The list is copied out before the game is disposed at the end of the method; a lazy
        // query would run after that. Gameplay is left out.
        return [.. SceneManager.SceneNames.Where(n => n != SCENE.Gameplay.ToString()).Order(StringComparer.Ordinal)];
    }

    private TestGame Start()
    {
        var game = new TestGame();
        SvgSprites.Load(Application.ContentPath, cache);
        SvgSprites.Missed = name => misses.Add((subject, name));
        return game;
    }

    private void WithLevel(int level, Action<CombatGame> body)
    {
        subject = $"level {level}";
        // The art and the hook must be in place before CombatGame is constructed, because the
        // level asks for its sprites while it is being built. Those misses are filed under the
        // level's name, and a lookup that throws in the constructor is caught below as well.
        SvgSprites.Load(Application.ContentPath, cache);
        SvgSprites.Missed = name => misses.Add((subject, name));
        try
        {
            using var combat = new CombatGame(level);
            body(combat);
            Scan(combat.Game.Host.RootObjects);
        }
        catch (KeyNotFoundException e)
        {
            missing.Add($"{subject}: {e.Message}");
        }
    }

    /// <summary>Builds one thing and lists what it lacks; a lookup of a name nothing draws throws with the name.</summary>
    private void Check(string who, Func<GameObject?> build)
    {
        subject = who;
        try
        {
            if (build() is { } made)
            {
                Scan([made]);
            }
        }
        catch (KeyNotFoundException e)
        {
            // The failure is noted and the caller goes on with its next item, so one missing name
            // does not hide the others.
            missing.Add($"{who}: {e.Message}");
        }
    }

    private void Scan(IEnumerable<GameObject> roots)
    {
        foreach (var root in roots)
        {
            Walk(root.Transform, root.Name);
        }
    }

    /// <summary>
    /// Goes through the tree depth first. The path grows by one name per level, as in
    /// Tower/Body/Flag, so a message points at the exact child.
    /// </summary>
    private void Walk(Transform t, string path)
    {
        // A pooled or hidden object is given its sprite when it is used; what is shown must have one.
        foreach (var r in t.GameObject.GetComponents<SpriteRenderer>())
        {
            if (r.Sprite is null && r.Enabled && t.GameObject.ActiveInHierarchy)
            {
                missing.Add($"{subject}: {path} shows a sprite renderer with no sprite");
            }
        }

        foreach (var child in t.Children)
        {
            Walk(child, path + "/" + child.GameObject.Name);
        }
    }
}
