/*
 * Runs the promo window against a local HTTP server whose replies come from the fields _code,
 * _hasCode, _issued and _total. A test shows the lobby, sets the task score and those fields, and
 * then calls Open, which shows the window on the main loop and steps frames until its check is
 * over. Assertions then read the view, the promo settings, the service's static state, the log or
 * the requests received. Fields must be set before the window opens, because Serve reads them when
 * a request arrives.
 */
using System.Text.Json;
using Engine;
using Engine.Tasks;
using Kestrova.Tests.Lobby;
using TestSupport;
using Vantrel;
using Vantrel.UI;

namespace Kestrova.Tests.Store;

/// <summary>
/// The promo-code window against a local server on 127.0.0.1 that speaks the promo protocol: the task with
/// its progress, a held code (copied to the clipboard), every task done, and the codes it refuses.
/// </summary>
[Collection(ProcessWide.Name)]
public sealed class PromoWindowTests : LobbyFixture
{
    private const string AppToken = "5d0b8e61-0f5e-4f7e-9c1b-7a3c2e9d4b10";
    /// <summary>
    /// Handed out by the login route and required as bearer token on the routes after it; the copy
    /// test also searches the log for it.
    /// </summary>
    private const string Token = "tok-WINDOW-SECRET";

    private readonly LocalHttpServer _server;
    private readonly PromoCodeController _window;
    private string _code = "";
    private int _issued;
    private int _total = 4;
    private bool _hasCode;
    /// <summary>
    /// While true, Serve answers nothing. It goes through Volatile because the test clears it while
    /// a request is spinning on it.
    /// </summary>
    private bool _hold;
    private int _closed;
    /// <summary>
    /// Lets Open accept a window that stays shut, for the test without a reply.
    /// </summary>
    private bool _expectShut;

    public PromoWindowTests()
    {
        // The server comes first because its origin goes into the service settings, which are in
        // place before the window is created.
        _server = new LocalHttpServer(Serve);
        PromoCodeService.Configure(new PromoServiceSettings { serverOrigin = _server.Origin, appToken = AppToken, requestTimeoutSeconds = 5f });
        _window = new Menu().Create<PromoCodeController>();
        _window.Init();
        Run(1);
    }

    public override void Dispose()
    {
        // The server may already have been disposed by the test without a reply, so a second
        // Dispose must be harmless. The service is static and is reset so that its state does not
        // reach the next test.
        _server.Dispose();
        base.Dispose();
        PromoCodeService.Reset();
    }

    private LocalHttpServer.Reply Serve(LocalHttpServer.Received r)
    {
        var path = r.PathAndQuery.Split('?')[0];
        while (Volatile.Read(ref _hold)) Thread.Sleep(2);
        // Login is answered before the token check, since a client has no token yet; other paths
        // get 401 without it, and unknown ones 404 with it.
        if (path == "/promo/1/login-client") return Json(new { clientToken = Token });
        if (r.Headers.GetValueOrDefault("Authorization") != "Bearer " + Token) return new LocalHttpServer.Reply { Status = 401 };
        return path switch
        {
            "/promo/1/get-client" => Json(new { hasCode = _hasCode, eventsCount = 1, eventsTotal = 1, promoCodesCount = _issued, promoCodesTotal = _total }),
            "/promo/1/create-code" => Json(new { promoCode = _code, eventsCount = 0, eventsTotal = 1, promoCodesCount = _issued, promoCodesTotal = _total }),
            _ => new LocalHttpServer.Reply { Status = 404 },
        };
    }

    private static LocalHttpServer.Reply Json(object body) => new() { Body = JsonSerializer.Serialize(body) };

    private PromoSettings Promo => Assets.Load<PromoSettings>("PromoSettings");

    private PromoCodeView View => _window.view!;

    private void Open()
    {
        // the lobby looked its promo window up before this one was made, so it is opened as the lobby would
        ShowOnLoop(() => _window.SetOnClose(() => _closed++).Show(false));
        // The window may ask the service before it shows, so visibility means nothing until
        // isOpening clears.
        Assert.True(Pump.Until(Host, () => !_window.isOpening), "the promo window did not finish its check");
        Run(2);
        Assert.True(!Errors.Any(), string.Join("\n", Errors));
        Assert.True(_window.isVisible || _expectShut, string.Join("\n", Warnings));
    }

    /// <summary>As a tap would: inside a frame, so the window's waits resume on the main loop.</summary>
    private static void ShowOnLoop(Action show) => EngineTask.RunOnMainLoop(() =>
    {
        show();
        return Task.CompletedTask;
    });

    /// <summary>
    /// Adds the current task's full target score. Task numbers start at 1 and the score list at 0,
    /// so task 1 takes entry 0.
    /// </summary>
    private void CompleteTask() => Promo.AddScores(Promo.promoScores[Promo.GetCurrentTask() - 1]);

    [Fact]
    public void An_open_task_shows_its_line_and_progress_without_asking_the_service()
    {
        ShowLobby();
        // Too few points to finish the first task, which is why no request is expected below.
        Promo.AddScores(30);
        Open();
        Assert.True(_window.isVisible);
        Assert.Empty(_server.Requests);
        Assert.Equal($"Task 1/{Promo.GetMaxTasks()}", View.taskText!.text);
        Assert.True(View.progressBar!.gameObject.activeSelf);
        Assert.Equal("Complete the task to earn a code", View.promoCodeText!.text);
        Assert.Equal("Close", View.copyButtonText!.text);
        // the copy button without a code closes the window, and the close callback ran once
        Click(View.copyButton);
        Assert.False(_window.isVisible);
        Assert.Equal(1, _closed);
        // Hiding a window that is already shut must not run the close callback again, so the count
        // stays at 1.
        _window.Hide(false);
        Assert.Equal(1, _closed);
    }

    [Fact]
    public void A_completed_task_fetches_a_code_that_is_shown_as_plain_text_and_copied_to_the_clipboard()
    {
        ShowLobby();
        CompleteTask();
        // The outer spaces must be trimmed and the tags kept as characters, which is why richText
        // has to be off.
        _code = "  KSV-<b>77</b>  ";
        _hasCode = true;
        _issued = 1;
        Open();
        Assert.True(_window.isVisible);
        Assert.Equal("KSV-<b>77</b>", View.promoCodeText!.text);
        Assert.False(View.promoCodeText.richText);
        Assert.Equal("Copy", View.copyButtonText!.text);
        // the code is held and its task complete when the window opens
        Assert.Equal(PromoSettings.PromoCodeState.Copied, Promo.promoCodeState);
        Click(View.copyButton);
        Assert.Equal("KSV-<b>77</b>", Application.clipboard);
        Assert.True(_window.isVisible);
        // the player sees that it worked
        Assert.Equal("Copied!", View.copyButtonText.text);
        // The log is read after both fetching and copying, so neither step may write the code or
        // either token to it.
        foreach (var line in Host.Log.Entries.Select(e => e.message))
        {
            Assert.DoesNotContain("KSV-", line);
            Assert.DoesNotContain(Token, line);
            Assert.DoesNotContain(AppToken, line);
        }
    }

    [Fact]
    public void With_every_code_issued_and_none_held_the_window_says_all_tasks_are_done()
    {
        ShowLobby();
        CompleteTask();
        // With _total at 4 and _hasCode false, the service reports 4 of 4 codes issued and none
        // held.
        _issued = 4;
        _code = "";
        // the start-up registration has read the status
        ShowOnLoop(PromoCodeService.CallClientRegistration);
        Assert.True(Pump.Until(Host, () => PromoCodeService.promoCodesTotal == 4), "the status was not read");
        Open();
        Assert.True(_window.isVisible);
        Assert.False(View.taskText!.gameObject.activeSelf);
        Assert.False(View.progressBar!.gameObject.activeSelf);
        Assert.Equal("All tasks done!", View.promoCodeText!.text);
    }

    /// <summary>
    /// Pairs a code with a fragment of its expected warning; an empty fragment means no warning is
    /// checked. The last three rows hold only characters that draw nothing, so trimming ordinary
    /// spaces would not catch them.
    /// </summary>
    public static TheoryData<string, string> RefusedCodes => new()
    {
        { "   ", "" },
        { new string('A', 65), "65 characters" },
        { "KSV-\u0007BELL", "control characters" },
        { "\u200B\u200B\u200B", "no visible character" },
        { "\uFEFF", "no visible character" },
        { "\u200B\uFEFF\u2060\u200E\u3164", "no visible character" },
    };

    [Theory]
    [MemberData(nameof(RefusedCodes))]
    public void A_code_the_window_cannot_show_as_it_stands_is_refused_with_a_warning(string code, string warning)
    {
        ShowLobby();
        CompleteTask();
        _code = code;
        _issued = 1;
        Open();
        Assert.True(_window.isVisible);
        Assert.False(PromoCodeService.hasCode);
        Assert.Equal("Complete the task to earn a code", View.promoCodeText!.text);
        // Both fragments must be in the same warning, so an unrelated one cannot satisfy the
        // check.
        if (warning.Length > 0) Assert.Contains(Warnings, w => w.Contains("promo code from the service was refused") && w.Contains(warning));
        // The warning may describe a refused code but not quote it.
        Assert.DoesNotContain(Host.Log.Entries, e => e.message.Contains("BELL") || e.message.Contains(new string('A', 65)));
    }

    [Fact]
    public void A_second_show_while_the_first_waits_for_the_service_is_ignored()
    {
        ShowLobby();
        CompleteTask();
        _code = "KSV-ONE";
        _hasCode = true;
        _issued = 1;
        // Set before the first Show so that its request hangs and the two later calls arrive while
        // the window is still opening.
        Volatile.Write(ref _hold, true);
        ShowOnLoop(() => _window.Show(false));
        Run(2);
        ShowOnLoop(() => _window.Show(false));
        ShowOnLoop(() => _window.Show(false));
        Volatile.Write(ref _hold, false);
        Assert.True(Pump.Until(Host, () => !_window.isOpening));
        Run(2);
        Assert.True(_window.isVisible);
        // Exactly one creation request shows that the extra calls did not ask for further codes.
        Assert.Single(_server.Requests, r => r.PathAndQuery.StartsWith("/promo/1/create-code", StringComparison.Ordinal));
        _window.Hide(false);
        Assert.False(_window.isVisible);
    }

    [Fact]
    public void No_reply_from_the_service_keeps_the_window_shut()
    {
        ShowLobby();
        _hasCode = false;
        CompleteTask();
        // Stopped before opening, so the completed task sends the window to a service that cannot
        // reply.
        _server.Dispose();
        _expectShut = true;
        Open();
        Assert.False(_window.isVisible);
    }

    [Fact]
    public void The_promo_text_names_the_codes_the_ads_and_the_battles()
    {
        // The first counter becomes part of the member name and the second its value, written as a
        // string: 5 and 17 give rv5 with "17".
        Engine.Storage.PlayerPrefs.SetInt("rvCounter", 5);
        Engine.Storage.PlayerPrefs.SetInt("lvlCounter", 17);
        Assert.Equal("{\"n0\":{\"rv5\":\"17\"}}", PromoCodeController.PromoJson());
    }
}
