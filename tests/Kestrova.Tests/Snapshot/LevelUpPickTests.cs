using Engine;
using Vantrel;

namespace Kestrova.Tests.Snapshot;

/// <summary>When a level-up's card pick opens in a real battle: after its delay, after a pause and the delay again, or never.</summary>
public sealed class LevelUpPickTests : SnapshotFixture
{
    private static BattleExperience Experience => EngineObject.FindObjectOfType<BattleExperience>()!;

    private static void LevelUp(BattleMaster battle) =>
        GameDriver.OnLoop(() => Experience.AddExperience(battle.model.maxExperience - battle.model.experience));

    private static void SetState(BattleMaster battle, RoundState state) => GameDriver.OnLoop(() => battle.CallEventChangeState(state));

    /// <summary>Steps until the pick shows, at most <paramref name="max"/> frames; the frames stepped.</summary>
    private int FramesUntilShown(int max)
    {
        int frames = 0;
        while (!Cards.isVisible && frames < max && Game.Step()) frames++;
        return frames;
    }

    [Fact]
    public void A_level_up_opens_its_pick_after_the_delay_and_one_in_a_pause_after_the_pause_and_the_delay_again()
    {
        var battle = Started();
        var frames = new List<int>();
        LevelUp(battle);
        frames.Add(FramesUntilShown(600));
        Assert.True(Game.PickCard());
        Assert.True(Game.StepUntil(() => !Cards.isVisible, 3f));

        SetState(battle, RoundState.Pause);
        LevelUp(battle);
        frames.Add(FramesUntilShown(180));
        SetState(battle, RoundState.Battle);
        frames.Add(FramesUntilShown(600));
        Assert.Equal([60, 180, 61], frames);
        Assert.True(Experience.isSelecting);
        Assert.Empty(Game.Errors);
    }

    [Fact]
    public void A_pick_waiting_out_a_pause_never_opens_once_the_experience_part_was_switched_off()
    {
        var battle = Started();
        LevelUp(battle);
        Assert.True(Game.StepUntil(() => Game.PickCard(), 3f));
        Assert.True(Game.StepUntil(() => !Cards.isVisible, 3f));
        SetState(battle, RoundState.Pause);
        LevelUp(battle);
        // past the delay: the pick waits for the pause to end
        for (int i = 0; i < 120; i++) Game.Step();
        Assert.False(Cards.isVisible);
        Assert.Equal(RoundState.Pause, battle.model.state);
        GameDriver.OnLoop(() => Experience.enabled = false);
        GameDriver.OnLoop(() => Experience.enabled = true);
        SetState(battle, RoundState.Battle);

        Assert.Equal(300, FramesUntilShown(300));
        Assert.Empty(Game.Errors);
    }
}
