/*
 * Drives the animated label through timed frames and reads sprites from the loaded library and
 * from one built by hand. The label tests build their object with MakeText, run the host for a set
 * time and then compare the sequences the component holds: the same instance means no new wave has
 * begun. The sprite tests cover lookup by name, loading by address and the limits on paths.
 */
using Engine;
using Engine.UI;
using Kestrova.UI;
using Vantrel;

namespace Kestrova.Tests.UI;

/// <summary>The rippling text and the sprite library on the game's own content.</summary>
public sealed class TextAndSpriteTests : UiFixture
{
    private AnimatedText MakeText(string content, Action<AnimatedText>? setup = null)
    {
        var go = new GameObject("Label", typeof(RectTransform), typeof(Text));
        go.transform.SetParent(MainCanvas.transform, false);
        ((RectTransform)go.transform).sizeDelta = new System.Numerics.Vector2(800f, 100f);
        go.GetComponent<Text>()!.text = content;
        // The object is inactive before the component is added, so setup can change autoStart and
        // startDelay before the component is first enabled. Activation goes through OnLoop because
        // the awaits it starts must come back to the host's loop.
        go.SetActive(false);
        var animated = go.AddComponent<AnimatedText>();
        setup?.Invoke(animated);
        OnLoop(() => go.SetActive(true));
        return animated;
    }

    [Fact]
    public void Each_wave_lasts_the_lag_of_its_characters_plus_one_character_and_repeats_after_its_pause()
    {
        var text = MakeText("Hello", t => t.autoStart = true);
        // The default start delay lies between 0.5 s, when the next test still finds no wave, and
        // this 1.05 s.
        RunSeconds(1.05f);
        Assert.NotNull(text.colorSequence);
        // Five characters give four lags of 0.2 s. The colour wave adds 0.5 s for one character
        // and lasts 1.3 s; the offset wave adds 0.2 s and lasts 1 s.
        Assert.Equal(4 * 0.2f + 0.5f, text.colorSequence!.fullDuration, 4);
        Assert.Equal(4 * 0.2f + 0.2f, text.offsetSequence!.fullDuration, 4);

        var first = text.colorSequence;
        // At 2.35 s the 1.3 s wave has run out, but its sequence is still held through the pause;
        // by 3.45 s another has replaced it.
        RunSeconds(1.3f);
        Assert.Same(first, text.colorSequence);
        RunSeconds(1.1f);
        Assert.NotSame(first, text.colorSequence);
    }

    [Fact]
    public void Disabling_an_auto_started_text_in_its_start_delay_starts_no_wave_and_keeps_its_plain_look()
    {
        var text = MakeText("Hello", t => t.autoStart = true);
        RunSeconds(0.5f);
        OnLoop(() => text.gameObject.SetActive(false));
        // Long enough to pass the rest of the start delay, so a start that survived the disabling
        // would show up.
        RunSeconds(2f);
        Assert.Null(text.colorSequence);
        Assert.Null(text.scaleSequence);
        Assert.Equal(1f, text.GetComponent<Text>()!.GetCharacterScale(0));
    }

    [Fact]
    public void Stopping_returns_every_character_to_its_plain_colour_scale_and_place()
    {
        var text = MakeText("Wave", t => { t.startDelay = 0f; t.autoStart = true; });
        RunSeconds(0.3f);
        var label = text.GetComponent<Text>()!;
        Assert.NotEqual(1f, label.GetCharacterScale(0));

        // No frame runs between the stop and the checks, so the reset has to happen inside the
        // call.
        text.StopAnimate();
        Assert.Equal(1f, label.GetCharacterScale(0));
        Assert.Equal(System.Numerics.Vector2.Zero, label.GetCharacterOffset(0));
        Assert.Equal(label.color, label.GetCharacterColor(0));
        Assert.False(text.colorSequence!.isActive);
    }

    [Fact]
    public void An_empty_text_builds_empty_waves_and_starts_no_further_ones()
    {
        var text = MakeText("", t => { t.startDelay = 0f; t.autoStart = true; });
        RunSeconds(0.2f);
        var first = text.colorSequence;
        Assert.NotNull(first);
        // Longer than the 2.4 s within which the five-letter text above got its next wave, so an
        // unchanged sequence means the empty text does not repeat.
        RunSeconds(3f);
        Assert.Same(first, text.colorSequence);
    }

    [Fact]
    public void The_game_library_holds_the_screens_icons_and_misses_are_named()
    {
        var library = Assets.Load<SpriteLibrary>("SpriteLibrary");
        foreach (var name in new[] { "gold", "gem", "hero_experience", "sorvane", "energy" })
        {
            var sprite = library.GetSprite(name);
            Assert.Equal(96, sprite.texture.width);
            Assert.Equal("sprites/ui/" + name + ".png", sprite.texture.path);
        }

        var missing = Assert.Throws<NullReferenceException>(() => library.GetSprite("crown"));
        Assert.Equal("Sprite with name crown not found in library.", missing.Message);
        Assert.Same(library.GetSprite("gem"), ((ISpriteLookup)library).GetSprite("gem"));
    }

    [Fact]
    public void An_item_loaded_by_address_cannot_be_read_at_once_but_loads_later_and_only_once()
    {
        var library = new SpriteLibrary
        {
            name = "Test",
            items =
            [
                new SpriteLibraryItem { name = "far", referenceType = SpriteLibraryItem.ReferenceType.Reference, spriteReference = new AssetReference("sprites/ui/gem.png") },
            ],
        };
        // The item is found but holds just an address, so the message differs from the one for an
        // unknown name.
        var e = Assert.Throws<NullReferenceException>(() => library.GetSprite("far"));
        Assert.Equal("Sprite with name far not contains linked Sprite.", e.Message);

        var load = OnLoop(() => library.GetSpriteAsync("far"));
        Host.RunUntil(() => load.IsCompleted, 10, Frame);
        Assert.Equal("gem", ResultOf(load)!.name);
        // The same task comes back even after it has finished, so a second request starts no
        // second load.
        Assert.Same(load, library.GetSpriteAsync("far"));
    }

    [Fact]
    public void A_sprite_path_outside_the_content_folder_is_refused()
    {
        // Assert.Throws accepts the exact type alone, so leaving the folder and naming an absent
        // file inside it must stay distinct failures.
        Assert.Throws<ArgumentException>(() => SpritePathConverter.Load(Assets.ContentRoot, "../secret.png"));
        Assert.Throws<FileNotFoundException>(() => SpritePathConverter.Load(Assets.ContentRoot, "sprites/ui/none.png"));
    }
}
