using System.ComponentModel.DataAnnotations;
using System.Globalization;
using System.Numerics;
using Engine;
using Quorvale.Utils;
using Vantrel;

namespace Kestrova;

/// <summary>
/// The battle's tuning values: unit production spacing, the energy economy, automatic battle, lobby tab unlock
/// levels, display switches and a few offsets used by enemies and target finding.
/// </summary>
public sealed class BattleSettings : DataAsset
{
    /// <summary>Battles before interstitials begin when neither the remote value nor its default is one integer.</summary>
    public const int DefaultAdGamesCount = 3;

    [Serializable]
    public sealed class BattleEnergySettings
    {
        /// <summary>Energy at the start of a battle.</summary>
        public int initialEnergy;
        /// <summary>Energy a tap boost of a building costs.</summary>
        [Range(0, int.MaxValue)] public int boostPrice = 10;
        /// <summary>Energy regained per second in battle.</summary>
        public int regenInSecond = 5;
        /// <summary>Seconds of a tap boost.</summary>
        [Range(0d, double.MaxValue)] public float boostDuration = 0.5f;
        public float normalSpawnTimerSpeed = 1f;
        public float boostSpawnTimerSpeed = 2f;
    }

    public enum AutoBattleMode
    {
        None = 0,
        Select1Card = 1,
        Select2Card = 2,
        Select3Card = 3,
        SelectRandomCard = 4,
    }

    [Serializable]
    public sealed class AutoBattleSettings
    {
        public AutoBattleMode autoBattleMode;
        /// <summary>The default game speed while automatic battle is on.</summary>
        public float autoBattleSpeed;
        /// <summary>Seconds before automatic battle picks a card.</summary>
        public float cardSelectDelay = 0.1f;
        public bool boostBuildings = true;
    }

    public float doubleDownInterval = 0.2f;
    /// <summary>Level number from which the base-upgrade tab is open.</summary>
    public int baseUpgradeUnlockLevel = 2;
    /// <summary>Level number from which the heroes tab is open.</summary>
    public int charactersUnlockLevel = 3;
    /// <summary>A building's new card ability reaches its living units too.</summary>
    public bool addAbilityToExistsUnits;
    /// <summary>Seconds between the units of one production batch.</summary>
    public float unitSpawnInterval = 0.25f;
    public BattleEnergySettings energySettings = new();
    /// <summary>Label-canvas position of the wave label.</summary>
    public Vector2 waveLabelPosition = new(0f, 200f);
    /// <summary>Projectiles show their trails.</summary>
    public bool showBulletTrails = true;
    /// <summary>A card's ability descriptions are joined by "&lt;br&gt;" instead of ", ".</summary>
    public bool multiLineOnCardDescription;
    /// <summary>Subtracted from the visible width when the targeting area is fitted to the screen, in world units.</summary>
    public float enemyActivateWidthOffset = 2f;
    /// <summary>How far below itself a player unit still looks for enemies, in world units.</summary>
    public float findTargetOffset = 1f;
    /// <summary>Player units turn into energy when a wave has been cleared.</summary>
    public bool transformUnitsIntoEnergyAfterWave;
    /// <summary>The automatic-battle button is offered.</summary>
    public bool isAutoBattleEnabled;
    public AutoBattleSettings autoBattleSettings = new();
    private bool _debugSkipAd;

    /// <summary>Rerolls and take-all run without a rewarded advertisement. A debug switch: a release build reads it as off whatever the asset says.</summary>
    public bool debugSkipAd
    {
        get => _debugSkipAd && Application.isDebugBuild;
        set => _debugSkipAd = value;
    }

    /// <summary>
    /// The number of battles before interstitials begin: the remote "InterStart" value. A value that is not one
    /// decimal integer is reported and replaced by the configuration's default, then by <see cref="DefaultAdGamesCount"/>,
    /// so a bad value never blocks the way back to the lobby.
    /// </summary>
    public int GetAdGamesCount()
    {
        var values = new[] { "BattleCount" };
        RemoteConfig.GetConfig(ConfigId.InterStart, '/', values);
        if (values.Length == 0) Debug.LogError("BattleSettings: Remote Configs return nothing");
        if (values.Length > 0 && TryParseCount(values[0], out var count)) return count;
        var fallback = RemoteConfig.GetConfigItem(ConfigId.InterStart).defaultValue;
        if (TryParseCount(fallback, out var byDefault))
        {
            QorDebug.Warning(string.Format(CultureInfo.InvariantCulture, "InterStart value `{0}` is not one integer; using its default {1}.", values.Length > 0 ? values[0] : "", byDefault), "[BattleSettings]");
            return byDefault;
        }
        QorDebug.Warning(string.Format(CultureInfo.InvariantCulture, "InterStart value `{0}` and its default `{1}` are not one integer; using {2}.", values.Length > 0 ? values[0] : "", fallback, DefaultAdGamesCount), "[BattleSettings]");
        return DefaultAdGamesCount;
    }

    private static bool TryParseCount(string? text, out int count) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out count);
}
