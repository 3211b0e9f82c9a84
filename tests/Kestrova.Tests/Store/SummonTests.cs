/*
 * Plays the summon window without a screen and checks what it shows, charges and awards. The
 * constructor builds and initialises a controller, and the tests then take one of two roads. Those
 * about the reveal show the window and hand the view a chosen list of heroes, so the cards are
 * known in advance. Those about payment ask the controller for a pack, show the window, let the
 * draw begin and then tap it to its end. Packs are judged by the change in the gem balance and in
 * the heroes' summed experience, so a snapshot has to be taken before the draw.
 */
using Engine;
using Kestrova.Tests.Lobby;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Store;

/// <summary>The summon window on its real template: the reveal order, the fly-in delays, the payment at the end and the experience.</summary>
public sealed class SummonTests : LobbyFixture
{
    private readonly SummonController _summon;

    /// <summary>
    /// xUnit constructs the class anew for each test case, so no two cases share a controller or
    /// its view.
    /// </summary>
    public SummonTests()
    {
        _summon = new Menu().Create<SummonController>();
        _summon.Init();
        Run(1);
    }

    private SummonView View => _summon.view;

    /// <summary>
    /// Single throws when the id is missing or occurs twice, so a changed hero table fails here and
    /// not in a later assertion.
    /// </summary>
    private BuildingData Hero(string id) => Heroes.buildings.Single(b => b.id == id);

    private void TapDeck() => Click(View.deckButton);

    /// <summary>Taps the deck whenever it waits for a tap, until the draw is finished.</summary>
    private void RunDraw(float maxSeconds = 30f)
    {
        // Counts stepped time, so the default limit allows about 300 rounds of 0.1 seconds. The
        // draw must already be running: if it is not, the loop ends at once and the assertion
        // below passes.
        for (float t = 0; t < maxSeconds && View.isDrawing; t += 0.1f)
        {
            if (View.deckButton!.interactable && View.cardsLeft > 0) TapDeck();
            RunSeconds(0.1f);
        }
        Assert.False(View.isDrawing, "the draw did not finish");
    }

    [Fact]
    public void One_hero_drawn_five_times_is_revealed_once_and_its_copies_fly_in_after_the_growing_delays()
    {
        var warrior = Hero("hero_warrior");
        bool done = false;
        _summon.Show(true);
        // Five cards of one hero make one reveal and four flying copies, hence the four delays
        // expected below.
        View.Summon(Enumerable.Repeat(warrior, 5).ToList(), () => done = true);
        Assert.Equal("x5", View.cardsCountText!.text);
        TapDeck();
        Assert.False(View.deckButton!.interactable);
        RunSeconds(8f);
        Assert.True(done);
        // 0, 0.2, 0.2 + 0.18, 0.38 + 0.162: each step 0.9 of the one before
        Assert.Equal([0f, 0.2f, 0.38f, 0.542f], View.flyInDelays.Select(d => MathF.Round(d, 3)));
        // The revealed card counts along with its copies: 1 + 4 = 5.
        Assert.Equal(5, View.lastSummonElement!.expCount);
        Assert.Equal("x0", View.cardsCountText.text);
        Assert.True(View.summonPanel!.activeSelf);
        Assert.False(View.deckPanel!.gameObject.activeSelf);
    }

    [Fact]
    public void Heroes_are_revealed_in_id_order_and_after_a_hero_with_copies_the_next_waits_for_a_tap()
    {
        var archer = Hero("hero_archer");
        var warrior = Hero("hero_warrior");
        _summon.Show(true);
        // The warrior's two cards are dealt apart and ahead of the archer's, so the order and the
        // count of 2 below come from sorting and grouping, not from the list.
        View.Summon([warrior, archer, warrior], () => { });
        TapDeck();
        Assert.Same(archer, View.lastSummonElement!.buildingData);
        // the archer has no copies: the warrior follows without a tap, then its copy flies in
        RunSeconds(4f);
        Assert.Same(warrior, View.lastSummonElement!.buildingData);
        Assert.Equal(2, View.lastSummonElement.expCount);
        Assert.False(View.isDrawing);
    }

    [Fact]
    public void A_table_without_positions_for_the_number_of_heroes_fails_with_its_message()
    {
        _summon.Show(true);
        View.cardPositions = [];
        View.Summon([Hero("hero_warrior")], () => { });
        // Only this lookup is expected to throw; an exception from the Summon call above would
        // fail the test.
        var e = Assert.Throws<NullReferenceException>(() => View.SlotPosition());
        Assert.Equal("Can't find data in cardPositions for 1 byuildings.", e.Message);
    }

    [Fact]
    public void The_pack_is_paid_when_the_draw_ends_and_every_card_gives_its_hero_one_experience_point()
    {
        int price = Heroes.GetSummonPrice(1);
        Levels.DebugUnlockLevel(10);
        // The 7 spare gems tell charging the price apart from emptying the balance.
        SetGems(price + 7);
        var before = Heroes.buildings.ToDictionary(b => b.id, b => b.experience);
        _summon.Summon(1).Show(false);
        RunSeconds(0.5f);
        Assert.Equal(price + 7, GameWallet.GetCurrencyBalance(CurrencyNameEnum.Gems));
        RunDraw();
        Assert.Equal(7, GameWallet.GetCurrencyBalance(CurrencyNameEnum.Gems));
        // Summed over all heroes, so the result does not depend on which ones were drawn.
        int gained = Heroes.buildings.Sum(b => b.experience - before[b.id]);
        Assert.Equal(Heroes.GetSummonSeting(1).summonCount, gained);
        Assert.False(View.summon1Button!.interactable);
    }

    [Fact]
    public void Gems_spent_while_the_draw_runs_leave_it_unpaid_and_the_balance_never_below_zero()
    {
        int price = Heroes.GetSummonPrice(1);
        Levels.DebugUnlockLevel(10);
        SetGems(price);
        var before = Heroes.buildings.Sum(b => b.experience);
        _summon.Summon(1).Show(false);
        RunSeconds(0.5f);
        // The balance covers the price exactly at the start and falls one gem short in mid-draw,
        // so the payment at the end is refused whole: no gems taken, no experience given.
        SetGems(price - 1);
        RunDraw();
        Assert.Equal(price - 1, GameWallet.GetCurrencyBalance(CurrencyNameEnum.Gems));
        Assert.Equal(before, Heroes.buildings.Sum(b => b.experience));
        Assert.Contains(Warnings, w => w.Contains("no longer cover the summon price"));
    }

    [Theory]
    [InlineData(1, BuildingsView.Pack1CardCount)]
    [InlineData(2, BuildingsView.Pack2CardCount)]
    public void Each_shipped_pack_deals_the_cards_its_caption_names(int pack, int count)
    {
        int price = Heroes.GetSummonPrice(pack);
        Levels.DebugUnlockLevel(10);
        SetGems(price);
        var before = Heroes.buildings.Sum(b => b.experience);
        _summon.Summon(pack).Show(false);
        RunSeconds(0.5f);
        var caption = (pack == 1 ? View.summon1ButtonText : View.summon2ButtonText)!.text;
        Assert.EndsWith("Summon " + count, caption);
        Assert.Equal("x" + count, View.cardsCountText!.text);
        RunDraw(60f);
        Assert.Equal(count, Heroes.buildings.Sum(b => b.experience) - before);
        Assert.Equal(0, GameWallet.GetCurrencyBalance(CurrencyNameEnum.Gems));
    }

    [Fact]
    public void The_larger_pack_is_not_dearer_per_card_than_the_smaller_one()
    {
        // The cast keeps the fraction. In whole numbers 95 / 10 and 90 / 10 both give 9, and a
        // dearer large pack would pass.
        float perCard1 = Heroes.GetSummonPrice(1) / (float)Heroes.GetSummonSeting(1).summonCount;
        float perCard2 = Heroes.GetSummonPrice(2) / (float)Heroes.GetSummonSeting(2).summonCount;
        Assert.True(perCard2 <= perCard1, $"a card costs {perCard1} gems in the small pack and {perCard2} in the large one");
    }

    [Fact]
    public void A_pack_the_gems_do_not_cover_starts_nothing()
    {
        // Relies on the first pack costing more than zero gems.
        SetGems(0);
        _summon.Summon(1);
        Assert.False(View.isDrawing);
    }
}
