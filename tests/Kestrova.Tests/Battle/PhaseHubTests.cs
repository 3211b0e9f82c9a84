/*
 * Exercises the phase hub on a bare engine host, without building a battle. The constructor
 * creates a fresh hub and registers it as the injector's singleton; the tests then raise phase
 * events or look scene hubs up by type. The facades hold static state, so they are reset both
 * before and after each test.
 */
using Engine;
using Engine.Storage;
using Vantrel;

namespace Kestrova.Tests.Battle;

/// <summary>The application-phase hub: the phase its raisers leave for their handlers, and the registry of scene hubs.</summary>
public sealed class PhaseHubTests : IDisposable
{
    private readonly EngineHost _host = new(new EngineHostOptions { Prefs = new MemoryPreferenceStore() });
    private readonly GameManagerMaster _hub;

    public PhaseHubTests()
    {
        Facades.ResetAll();
        _hub = new GameObject("Game Manager").AddComponent<GameManagerMaster>();
        var container = new Quorvale.Inject.QorInjectContainer();
        container.RegisterSingleton(_hub);
        Quorvale.Inject.QorInject.SetInjector(container);
    }

    public void Dispose()
    {
        _host.Dispose();
        Facades.ResetAll();
    }

    [Fact]
    public void Lobby_handlers_see_the_phase_being_left_and_play_handlers_see_Prepare()
    {
        var seen = new List<GameState>();
        _hub.EventLobby += () => seen.Add(_hub.model.state);
        _hub.EventPlayGame += () => seen.Add(_hub.model.state);

        _hub.CallEventLobby();
        _hub.CallEventPlayGame();
        _hub.CallEventLobby();

        // The lobby raiser calls its handlers before it changes the state, so they see None and
        // later Prepare. The play raiser has already set Prepare when its handlers run. Lobby is
        // in place only once the call is over.
        Assert.Equal([GameState.None, GameState.Prepare, GameState.Prepare], seen);
        Assert.Equal(GameState.Lobby, _hub.model.state);
    }

    [Fact]
    public void The_lobby_event_resumes_game_time()
    {
        // Stopped first, so that the assertions show the event restarting time and not merely time
        // that was running anyway.
        TimeScaleWrapper.StopTime();
        _hub.CallEventLobby();
        Assert.False(TimeScaleWrapper.isPaused);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_new_hub_of_a_type_replaces_the_old_and_removal_is_by_type()
    {
        // each hub adds itself when it is created
        var first = new GameObject("A").AddComponent<BattleMaster>();
        var other = new GameObject("C").AddComponent<ActiveAbilityMaster>();
        Assert.Same(first, _hub.GetMaster<BattleMaster>());
        var second = new GameObject("B").AddComponent<BattleMaster>();

        Assert.Same(second, _hub.GetMaster<BattleMaster>());
        Assert.Same(other, _hub.GetMaster<ActiveAbilityMaster>());
        // Lookup goes by exact type: a base class finds nothing, even with two hubs registered.
        Assert.Null(_hub.GetMaster<Component>());

        _hub.RemoveMaster(first); // the old hub's removal takes the new one with it
        Assert.Null(_hub.GetMaster<BattleMaster>());
        Assert.Same(other, _hub.GetMaster<ActiveAbilityMaster>());
    }
}
