using Engine;
using Kestrova.Content;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Tutorial;

/// <summary>The tutorial hub: the completion list, the two start events, names refused when the steps load, the debug key.</summary>
public sealed class TutorialFrameworkTests : IDisposable
{
    private readonly GameDriver _game = new(tutorials: true);

    public void Dispose() => _game.Dispose();

    private TutorialMaster Hub => EngineObject.FindObjectOfType<TutorialMaster>()!;

    private T Step<T>() where T : TutorialBase => Hub.GetComponent<T>()!;

    private void BootWith(params string[] done)
    {
        _game.Create();
        _game.Prefs!.SetString("completedTutorials", string.Join('|', done));
        _game.Prefs.Save();
        _game.BootToLobby();
    }

    [Fact]
    public void Completing_appends_to_the_list_and_saves_it_before_anyone_hears_of_it()
    {
        BootWith(TutorialSteps.Energy);
        var step = Step<TutorialUpgradeUnit>();
        var seenAtEvent = new List<string[]>();
        step.TutorialStepCompleted += () => seenAtEvent.Add(SaveBoxLoader.Load().completedTutorials);
        Assert.False(Hub.IsTutorialCompete(TutorialSteps.UpgradeUnit));
        Assert.True(Hub.IsTutorialCompete(TutorialSteps.Energy));
        Assert.False(Hub.IsTutorialCompete(""));

        step.HideTutorial();
        Assert.True(step.isCompleted);
        Assert.False(step.enabled);
        Assert.Equal([TutorialSteps.Energy, TutorialSteps.UpgradeUnit], Assert.Single(seenAtEvent));
        Assert.Equal(TutorialSteps.Energy + "|" + TutorialSteps.UpgradeUnit, _game.Prefs!.GetString("completedTutorials"));

        // the list only grows, a name again included
        Hub.CompleteTutorial(TutorialSteps.UpgradeUnit);
        Assert.Equal([TutorialSteps.Energy, TutorialSteps.UpgradeUnit, TutorialSteps.UpgradeUnit], SaveBoxLoader.Load().completedTutorials);
    }

    [Fact]
    public void Try_raises_nothing_for_a_done_step_force_does_but_only_open_steps_hear_it()
    {
        BootWith(TutorialSteps.Experience);
        var tried = new List<string>();
        var forced = new List<string>();
        Hub.EventTryStartTutorial += tried.Add;
        Hub.EventForceStartTutorial += forced.Add;
        Hub.CallEventTryStartTutorial(TutorialSteps.Experience);
        // the summon step starts but finds the heroes tab closed: nothing shows
        Hub.CallEventTryStartTutorial(TutorialSteps.SummonUnit);
        Hub.CallEventForceStartTutorial(TutorialSteps.Experience);
        Assert.Equal([TutorialSteps.SummonUnit], tried);
        Assert.Equal([TutorialSteps.Experience], forced);
        Assert.False(Step<TutorialExperience>().enabled);
        _game.RunSeconds(0.5f);
        Assert.False(GameDriver.Screen<TutorialController>().view.isVisible);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void A_step_with_an_empty_name_a_name_with_the_separator_or_a_name_already_taken_is_refused_with_an_error_naming_it()
    {
        BootWith();
        var go = new GameObject("More Tutorial");
        go.SetActive(false);
        go.AddComponent<TutorialMaster>();
        var empty = go.AddComponent<TutorialEnergy>();
        var first = go.AddComponent<TutorialEnergy>();
        first.tutorialName = "Twice";
        var second = go.AddComponent<TutorialExperience>();
        second.tutorialName = "Twice";
        var piped = go.AddComponent<TutorialUpgradeUnit>();
        piped.tutorialName = "A|B";
        go.SetActive(true);
        _game.RunSeconds(0.1f);

        Assert.False(empty.enabled);
        Assert.True(first.enabled);
        Assert.False(second.enabled);
        Assert.False(piped.enabled);
        Assert.Contains(_game.Errors, e => e.Contains("TutorialEnergy on More Tutorial has an empty name"));
        Assert.Contains(_game.Errors, e => e.Contains("\"Twice\" of TutorialExperience is already used by TutorialEnergy"));
        Assert.Contains(_game.Errors, e => e.Contains("\"A|B\"") && e.Contains("TutorialUpgradeUnit"));
        Assert.Equal(3, _game.Errors.Count());
    }

    [Fact]
    public void The_shipped_steps_load_without_a_refusal()
    {
        BootWith();
        Assert.Equal(TutorialSteps.All.Order(), Hub.GetComponents<TutorialBase>().Select(s => s.tutorialName).Order());
        Assert.All(Hub.GetComponents<TutorialBase>(), s => Assert.True(s.enabled, s.tutorialName));
        Assert.Empty(_game.Errors);
    }

#if DEBUG
    [Fact]
    public void The_debug_key_starts_its_step_at_once_unless_it_is_done()
    {
        BootWith(TutorialSteps.Energy);
        // the base-upgrade tab opens, but the tab bar is not shown again, so nothing triggers the step
        Settings.Get<LevelLibrary>()!.DebugUnlockLevel(1);
        GameDriver.Screen<NavigationController>().UpdateLockedTabs();
        var overlay = GameDriver.Screen<TutorialController>().view;
        Hub.debugTutorialName = TutorialSteps.Energy;
        Press(Hub.debugHotKey);
        _game.RunSeconds(0.5f);
        Assert.False(overlay.isVisible);

        Hub.debugTutorialName = TutorialSteps.UpgradeUnit;
        Press(Hub.debugHotKey);
        _game.RunSeconds(0.5f);
        Assert.True(overlay.isVisible);
        Assert.True(overlay.hands[1].hand!.gameObject.activeSelf);
    }

    private void Press(KeyCode key)
    {
        _game.Input.SetKey(key, true);
        _game.Step();
        _game.Input.SetKey(key, false);
        _game.Step();
    }
#endif
}
