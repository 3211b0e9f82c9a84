using System.Globalization;
using Engine;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.BattleScreens;

/// <summary>
/// A whole battle on the real content through its screens, headless: the game boots, level 1 starts, the first
/// pick is made through the card pick's controller, the head-up display follows the battle, and the debriefing's
/// continue button is pressed with the pointer to collect the rewards.
/// </summary>
public sealed class BattleScreensRoadTests : IDisposable
{
    private readonly GameDriver _game = new(seed: 4711, pressButtons: true);

    public BattleScreensRoadTests() => _game.Boot();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Level_one_played_through_its_screens_leaves_exactly_the_rolled_rewards_in_the_wallet()
    {
        long money = GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money);
        long gems = GameWallet.GetCurrencyBalance(CurrencyNameEnum.Gems);
        int logFrom = _game.Log.Count;
        var battle = _game.Play(0);

        var hud = GameDriver.Screen<InGameController>();
        var cards = GameDriver.Screen<CardsController>();
        var debriefing = GameDriver.Screen<DebriefingController>();
        Assert.True(_game.StepUntil(() => cards.isVisible, 15f), "the first pick did not open");
        Assert.Equal(1, cards.turn);
        Assert.False(cards.view.buttonContainer!.activeSelf);

        LevelRewardRolled[]? rolled = null;
        bool sawWave = false;
        _game.RunToLobby(battle, 400f, b =>
        {
            if (b.model.wave >= 0 && hud.isVisible && hud.view.waveText!.text == string.Format(CultureInfo.InvariantCulture, "Wave {0}/{1}", b.model.wave + 1, b.model.data!.waves.Length)) sawWave = true;
            if (debriefing.isVisible && rolled is null) rolled = debriefing.rewards.ToArray();
        });

        Assert.True(sawWave, "the head-up display never showed the running wave");
        Assert.Equal(1, _game.Debriefings); // the continue button was pressed once
        Assert.NotNull(rolled);
        long Rolled(CurrencyNameEnum c) => rolled!.Where(r => r.levelRewardType == LevelRewardType.Currency && r.currency == c).Sum(r => (long)r.count);
        Assert.True(Rolled(CurrencyNameEnum.Money) > 0, "the level rolled no money");
        Assert.Equal(money + Rolled(CurrencyNameEnum.Money), GameWallet.GetCurrencyBalance(CurrencyNameEnum.Money));
        Assert.Equal(gems + Rolled(CurrencyNameEnum.Gems), GameWallet.GetCurrencyBalance(CurrencyNameEnum.Gems));
        Assert.False(TimeScaleWrapper.isPaused);
        Assert.DoesNotContain(_game.Log.Skip(logFrom), e => e.type is LogType.Error or LogType.Exception);
    }
}
