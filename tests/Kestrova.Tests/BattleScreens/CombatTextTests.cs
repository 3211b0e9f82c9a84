/*
 * Exercises the combat numbers at two levels. Controller() builds the controller with its own
 * view, for the saved switch, pool growth, repeated hits and hiding; HandView() assembles a bare
 * view whose kinds, motions and pool sizes the test knows. In both, Show takes a label from the
 * pool of its kind and enters it in activeItems, with the label as key and its running sequence as
 * value. When the sequence ends or the numbers are hidden, the entry goes and the label can be
 * used again. The tests read speed from a sequence's timeScale and reuse from the pool's count.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.BattleScreens;

/// <summary>The combat numbers over units: the saved switch, the pools, the slow-down of nearby numbers and the return of labels.</summary>
public sealed class CombatTextTests : BattleScreensFixture
{
    public CombatTextTests() : base(withCatalogues: false) { }

    private BattleTextController Controller()
    {
        var controller = Create<BattleTextController>();
        controller.Init();
        Run(1); // the pool is built on the view's first frame
        return controller;
    }

    /// <summary>A view placing labels by world position, with one kind ("Default", pool of 2) unless told otherwise.</summary>
    private BattleTextView HandView(params string[] kinds)
    {
        var go = new GameObject("Battle Text", typeof(RectTransform));
        go.transform.SetParent(MainCanvas.transform, false);
        var view = go.AddComponent<BattleTextView>();
        view.moveAnimation = new BattleTextMoveUp();
        view.moveAnimationCrit = new BattleTextMoveUp();
        // With no kinds given, the params array is empty and the single default kind is used.
        view.battleTexts = (kinds.Length == 0 ? [BattleTextView.DefaultKind] : kinds)
            .Select(k => new BattleTextView.BattleTextLabelData { textKind = k, initialPoolSize = 2, itemPrefab = ItemPrefab(k) }).ToArray();
        // The fields above must be set before this frame runs, because the pools are built from
        // them.
        Run(1);
        return view;
    }

    /// <summary>
    /// The text is a child of the item's root, so a motion can move the text locally while the root
    /// keeps the place where the number was shown.
    /// </summary>
    private static Prefab ItemPrefab(string kind) => new("Test/BattleText/" + kind, () =>
    {
        var root = new GameObject("Item " + kind, typeof(RectTransform));
        var text = new GameObject("Text", typeof(RectTransform));
        text.transform.SetParent(root.transform, false);
        root.AddComponent<BattleTextItem>().combatText = text.AddComponent<Text>();
        return root;
    });

    [Fact]
    public void Three_numbers_at_one_spot_slow_the_earlier_ones_by_the_factor_each_time()
    {
        var view = HandView(); // the view's own factor, 0.15
        var at = new Vector3(0.5f, 1f, 0f);
        view.Show(at, "12", false, BattleTextView.DefaultKind);
        view.Show(at, "7", false, BattleTextView.DefaultKind);
        view.Show(at, "30", false, BattleTextView.DefaultKind);

        // Sorted, so the check does not depend on the dictionary's order. The first number was
        // slowed twice (0.15 x 0.15 = 0.0225), the second once, and the newest keeps full speed.
        var scales = view.activeItems.Values.Select(s => s.timeScale).OrderBy(s => s).ToArray();
        Assert.Equal(3, scales.Length);
        Assert.Equal(0.0225f, scales[0], 5);
        Assert.Equal(0.15f, scales[1], 5);
        Assert.Equal(1f, scales[2]);
    }

    /// <summary>
    /// The radius is 0.2 and its edge counts as inside. The slanted case gives sqrt(0.0144 +
    /// 0.0256) = 0.2, so it tests true distance rather than each axis by itself.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f, 0f, true)]     // exactly on the radius
    [InlineData(0.21f, 0f, 0f, false)]
    [InlineData(0f, 0f, 50f, true)]      // a difference in depth alone never counts
    [InlineData(0.12f, 0.16f, 0f, true)] // 0.2 away on a slant
    public void Earlier_numbers_within_the_radius_are_slowed_in_x_and_y_only(float dx, float dy, float dz, bool slowed)
    {
        var view = HandView();
        view.Show(new Vector3(1f, 2f, 0f), "1", false, BattleTextView.DefaultKind);
        view.Show(new Vector3(1f + dx, 2f + dy, dz), "2", false, BattleTextView.DefaultKind);
        // The newest number keeps a scale of 1, so the minimum is the earlier number's scale if it
        // was slowed, and 1 if neither was.
        var first = view.activeItems.Values.Min(s => s.timeScale);
        Assert.Equal(slowed ? 0.15f : 1f, first, 5);
    }

    [Fact]
    public void With_the_switch_off_nothing_is_shown_until_the_settings_turn_it_on_again()
    {
        var controller = Controller();
        SaveBoxLoader.Write(new SaveBox { isShowBattleText = false });
        // The controller already exists when the save is written, so the handler is called to
        // bring the new value to it.
        controller.SettingsChangedHandler();
        controller.Show(Vector3.Zero, "5", false);
        Assert.Empty(controller.view!.activeItems);
        Assert.All(controller.view.PoolOf(BattleTextView.DefaultKind), i => Assert.False(i.gameObject.activeSelf));

        SaveBoxLoader.Write(new SaveBox { isShowBattleText = true });
        controller.SettingsChangedHandler();
        controller.Show(Vector3.Zero, "5", false);
        Assert.Single(controller.view.activeItems);
    }

    [Fact]
    public void A_pool_grows_by_one_when_every_label_flies_and_keeps_its_labels_afterwards()
    {
        var controller = Controller();
        var pool = controller.view!.PoolOf(BattleTextView.DefaultKind);
        int size = pool.Count;
        // The bound is inclusive: size + 1 numbers are asked for, one more than the pool holds.
        // They stand one unit apart instead of piling up on one spot.
        for (int i = 0; i <= size; i++) controller.Show(new Vector3(i, 0f, 0f), "1", false);
        Assert.Equal(size + 1, pool.Count);

        RunSeconds(3f);
        Assert.Empty(controller.view.activeItems);
        for (int i = 0; i <= size; i++) controller.Show(new Vector3(i, 0f, 0f), "1", false);
        Assert.Equal(size + 1, pool.Count);
        Assert.All(pool, l => Assert.True(l.gameObject.activeSelf));
    }

    [Fact]
    public void A_unit_hit_again_and_again_sees_every_number_land()
    {
        var controller = Controller();
        var at = new Vector3(0.5f, 1f, 0f);
        // Sixty hits, 0.1 s apart, on one spot. Were each hit to slow the earlier numbers by 0.15,
        // ten hits would leave a number about 6e-9 of its speed and it would practically never
        // land.
        for (int i = 0; i < 60; i++)
        {
            controller.Show(at, "5", false);
            RunSeconds(0.1f);
        }
        var scales = controller.view!.activeItems.Values.Select(s => s.timeScale).ToArray();
        Assert.All(scales, s => Assert.True(s >= 1f));

        RunSeconds(3f);
        Assert.Empty(controller.view.activeItems);
        // At ten numbers a second, 24 labels cover 2.4 s of flight; a larger pool would mean that
        // labels come back too late.
        Assert.True(controller.view.PoolOf(BattleTextView.DefaultKind).Count <= 24);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_labels_first_number_moves_as_its_later_numbers_do_from_the_motion_made_with_the_label(bool crit)
    {
        var controller = Controller();
        var view = controller.view!;
        var label = view.PoolOf(crit ? BattleTextView.CritKind : BattleTextView.DefaultKind)[0];
        var text = label.combatText!;
        // Shows one number and records it frame by frame until its label is released, so the next
        // call can get the same label again. The limit of 300 frames keeps a number that never
        // lands from hanging the test.
        List<(Vector3 position, Vector3 scale, float alpha)> Fly()
        {
            controller.Show(new Vector3(0.5f, 1f, 0f), "12", crit);
            Assert.Same(label, Assert.Single(view.activeItems.Keys));
            var path = new List<(Vector3, Vector3, float)>();
            for (int frame = 0; view.activeItems.Count > 0 && frame < 300; frame++)
            {
                // Recorded before the frame runs, so entry 0 is the state that Show itself left
                // behind.
                path.Add((text.transform.localPosition, text.transform.localScale, text.color.a));
                Run(1);
            }
            return path;
        }

        var first = Fly();
        var second = Fly();
        Assert.True(first.Count is > 30 and < 300, $"the number flew {first.Count} frames");
        // a crit's pulse after its pop is shaken at random each time: its pop, rise and fade are the same
        int same = crit ? 12 : first.Count;
        Assert.Equal(first.Take(same), second.Take(same));
        // Position and alpha are compared over the whole flight, for a crit too, since only its
        // scale is random.
        Assert.Equal(first.Select(p => (p.position, p.alpha)), second.Select(p => (p.position, p.alpha)));
        // Shows that the scale really changes; two labels standing still would also have equal
        // paths.
        Assert.NotEqual(first[0].scale, first[10].scale);
    }

    [Fact]
    public void A_critical_number_uses_its_own_kind_and_offset_and_a_missing_kind_is_logged()
    {
        var view = HandView(BattleTextView.DefaultKind, BattleTextView.CritKind);
        view.critOffset = new Vector3(0f, -10f, 0f);
        view.Show(new Vector3(100f, 200f, 0f), "99", true, BattleTextView.CritKind);
        var item = Assert.Single(view.activeItems.Keys);
        Assert.Contains(item, view.PoolOf(BattleTextView.CritKind));
        // The view places the item at the world position plus critOffset: 200 - 10 = 190.
        Assert.Equal(190f, item.transform.position.Y, 3);

        // A view holding only the default kind does not fall back to it for a crit: nothing is
        // shown and the miss is logged as an error.
        var plain = HandView();
        plain.Show(Vector3.Zero, "99", true, BattleTextView.CritKind);
        Assert.Empty(plain.activeItems);
        Assert.Contains("Can't find labelKind = Crit in pool", Errors);
    }

    [Fact]
    public void Hiding_all_numbers_frees_every_label_and_stops_its_motion()
    {
        var controller = Controller();
        controller.Show(new Vector3(0f, 0f, 0f), "1", false);
        controller.Show(new Vector3(2f, 0f, 0f), "2", false);
        RunSeconds(0.3f);
        // Both lists are copies taken in mid-flight, because hiding empties activeItems and the
        // sequences and labels are still to be checked.
        var sequences = controller.view!.activeItems.Values.ToList();
        var labels = controller.view.activeItems.Keys.ToList();

        controller.HideAllText();
        Assert.Empty(controller.view.activeItems);
        Assert.All(sequences, s => Assert.False(s.isActive));
        Assert.All(labels, l => Assert.False(l.gameObject.activeSelf));
        // Read after hiding. A motion still alive would move the text during the next 1.5 s.
        var resting = labels[0].combatText!.transform.localPosition;
        RunSeconds(1.5f);
        Assert.Equal(resting, labels[0].combatText!.transform.localPosition);

        controller.HideAllText(); // nothing in flight: nothing happens
        Assert.Empty(Errors);
    }
}
