using System.Numerics;
using Engine;
using Engine.UI;
using Kestrova.Content;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Tutorial;

/// <summary>
/// Each tutorial step at its own moment on the real content, on a save where every other step is done (so its
/// links to earlier steps hold) and on one where it is done too: the first points and completes, and is saved,
/// on a press where the hand points; the second shows nothing.
/// </summary>
public sealed class TutorialStepTests : IDisposable
{
    private const float Frame = GameDriver.Frame;
    private readonly GameDriver _game = new(seed: 4711, tutorials: true);

    public void Dispose() => _game.Dispose();

    private static T Screen<T>() where T : class => GameDriver.Screen<T>();

    private TutorialView Overlay => Screen<TutorialController>().view;

    private RectTransform? ShownHand()
    {
        foreach (var h in Overlay.hands)
            if (h.hand is { } hand && hand.gameObject.activeInHierarchy && hand.localScale.X >= 0.99f) return hand;
        return null;
    }

    private void BootWith(IEnumerable<string> done)
    {
        _game.Create();
        _game.Prefs!.SetString("completedTutorials", string.Join('|', done));
        _game.Prefs.Save();
        _game.BootToLobby();
    }

    private void PressAt(Vector3 screen)
    {
        _game.Input.MousePosition = new Vector2(screen.X, _game.Renderer.ScreenHeight - screen.Y);
        _game.Input.SetMouseButton(0, true);
        _game.Step();
        _game.Input.SetMouseButton(0, false);
        _game.Step();
    }

    /// <summary>Steps until a hand is shown or the time is up; with <paramref name="pickCards"/> picks that no hand points into take their first card.</summary>
    private bool WaitForHand(float seconds, bool pickCards = false)
    {
        var cards = Screen<CardsController>();
        for (int i = 0; i < seconds / Frame; i++)
        {
            if (ShownHand() is not null) return true;
            if (pickCards && cards.isVisible && cards.view.canSelectCard && !Overlay.isVisible && i % 40 == 39) _game.PickCard();
            _game.Step();
        }
        return false;
    }

    /// <summary>Brings the game to the step's moment: a battle, a lobby tab, a hero ready.</summary>
    private void Arrange(string step)
    {
        var levels = Settings.Get<LevelLibrary>()!;
        switch (step)
        {
            case TutorialSteps.BuildingSelect:
            case TutorialSteps.BuildingUpgrade:
            case TutorialSteps.Experience:
            case TutorialSteps.Energy:
                _game.Play(0);
                break;
            case TutorialSteps.ActiveAbility:
                levels.DebugUnlockLevel(2);
                _game.Play(2);
                break;
            case TutorialSteps.UpgradeUnit:
            case TutorialSteps.HeroesUpgrade:
                levels.DebugUnlockLevel(2);
                GameWallet.ChangeBalance(CurrencyNameEnum.Gems, 300);
                GameDriver.OnLoop(() => { Screen<NavigationController>().Hide(true); Screen<NavigationController>().Show(); });
                break;
            case TutorialSteps.UpgradeUnitDamage:
                levels.DebugUnlockLevel(1);
                GameDriver.OnLoop(() => { Screen<NavigationController>().Hide(true); Screen<NavigationController>().Show(); });
                _game.RunSeconds(0.5f);
                _game.Click(Screen<NavigationController>().view.tabs[NavigationController.BaseUpgradeTab].button);
                break;
            case TutorialSteps.SummonUnit:
            case TutorialSteps.UpgradeSummonedUnit:
                levels.DebugUnlockLevel(2);
                GameWallet.ChangeBalance(CurrencyNameEnum.Gems, 300);
                var warrior = Settings.Get<BuildingLibrary>()!.GetBuilding("hero_warrior");
                warrior.AddExperience(warrior.GetMaxExpOnCurrentLevel());
                GameDriver.OnLoop(() => { Screen<NavigationController>().Hide(true); Screen<NavigationController>().Show(); });
                _game.RunSeconds(0.5f);
                _game.Click(Screen<NavigationController>().view.tabs[NavigationController.HeroesTab].button);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(step), step, "no moment arranged for this step");
        }
    }

    /// <summary>Presses where the hand points until the step is done (a step may point more than once); false when no hand came.</summary>
    private bool PassStep(TutorialBase step, float seconds)
    {
        for (int presses = 0; presses < 6 && !step.isCompleted; presses++)
        {
            if (!HandOrPopUp(seconds)) return false;
            if (ShownHand() is { } hand)
            {
                if (step is TutorialActiveAbility or TutorialEnergy or TutorialExperience) Assert.Equal(0f, Time.timeScale);
                LeavesItsTargetReadable(step, hand);
                PressAt(hand.position);
                _game.RunSeconds(0.3f);
            }
        }
        return step.isCompleted;
    }

    /// <summary>
    /// The hand does not cover the caption under what it points at (a tab's name, the ability button's "READY"),
    /// and the bubble's tail reaches the target even when the bubble is kept inside the screen.
    /// </summary>
    private void LeavesItsTargetReadable(TutorialBase step, RectTransform hand)
    {
        var handBox = Box(hand);
        if (step is TabTutorial)
        {
            var tab = Screen<NavigationController>().view.tabs.Single(t => Contains(Box((RectTransform)t.button!.transform), hand.position));
            Assert.False(Overlaps(handBox, Box(tab.labelText!.rectTransform)), step.tutorialName + ": the hand covers the tab's name");
        }
        if (step is not TutorialActiveAbility ability || ability.tutorialPartIndex > 1) return;
        float targetX = hand.position.X;
        if (ability.tutorialPartIndex == 1)
        {
            var button = Screen<InGameController>().GetActiveAbility()!;
            Assert.False(Overlaps(handBox, Box(button.readyText!.rectTransform)), "the hand covers the ability button's READY");
            targetX = Box((RectTransform)button.transform).Centre.X;
        }
        var bubble = Screen<BubbleTextController>().view;
        var bubbleBox = Box((RectTransform)bubble.bubbleGroup!.transform);
        float tailX = bubble.tail?.position.X ?? bubbleBox.Centre.X;
        // a target at the very edge: the tail goes as far towards it as the panel's straight edge reaches
        bool asFarAsItGoes = bubble.tail is { } tail && MathF.Abs(tail.anchoredPosition.X) >= bubble.tailRange - 0.5f
            && MathF.Sign(targetX - bubbleBox.Centre.X) == MathF.Sign(tail.anchoredPosition.X);
        Assert.True(asFarAsItGoes || MathF.Abs(tailX - targetX) <= bubbleBox.Width * 0.06f,
            $"ability part {ability.tutorialPartIndex + 1}: the bubble's tail at x {tailX} misses its target at x {targetX}");
    }

    private readonly record struct Rect2(float MinX, float MinY, float MaxX, float MaxY)
    {
        public float Width => MaxX - MinX;
        public Vector2 Centre => new((MinX + MaxX) / 2f, (MinY + MaxY) / 2f);
    }

    /// <summary>The screen box around a rect, turned or not.</summary>
    private static Rect2 Box(RectTransform rt)
    {
        var c = new Vector3[4];
        rt.GetWorldCorners(c);
        return new Rect2(c.Min(p => p.X), c.Min(p => p.Y), c.Max(p => p.X), c.Max(p => p.Y));
    }

    private static bool Overlaps(Rect2 a, Rect2 b) => a.MinX < b.MaxX && b.MinX < a.MaxX && a.MinY < b.MaxY && b.MinY < a.MaxY;

    private static bool Contains(Rect2 r, Vector3 p) => p.X >= r.MinX && p.X <= r.MaxX && p.Y >= r.MinY && p.Y <= r.MaxY;

    /// <summary>Waits for a hand; the ability pop-up on the way is taken with its button.</summary>
    private bool HandOrPopUp(float seconds)
    {
        var popUp = Screen<ActiveAbilityController>();
        var cards = Screen<CardsController>();
        int pickShown = 0;
        for (int i = 0; i < seconds / Frame; i++)
        {
            if (ShownHand() is not null) return true;
            pickShown = cards.isVisible ? pickShown + 1 : 0;
            if (popUp.isVisible && popUp.view.elements[0].button is { } take && take.gameObject.activeInHierarchy) _game.Click(take);
            // a pick no step points into, a moment after it opened, takes its first card
            else if (!Overlay.isVisible && pickShown > 20) _game.PickCard();
            _game.Step();
        }
        return false;
    }

    public static TheoryData<string, bool> Steps()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in TutorialSteps.All)
        {
            data.Add(name, false);
            data.Add(name, true);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Steps))]
    public void A_step_points_at_its_moment_and_completes_for_good_unless_it_was_done(string name, bool done)
    {
        BootWith(done ? TutorialSteps.All : TutorialSteps.All.Where(n => n != name));
        var step = EngineObject.FindObjectOfType<TutorialMaster>()!.GetComponents<TutorialBase>().Single(s => s.tutorialName == name);
        Assert.Equal(done, step.isCompleted);
        Assert.Equal(!done, step.enabled);
        Arrange(name);
        float seconds = name == TutorialSteps.ActiveAbility ? 300f : 120f;
        if (done)
        {
            Assert.False(WaitForHand(name is TutorialSteps.UpgradeUnit or TutorialSteps.HeroesUpgrade or TutorialSteps.UpgradeUnitDamage or TutorialSteps.SummonUnit or TutorialSteps.UpgradeSummonedUnit ? 2f : 30f, pickCards: true),
                name + " pointed although it was done");
            Assert.Equal(TutorialSteps.All.Length, SaveBoxLoader.Load().completedTutorials.Length);
            return;
        }
        bool targetable = name != TutorialSteps.ActiveAbility || _game.GameManager.GetMaster<ActiveAbilityMaster>()?.refs.targetArea is not null;
        if (!targetable)
        {
            // no targeting area on the field: the last part has nothing to point at and the step stays open
            PassStep(step, seconds);
            Assert.Equal(2, ((TutorialActiveAbility)step).tutorialPartIndex);
            return;
        }
        Assert.True(PassStep(step, seconds), name + " did not point and complete" + (step is TutorialActiveAbility a ? ", ability part " + a.tutorialPartIndex : ""));
        Assert.Equal(name, SaveBoxLoader.Load().completedTutorials[^1]);
        Assert.False(step.enabled);
        _game.RunSeconds(0.5f);
        Assert.Null(ShownHand());
        Assert.False(TimeScaleWrapper.isPaused && !Screen<CardsController>().isVisible, name + " left game time stopped");
        Assert.True(!_game.Errors.Any(), string.Join("\n", _game.Errors));
    }
}
