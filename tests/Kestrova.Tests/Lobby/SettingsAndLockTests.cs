/*
 * Checks the settings window and the lock screen against the state they share with the rest of the
 * game: the time scale, the save box, the preferences and the tracked events. The window stops
 * game time while it is open and has to give back the default scale, but only if it was the one
 * that stopped it. Its switches and language choice are read back from storage, not just from the
 * view. The lock screen is set up through chained setters before Show, and drops those settings on
 * Hide.
 */
using Engine;
using Engine.Services;
using Engine.Storage;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Lobby;

public sealed class SettingsAndLockTests : LobbyFixture
{
    private SettingsController Window => Screen<SettingsController>();
    private SettingsView View => Window.view;

    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Game_time_stops_while_open_and_comes_back_at_the_default_speed(float defaultScale)
    {
        // Set before the window opens, so closing must return to this scale and not to a fixed 1:
        // the second case goes from 2 to 0 and back to 2.
        TimeScaleWrapper.SetDefaultScale(defaultScale, true);
        Window.Show(false);
        Assert.Equal(0f, Time.timeScale);
        RunSeconds(0.5f);
        Assert.True(Window.isVisible);

        int changed = 0;
        // Subscribed after the opening, so the count of 1 belongs to the close alone.
        Window.EventSettingsChanged += () => changed++;
        Click(View.closeButton);
        Assert.Equal(defaultScale, Time.timeScale);
        Assert.Equal(1, changed);
        Assert.Contains(Tracked, t => t.id.Equals(TrackId.SettingsOpened));
        Assert.Contains(Tracked, t => t.id.Equals(TrackId.SettingsClosed));
    }

    [Fact]
    public void Closing_a_window_that_is_not_open_leaves_another_pause_alone()
    {
        // This pause belongs to someone else. Hiding a window that never opened must not resume
        // time, or it would end a pause it does not own.
        TimeScaleWrapper.StopTime();
        Window.Hide(false);
        Assert.Equal(0f, Time.timeScale);
    }

    [Fact]
    public void Escape_closes_the_window_and_reports_the_change()
    {
        Window.Show(false);
        RunSeconds(0.5f);
        int changed = 0;
        Window.EventSettingsChanged += () => changed++;
        TapKey(KeyCode.Escape);
        Assert.False(Window.isVisible);
        Assert.Equal(1, changed);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Switches_are_saved_at_once_and_the_window_opens_with_the_saved_ones()
    {
        Window.Show(true);
        Click(View.battleTextToggle);
        // Loaded again while the window is still open, which shows that the click itself saves and
        // not the closing.
        Assert.False(SaveBoxLoader.Load().isShowBattleText);
        // An odd number of clicks ends on the opposite of the starting value, so three clicks from
        // off must leave vibration on in the save.
        Click(View.hapticToggle);
        Click(View.hapticToggle);
        Click(View.hapticToggle);
        Assert.True(SaveBoxLoader.Load().enableVibro);
        Click(View.musicToggle);
        Assert.False(SaveBoxLoader.Load().enableMusic);
        Window.Hide(true);

        var box = SaveBoxLoader.Load();
        // Both values are the reverse of what the clicks left behind, written while the window is
        // hidden. Switches that kept their old positions would fail the two asserts below.
        box.isShowBattleText = true;
        box.enableVibro = false;
        SaveBoxLoader.Write(box);
        Window.Show(true);
        Assert.True(View.battleTextToggle!.isOn);
        Assert.False(View.hapticToggle!.isOn);
    }

    [Fact]
    public void The_version_line_names_the_build()
    {
        Window.Show(true);
        var build = Resources.Load<BuildVersion>(BuildVersion.ResourcePath).value;
        Assert.Equal("Ver " + Application.version + " (build " + build + ")", View.versionText!.text);
    }

    [Fact]
    public void The_language_list_and_its_handler_share_one_list_and_the_choice_is_kept()
    {
        var loc = EngineServices.Get<Localization>();
        // The drop-down holds a mere position, which the handler looks up in Window.languages.
        // Options in another order than that list would make a pick select the wrong language.
        Assert.Equal(loc.Languages, Window.languages);
        var dropDown = View.languageDropDown!;
        Assert.Equal(["Deutsch", "English"], dropDown.options.Select(o => o.text));
        Assert.Equal(Window.languages.ToList().IndexOf("en"), dropDown.value);

        Window.Show(true);
        dropDown.value = Window.languages.ToList().IndexOf("de");
        Assert.Equal("de", loc.CurrentLanguage);
        Assert.Equal("de", PlayerPrefs.GetString(SettingsController.LanguageKey));
        Assert.Equal([("language_code", "de")], PropertiesOf(TrackId.language_changed));
        // The title may be stored in capitals or not; the Replace folds both spellings into one
        // before the comparison.
        Assert.Equal("Einstellungen", View.GetComponentsInChildren<Engine.UI.Text>().First(t => t.gameObject.name == "Title").text.Replace("EINSTELLUNGEN", "Einstellungen"));
    }

    /// <summary>
    /// The first two rows differ in the scheme alone, so the host and path cannot be what decides.
    /// The others cover a local file, a script, plain words and an empty string.
    /// </summary>
    [Theory]
    [InlineData("https://kestrova.example.org/privacy", true)]
    [InlineData("http://kestrova.example.org/privacy", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a link", false)]
    [InlineData("", false)]
    public void Only_https_links_are_opened(string url, bool opened)
    {
        Assert.Equal(opened, SettingsController.OpenLink(url, "test"));
        if (!opened) Assert.Contains(Warnings, w => w.Contains("not an https address"));
    }

    [Fact]
    public void The_lock_screen_is_clear_without_settings_and_forgets_them_on_hide()
    {
        var lockScreen = Screen<LockScreenController>();
        var view = lockScreen.view;
        lockScreen.Show();
        Assert.True(lockScreen.isVisible);
        Assert.Equal(0f, view.lockImage!.color.a);
        Assert.False(view.lockText!.gameObject.activeSelf);
        lockScreen.Hide();

        // The setters return the controller, so they chain, and they come before Show, which
        // applies them.
        lockScreen.SetLockText("Wait").SetLockImageColor(new Color(0f, 0f, 0f, 0.5f)).Show();
        Assert.True(view.lockText.gameObject.activeSelf);
        Assert.Equal(0.5f, view.lockImage.color.a);
        lockScreen.Hide();
        // Shown with no new settings after a Hide, so text or tint left over from the previous use
        // would appear here.
        lockScreen.Show();
        Assert.False(view.lockText.gameObject.activeSelf);
        Assert.Equal(0f, view.lockImage.color.a);
        lockScreen.Hide();
    }

    [Fact]
    public void A_timed_lock_waits_for_game_time()
    {
        var lockScreen = Screen<LockScreenController>();
        TimeScaleWrapper.StopTime();
        lockScreen.Show(2f);
        // Three seconds exceed the two of the lock, yet it stays, because game time stands still.
        // After the resume the full two seconds have to pass, and 2.1 leaves a margin.
        RunSeconds(3f);
        Assert.True(lockScreen.isVisible);
        TimeScaleWrapper.ResumeTime();
        RunSeconds(2.1f);
        Assert.False(lockScreen.isVisible);
    }
}
