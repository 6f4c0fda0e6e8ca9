using System.Numerics;

namespace Kestrelon.Game;

/// <summary>
/// Developer scene "Preview.Enemies": every enemy kind from its template on meadow ground, troops in the
/// upper rows and bosses below, walking on the spot; every third one swings at an unseen soldier and
/// every seventh falls and gets up again, for looking at the art in the game and for screenshots.
/// </summary>
public static class EnemyPreview
{
    public static void Register() => GameScenes.Define("Preview.Enemies", Build);

    private static void Build()
    {
        var cam = GameScenes.MainCamera();
        cam.BackgroundColor = Color.FromBytes(0x5c, 0xa0, 0x48);

        var kinds = Enum.GetValues<ENEMY>();
        var troops = kinds.Where(k => !EnemyArt.IsBoss(k)).ToArray();
        var bosses = kinds.Where(EnemyArt.IsBoss).ToArray();
        Place(troops, 11, 1.55f, 3.3f, 1.25f);
        Place(bosses, 9, 1.9f, -1.6f, 2.7f);
    }

    private static void Place(ENEMY[] kinds, int columns, float dx, float top, float dy)
    {
        for (var i = 0; i < kinds.Length; i++)
        {
            var col = i % columns;
            var row = i / columns;
            var inRow = Math.Min(columns, kinds.Length - (row * columns));
            var x = (col - ((inRow - 1) / 2f)) * dx;
            var y = top - (row * dy);
            var o = GameObject.Instantiate(EnemyArt.Template(kinds[i]), new Vector3(x, y, y));
            o.AddComponent<Actor>().Set(i);
        }
    }

    /// <summary>Plays one enemy's clips in turn: walking, and for some a swing or a fall now and then.</summary>
    private sealed class Actor : Behaviour
    {
        private int index;
        private Enemy? enemy;

        public void Set(int i) => index = i;

        protected override void Start()
        {
            enemy = GetComponent<Enemy>();
            if (index % 2 == 1)
            {
                GetComponent<EnemyMove>()?.Rotation(180);
            }

            InvokeRepeating(nameof(Act), 0.5f + (index % 5 * 0.3f), 2.4f);
        }

        private void Act()
        {
            if (enemy is null)
            {
                return;
            }

            if (index % 7 == 3)
            {
                // Fall, then stand up again on the spot.
                enemy.m_enemyAnimation?.PlayDeath();
                Invoke(nameof(Walk), EnemyArt.DIE_LENGTH + 0.6f);
            }
            else if (index % 3 == 0)
            {
                enemy.m_enemyAnimation?.Play(EnemyAnimation.ANI.Attack, 1f);
                Invoke(nameof(Walk), 1.2f);
            }
        }

        private void Walk() => enemy?.m_enemyAnimation?.Play(EnemyAnimation.ANI.Move, enemy.DATA is { bIsBoss: true } ? 0.5f : 1f);
    }
}
