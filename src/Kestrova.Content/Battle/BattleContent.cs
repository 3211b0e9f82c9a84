using Engine;
using Vantrel;

namespace Kestrova.Content;

/// <summary>
/// The battle's scene and templates (the battle scene, the seasons' backgrounds and the heroes' buildings), the
/// data assets the battle and game flow read through the settings registry, and the phase parts of the main
/// scene's phase hub.
/// </summary>
public static class BattleContent
{
    public static void Register(EngineHost host)
    {
        host.Scenes.Register(BattleScene.Name, BattleScene.BuildIndex, BattleScene.Build);
        var art = new BattleArt();
        BattleBackgrounds.Register(host, art);
        BuildingTemplates.Register(host, art);
    }

    /// <summary>The catalogues and tuning assets of battles, for the main scene's settings registry.</summary>
    public static DataAsset[] SettingsAssets() =>
    [
        Assets.Load<BattleSettings>("BattleSettings"),
        Assets.Load<GameSettings>("GameSettings"),
        Assets.Load<LevelLibrary>("LevelLibrary"),
        Assets.Load<CardLibrary>("CardLibrary"),
        Assets.Load<PromoSettings>("PromoSettings"),
        Assets.Load<BuildingLibrary>("BuildingLibrary"),
        Assets.Load<CharacterLibrary>("CharacterLibrary"),
        Assets.Load<BaseStatsData>("BaseStatsData"),
        Assets.Load<ActiveAbilitiyLibrary>("ActiveAbilitiyLibrary"),
        Assets.Load<SaveGameData>("SaveGameData"),
        Assets.Load<TimeBoostSettings>("TimeBoostSettings"),
    ];

    /// <summary>
    /// The remote-configuration keys with their defaults: three battles before interstitials begin (read by the
    /// battle end) and 85 seconds between interstitials (read by the bootstrapper when the values arrive).
    /// </summary>
    public static RemoteConfig.ConfigItem[] RemoteConfigDefaults() =>
    [
        new() { kind = RemoteConfig.Kind.Config, name = nameof(ConfigId.InterStart), defaultValue = "3", comment = "battles before interstitials begin" },
        new() { kind = RemoteConfig.Kind.Config, name = nameof(ConfigId.InterCD), defaultValue = "85", comment = "seconds between interstitials" },
    ];

    /// <summary>Puts the phase parts beside the phase hub, in the order they subscribe.</summary>
    public static void AddPhaseParts(GameObject gameManager)
    {
        gameManager.AddComponent<GameManagerPrepare>();
        gameManager.AddComponent<GameManagerLobby>();
        gameManager.AddComponent<GameManagerPlayGame>();
        gameManager.AddComponent<GameManagerPause>();
        gameManager.AddComponent<GameManagerGameOver>();
        gameManager.AddComponent<GameManagerSaveGame>();
    }
}
