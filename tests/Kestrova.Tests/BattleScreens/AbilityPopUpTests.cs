/*
 * Drives one ActiveAbilityController through the battle-screen fixture. The constructor records a
 * take along two paths, the callback into _taken and the event into _takes, so a test can tell
 * which ability was handed over from how often a take ran. The tests set abilities, show the
 * pop-up, let frames pass and press the first card's button through TakeFirst.
 */
using Engine;
using Engine.UI;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.BattleScreens;

/// <summary>The ability pop-up: its cards, game time stopped until the take, and one take per shown pop-up.</summary>
public sealed class AbilityPopUpTests : BattleScreensFixture
{
    private readonly ActiveAbilityController _popUp;
    private readonly List<ActiveAbilityData> _taken = new();
    private int _takes;

    public AbilityPopUpTests()
    {
        _popUp = Create<ActiveAbilityController>();
        _popUp.Init();
        _popUp.SetOnTaked(_taken.Add);
        _popUp.EventTake += () => _takes++;
    }

    private static ActiveAbilityData Ability(string id) => Assets.Load<ActiveAbilityData>(id);

    private ActiveAbilityElement[] Cards => _popUp.view.elements;

    private void TakeFirst()
    {
        // The press only counts once the pop-up's opening moment, in which taps are ignored, has
        // passed, so callers let half a second run after Show.
        Click(CentreOf((RectTransform)Cards[0].button!.transform));
        Run(1);
    }

    [Theory]
    [InlineData(1, 600f)]
    [InlineData(2, 800f)]
    [InlineData(3, 800f)] // more abilities than cards: only as many cards as there are
    public void The_cards_show_the_abilities_the_first_as_new_and_the_height_follows_the_count(int count, float height)
    {
        var abilities = new[] { Ability("WarCry"), Ability("ArrowRain"), Ability("IronWall") }[..count];
        _popUp.SetAbilities(abilities);
        Assert.Equal(height, _popUp.view.container!.sizeDelta.Y);
        // Goes over the cards, not the abilities, so a surplus third ability is never looked up;
        // with a count of 1, card 0 is compared and the rest need only be inactive.
        for (int i = 0; i < Cards.Length; i++)
        {
            Assert.Equal(i < count, Cards[i].gameObject.activeSelf);
            if (i >= count) continue;
            Assert.Same(abilities[i], Cards[i].abilityData);
            Assert.Equal(i == 0 ? "New" : "Old", Cards[i].tagText!.text);
            Assert.Equal(i == 0 ? "Take" : "Keep", Cards[i].buttonText!.text);
        }
        Assert.Equal("War Cry", Cards[0].titleText!.text);
        Assert.Same(abilities[0].icon, Cards[0].iconImage!.sprite);
    }

    [Fact]
    public void Game_time_stands_while_it_shows_and_the_take_restores_the_boosted_default_scale()
    {
        // A default of 2 tells a restored scale from a plain reset to 1.
        TimeScaleWrapper.SetDefaultScale(2f, apply: true);
        _popUp.SetAbilities([Ability("ArrowRain")]).Show(false);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(TimeScaleWrapper.isPaused);
        RunSeconds(0.5f);
        Assert.True(_popUp.isVisible);
        TakeFirst();
        Assert.Equal(2f, Time.timeScale);
        Assert.Equal([Ability("ArrowRain")], _taken);
        Assert.Equal(1, _takes);
        RunSeconds(0.5f);
        Assert.False(_popUp.isVisible);
    }

    [Fact]
    public void A_second_show_before_the_take_replaces_the_card_and_one_take_runs_its_steps_once()
    {
        _popUp.SetAbilities([Ability("WarCry")]).Show(false);
        RunSeconds(0.1f);
        _popUp.SetAbilities([Ability("IronWall")]).Show(false);
        RunSeconds(0.5f);
        Assert.Same(Ability("IronWall"), Cards[0].abilityData);
        TakeFirst();
        // Had the replaced show left its own handler behind, this one press would count 2.
        Assert.Equal(1, _takes);
        Assert.Equal([Ability("IronWall")], _taken);

        // shown again later, it still answers a take
        _popUp.SetAbilities([Ability("WarCry")]).Show(false);
        RunSeconds(0.5f);
        TakeFirst();
        // The handlers from the constructor are still attached, so the count goes on from 1.
        Assert.Equal(2, _takes);
    }
}
