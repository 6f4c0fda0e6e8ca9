using System.Numerics;

namespace Kestrelon.Game;

/// <summary>
/// What the skills lay on the road: the mine, which bursts when an enemy steps on it, and the poison
/// pond, which poisons every enemy that walks in for its 10 s and is then removed.
/// </summary>
public class Supporter : Behaviour
{
    public enum SUPPORTER
    {
        PondOfWater = 0,
        MineOnTheRoad = 1,
    }

    public const float POND_TIMELIFE = 10f;

    public SUPPORTER eSupporter;
    public float fTimelife = 30f;

    /// <summary>The area an enemy's feet must reach to touch it.</summary>
    public float fRadius = 0.6f;

    // Enemies inside the area at the last check: only a new arrival counts as entering.
    private readonly HashSet<Enemy> inside = new(64);
    private readonly List<Enemy> leaving = new(64);

    protected override void OnEnable()
    {
        inside.Clear();
        if (eSupporter == SUPPORTER.PondOfWater)
        {
            fTimelife = POND_TIMELIFE;
            Invoke(nameof(DestroyThis), fTimelife);
        }
    }

    protected override void Update()
    {
        if (TheEnemyPooling.Instance is not { } enemies)
        {
            return;
        }

        var p = Transform.Position;
        var here = new Vector2(p.X, p.Y);
        var list = enemies.LIST_ENEMY_IN_GAMEPLAY;
        for (var i = 0; i < list.Count; i++)
        {
            var enemy = list[i];
            if (Vector2.Distance(enemy.GetCurrentPos(), here) >= fRadius)
            {
                continue;
            }

            if (inside.Add(enemy) && OnEnemyEnter(enemy))
            {
                return;
            }
        }

        // Forget those that left (or died), so walking in again counts again.
        leaving.Clear();
        foreach (var e in inside)
        {
            if (!e.ALIVE || Vector2.Distance(e.GetCurrentPos(), here) >= fRadius)
            {
                leaving.Add(e);
            }
        }

        foreach (var e in leaving)
        {
            inside.Remove(e);
        }
    }

    /// <summary>An enemy arrived; true when the supporter is gone.</summary>
    private bool OnEnemyEnter(Enemy _enemy)
    {
        if (eSupporter == SUPPORTER.PondOfWater)
        {
            _enemy.HitPondOfPoison();
            return false;
        }

        var p = Transform.Position;
        TheSkillManager.Instance?.PostPowerUpEvent(POWER_UP.mine_on_road, new Vector2(p.X, p.Y));
        TheObjPoolingManager.Spawn(ITEMS_POOLING.Explosion_of_mine, p);
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.explosion_mine_on_road);
        DestroyThis();
        return true;
    }

    public void DestroyThis() => GameObject.Destroy(GameObject);
}
