/*
 * Runs on the hub's prepare event as one chain with two waits, first for the background's
 * instance, then for the navigation build. The hub's refs are filled between them, so a handler of
 * the load event finds both ready. If this component is destroyed during either wait, the chain
 * stops and the event is not raised.
 */
using System.Globalization;
using Engine;
using Engine.Navigation;
using Engine.Tasks;
using Vantrel;

namespace Kestrova;

/// <summary>
/// Puts the season's battle background into the scene, binds the hub to its fence and city slots, builds the
/// navigation area over it, and only then raises the hub's load event.
/// </summary>
public sealed class BattleSeasone : BattlePart
{
    public NavSurface2D? navigationSurface;
    /// <summary>Where the background is placed.</summary>
    public Transform? backgroundContainer;


    protected override void OnEnable() => _battleMaster.EventPrepare += PrepareBackground;

    protected override void OnDisable() => _battleMaster.EventPrepare -= PrepareBackground;

    /// <summary>
    /// Returns at the first unfinished wait, so the other prepare handlers don't wait for the
    /// background; whatever needs it belongs on the load event.
    /// </summary>
    public void PrepareBackground() => PrepareBackgroundAsync().Forget();

    private async Task PrepareBackgroundAsync()
    {
        var levels = Settings.Require<LevelLibrary>();
        var container = backgroundContainer ?? throw new NullReferenceException("BattleSeasone: backgroundContainer is not set");
        var surface = navigationSurface ?? throw new NullReferenceException("BattleSeasone: navigationSurface is not set");
        var reference = levels.GetSeasonGameBackground(levels.lastLevelIndex);
        if (reference is null || !reference.RuntimeKeyIsValid())
            throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "Battle background for the season of level {0} not found in LevelLibrary {1}", levels.lastLevelIndex, levels.name));

        // Emptied only after the checks above, so a missing reference throws with the old children
        // still in place.
        container.DestroyChildren();
        var background = await reference.InstantiateAsync(container);
        if (IsDestroyed) return;
        // With the prefab root's own offset and scale cleared, the container alone places the
        // background.
        background.transform.localPosition = System.Numerics.Vector3.Zero;
        background.transform.localScale = System.Numerics.Vector3.One;
        var season = background.GetComponent<GameSeasonBackground>()
            ?? throw new NullReferenceException("GameSeasonBackground not found on " + background.name);
        var refs = _battleMaster.refs;
        refs.cityFence = season.cityFence;
        refs.fenceShieldRenderers = season.fenceShieldRenderers;
        refs.fenceRenderers = season.fenceRenderers;
        refs.buildingSlots = season.buildingSlots;

        // Must follow the placement above, since the surface is built over the background where it
        // stands.
        await surface.BuildAsync();
        if (IsDestroyed) return;
        _battleMaster.CallEventLoadGame();
    }
}
