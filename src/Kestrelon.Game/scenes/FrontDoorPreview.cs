namespace Kestrelon.Game;

/// <summary>
/// Developer scene "Preview.Ready": the level map with the Ready popup open on the next level to play, for
/// looking at it and for screenshots.
/// </summary>
public static class FrontDoorPreview
{
    public static void Register() => GameScenes.Define("Preview.Ready", () =>
    {
        LevelSelectionScene.Build();
        new GameObject("Preview").AddComponent<Opener>();
    });

    private sealed class Opener : Behaviour
    {
        protected override void Start() => StartCoroutine(Later());

        // One frame later, so the map has opened its levels first.
        private System.Collections.IEnumerator Later()
        {
            yield return null;
            var data = TheDataManager.THE_PLAYER_DATA;
            MainCode_LevelSelection.Instance?.GetButton(Math.Min(data.GetCurrentLevelOfPlayer(), LevelSelectionScene.LEVELS_ON_MAP - 1))?.ButtonClick();
        }
    }
}
