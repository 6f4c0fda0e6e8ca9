namespace Kestrelon.Game.Tests;

/// <summary>
/// The layers of src/Kestrelon.Game from the bottom up, as the README's layout table lists them, and the upward
/// uses the game's design needs. Anything else that reaches upward goes through an event, an interface or a
/// move, never a new exception here without its reason.
/// </summary>
public static class GameLayers
{
    /// <summary>
    /// A folder's index in the first list is its rank, and a file belongs to the longest folder
    /// that matches: services/audio has rank 2 while the rest of services has rank 11. The README
    /// table must list the same folders in the same order, or LayerTests fails. Each exception
    /// opens one pair of folders for the named types and those nested in them, so Enemy does not
    /// cover EnemyMove, which has to be listed itself. Type names are written without the
    /// Kestrelon.Game prefix. The constructor throws on an exception that points downward or names
    /// an unlisted folder, and every test that reads Order then fails.
    /// </summary>
    public static LayerOrder Order { get; } = new(
        [
            "core",
            "util",
            "services/audio",
            "progress",
            "content",
            "screens/popups",
            "net",
            "payments",
            "level",
            "enemies",
            "towers",
            "services",
            "screens",
            "art",
            "scenes",
            "bot",
        ],
        [
            new("core", "enemies", ["Enemy"],
                "the enemy events of the event bus carry the enemy concerned"),
            new("core", "level", ["TheStartingWaveMark"],
                "the wave-mark event of the event bus carries the mark that fired"),
            new("progress", "content", ["GameContent"],
                "the data manager and the check-in take their catalogues from the loaded content"),
            new("progress", "screens/popups", ["ThePopupManager"],
                "a reset of the record goes back to the menu through the popup manager's scene switcher"),
            new("progress", "level", ["TheLevel"],
                "a coin pack adds its coins to the running level, the one holder of the level's coins"),
            new("progress", "enemies", ["DATA_CONFIG.EnemyDataManager"],
                "the data manager holds the enemy catalogue"),
            new("progress", "towers", ["DATA_CONFIG.TowerDataManager", "TowerData"],
                "the data manager holds the tower catalogue, and a shop row for a tower shows that tower's record"),
            new("content", "enemies", ["DATA_CONFIG.EnemyDataManager", "EnemiesData"],
                "the loader builds the enemy records from the designers' files"),
            new("content", "towers", ["DATA_CONFIG.TowerDataManager", "TowerData"],
                "the loader builds the tower records from the designers' files"),
            new("net", "payments", ["CallbackDef", "WaittingUI", "FunctionDefine", "DepositSettings"],
                "the game-server transport answers through the deposit module's callback types, shows its waiting "
                + "overlay and reads its switches and keys"),
            new("level", "enemies", ["Enemy", "EnemyMove", "EnemiesData", "DATA_CONFIG.EnemyDataManager", "STATUS"],
                "the level pools its enemies, puts them on their roads and pays or charges for each one that ends"),
            new("level", "screens", ["Shop"],
                "the gem board and the add-coins button of the in-level display open the shop on its gem or coin panel"),
            new("level", "towers", ["Tower", "TowerData", "TheButtonTower", "TheSkillManager"],
                "the gameplay controller hands each tap to a building spot, a tower or the armed skill, and the "
                + "in-level display shows the tapped tower and the skill board"),
            new("enemies", "towers", ["Soldier", "TheSkillManager", "UsedSkill"],
                "an enemy fights the soldier that blocks it and hears the skill manager's used-power notification"),
        ]);
}
