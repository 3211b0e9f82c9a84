/*
 * Checks how AudioLibrary loads clips on demand, shares them through its pool and releases them by
 * lifetime, using real sound files from the content folder. Requests answer through callbacks, so
 * tests start them on the host's loop and step frames until the answer arrives. A clip that is
 * already pooled answers inside the call.
 */
using Engine;
using Engine.Audio;
using Vantrel.Audio;

namespace Vantrel.Tests.AppCore;

public class AudioLibraryTests : AppCoreFixture
{
    /// <summary>
    /// The name coin stands in both lists with the same file but different lifetimes, and the three
    /// lifetimes each occur, which the release and shared-pool tests rely on.
    /// </summary>
    private readonly AudioLibrary _library = new()
    {
        name = "Lib",
        sounds =
        [
            new AudioClipItem { audioClipName = "coin", lifeTime = AudioClipLifeTime.DestroyAfterPlay, audioClipReference = new AssetReference("sounds/coin.wav") },
            new AudioClipItem { audioClipName = "hit", lifeTime = AudioClipLifeTime.DontDestroy, audioClipReference = new AssetReference("sounds/hit.wav") },
        ],
        music =
        [
            new AudioClipItem { audioClipName = "coin", lifeTime = AudioClipLifeTime.DontDestroy, audioClipReference = new AssetReference("sounds/coin.wav") },
            new AudioClipItem { audioClipName = "main_theme", lifeTime = AudioClipLifeTime.DestroyOnSceneChange, audioClipReference = new AssetReference("sounds/main_theme.wav") },
        ],
    };

    /// <summary>
    /// A separate flag marks the answer, since null is itself a valid answer. The wait ends after
    /// ten frames and then fails the test.
    /// </summary>
    private AudioClip? Get(string name, bool music = false)
    {
        AudioClip? got = null;
        bool answered = false;
        OnLoop(() =>
        {
            if (music) _library.GetMusicClip(name, c => { got = c; answered = true; });
            else _library.GetSoundClip(name, c => { got = c; answered = true; });
        });
        Host.RunUntil(() => answered, 10, Frame);
        Assert.True(answered);
        return got;
    }

    [Fact]
    public void The_first_request_answers_after_the_load_and_the_next_inside_the_call()
    {
        AudioClip? first = null;
        OnLoop(() => _library.GetSoundClip("coin", c => first = c));
        Assert.Null(first);
        Run(1);
        Assert.NotNull(first);
        Assert.Equal(0.32f, first!.length, 2);

        AudioClip? second = null;
        _library.GetSoundClip("coin", c => second = c);
        Assert.Same(first, second);
    }

    [Fact]
    public void Requests_during_a_running_load_share_it_and_the_item_is_pooled_once()
    {
        var answers = new List<AudioClip?>();
        OnLoop(() =>
        {
            // Both requests go out in one loop action, before the load can finish, so the second
            // has to join the first.
            _library.GetSoundClip("hit", answers.Add);
            _library.GetSoundClip("hit", answers.Add);
        });
        Run(1);
        Assert.Equal(2, answers.Count);
        Assert.Same(answers[0], answers[1]);
        Assert.Single(_library.audioPool);
    }

    [Fact]
    public void Unknown_names_answer_at_once_with_no_clip()
    {
        // Starts with a real clip, so the null seen at the end must have come from the callback.
        AudioClip? got = Engine.Audio.AudioClip.Load(Host.ContentRoot, "hit");
        bool answered = false;
        _library.GetSoundClip("nope", c => { got = c; answered = true; });
        Assert.True(answered);
        Assert.Null(got);
    }

    [Fact]
    public void Releasing_by_list_takes_only_the_named_items_of_that_lifetime_and_a_later_request_loads_again()
    {
        var coin = Get("coin");
        Get("hit");
        Get("main_theme", music: true);

        // All three names are listed, but only coin has this lifetime, so the other two stay
        // pooled.
        _library.DestroyPoolItemsInList(AudioClipLifeTime.DestroyAfterPlay, ["coin", "hit", "main_theme"]);
        Assert.Equal(["hit", "main_theme"], _library.audioPool.Select(i => i.audioClipName).Order());
        Run(1);
        Assert.True(coin!.IsDestroyed);

        // A null list spares nothing: main_theme goes, while hit stays because its lifetime
        // differs.
        _library.DestroyPoolItemsExceptList(AudioClipLifeTime.DestroyOnSceneChange, null);
        Assert.Equal(["hit"], _library.audioPool.Select(i => i.audioClipName));

        var again = Get("coin");
        Assert.NotNull(again);
        Assert.NotSame(coin, again);
    }

    [Fact]
    public void The_pool_is_searched_by_name_whichever_list_loaded_the_item()
    {
        var sound = Get("coin");
        // The sound request has already pooled an item of this name, so the music request gets
        // that clip and not a second load.
        var music = Get("coin", music: true);
        Assert.Same(sound, music);
    }
}
