using System.Numerics;
using Engine;
using Engine.Navigation;
using Engine.Physics2D;
using Vantrel;
using static Kestrova.Content.BattleBackgrounds;
using static Kestrova.Content.BattleLayout;

namespace Kestrova.Content;

/// <summary>
/// The battle scene ("Game", build index 2), loaded additively for every battle: the battle hub with its parts,
/// the active-ability hub, the injector that publishes both for the scene's life, the battle's pool group, the
/// navigation surface, the containers of both sides and the areas the spawner and the units use. The season's
/// background is put into it when the battle is prepared.
/// </summary>
public static class BattleScene
{
    public const string Name = nameof(Kestrova.ScenesEnum.Game);
    public const int BuildIndex = (int)Kestrova.ScenesEnum.Game;

    public static void Build(Scene scene)
    {
        // the units' art is painted on a worker, not at each kind's first spawn
        KestrovaGame.PaintUnitsAhead(EngineHost.RequireCurrent());
        var root = new GameObject("Battle");
        var injector = root.AddComponent<Kestrova.SceneInjector>();
        var pool = root.AddComponent<UpdatePool>();
        pool.poolGroupName = UnitTemplates.PoolDataName;
        pool.poolData = [Assets.Load<PoolData>(UnitTemplates.PoolDataName)];

        // the component order is the order in which the parts hear the hub's events
        var battle = root.AddComponent<Kestrova.BattleMaster>();
        root.AddComponent<Kestrova.BattlePrepare>();
        var season = root.AddComponent<Kestrova.BattleSeasone>();
        root.AddComponent<Kestrova.BattlePlayerBase>();
        root.AddComponent<Kestrova.BattleEnergy>();
        root.AddComponent<Kestrova.BattleExperience>();
        root.AddComponent<Kestrova.BattleAutoBattle>();
        root.AddComponent<Kestrova.BattleDebugTimer>();
        root.AddComponent<Kestrova.BattleLoadGame>();
        root.AddComponent<Kestrova.BattleBaseShield>();
        root.AddComponent<Kestrova.BattleWave>();
        root.AddComponent<Kestrova.BattleEnemies>();
        root.AddComponent<Kestrova.BattleBuildings>();
        root.AddComponent<Kestrova.BattleCards>();
        var finish = root.AddComponent<Kestrova.BattleFinish>();
        finish.winBattleCry = "battle_cry";
        root.AddComponent<Kestrova.BattleLevelStats>();
        root.AddComponent<Kestrova.BattleMeteor>();
        root.AddComponent<Kestrova.BattleWarmUp>();
#if DEBUG
        root.AddComponent<Kestrova.BattleTestPanel>();
#endif

        var abilitiesObject = new GameObject("Active Abilities");
        var abilities = abilitiesObject.AddComponent<Kestrova.ActiveAbilityMaster>();
        abilities.refs.abilitiesContainer = abilitiesObject.transform;
        HeroAbilities.Add(abilitiesObject);
        abilitiesObject.AddComponent<Kestrova.ActiveAbilityTargeting>();
        abilitiesObject.AddComponent<Kestrova.ActiveAbilityPoints>();
        injector.objectsToInject = [battle, abilities];

        var boost = new GameObject("Time Boost");
        boost.AddComponent<Kestrova.TimeBoostMaster>().refs.saveData = Assets.Load<Kestrova.TimeBoostData>("TimeBoostData");
        boost.AddComponent<Kestrova.TimeBoostTimer>();
        boost.AddComponent<Kestrova.TimeBoostInitialize>();
        boost.AddComponent<Kestrova.TimeBoosterActivator>();

        var navigation = new GameObject("Navigation").AddComponent<NavSurface2D>();
        navigation.cellSize = 0.2f;
        season.navigationSurface = navigation;
        season.backgroundContainer = new GameObject("Background").transform;

        var refs = battle.refs;
        refs.enemyUnitsContainer = new GameObject("Enemy Units").transform;
        refs.playerUnitsContainer = new GameObject("Player Units").transform;
        refs.debugSpawnEnemy = new GameObject("Debug Spawn Enemy").transform;
        refs.targetingArea = Area("Targeting Area", TargetingArea);
        abilities.refs.targetArea = refs.targetingArea;
        var targeting = refs.targetingArea.gameObject.AddComponent<Kestrova.UnitAreaTypeChanger>();
        targeting.layerMask = new LayerMask((1 << LayerMask.Player) | (1 << LayerMask.Enemy));
        targeting.enterAreaType = Kestrova.UnitAreaType.Targeting;
        refs.waitArea = Area("Wait Area", WaitArea);
        refs.destroyArea = Area("Destroy Area", TargetingArea);
        refs.enemySpawnAreaContainer = Area("Enemy Spawn Areas", (SpawnContainer, new Vector2(FieldHalfWidth * 2f, 1.2f)));
        var spawnAreas = new BoxCollider2D[SpawnAreas.Length];
        for (int i = 0; i < spawnAreas.Length; i++)
        {
            spawnAreas[i] = Area("Spawn Area " + i, SpawnAreas[i]);
            spawnAreas[i].transform.SetParent(refs.enemySpawnAreaContainer.transform, false);
        }
        refs.enemySpawnAreas = spawnAreas;
    }

    private static BoxCollider2D Area(string name, (Vector2 centre, Vector2 size) box)
    {
        var go = new GameObject(name) { layer = LayerMask.Area };
        go.transform.localPosition = new Vector3(box.centre, 0f);
        var collider = go.AddComponent<BoxCollider2D>();
        collider.size = box.size;
        collider.isTrigger = true;
        return collider;
    }
}
