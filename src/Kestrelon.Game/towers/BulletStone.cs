namespace Kestrelon.Game;

/// <summary>The stone tower's stone: an arc that does not turn, a crack in the ground where it lands.</summary>
public class BulletStone : BulletBezier
{
    public bool bAllowShowCrackHole;

    protected override void OnLanded()
    {
        bAllowShowCrackHole = AllowEndEffects;
        if (!bAllowShowCrackHole)
        {
            return;
        }

        HitEnemy();
        TheSound.Instance?.PlaySoundInGame(TheSound.SOUND_IN_GAME.stone_crack);
        TheObjPoolingManager.Spawn(ITEMS_POOLING.CrackHole, Transform.Position);
    }
}
