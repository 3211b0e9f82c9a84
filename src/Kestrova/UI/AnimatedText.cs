/*
 * Drives up to three independent text waves through one TextCharAnimator, made on first use.
 * StartAnimate waits once for startDelay, then launches the enabled waves. Each wave builds one
 * sequence with a tween per character, and the last character's completion calls the same method
 * again with the loop delay, so a wave renews itself until StopAnimate cancels its wait and kills
 * its sequence. Every wait has its own token source, which has to be renewed before the wait and
 * is released on destruction.
 */
using System.Numerics;
using Engine;
using Engine.Tasks;
using Engine.Tweening;
using Engine.UI;

namespace Kestrova.UI;

/// <summary>
/// Ripples the characters of the text on its object: up to three looping waves (colour, scale, lift), each
/// character lagging behind the one before. The start wait runs on real time; the waves on game time.
/// </summary>
public sealed class AnimatedText : Component, IDisposable
{
    public bool autoStart;
    public float startDelay = 1f;

    public bool colorAnimation = true;
    /// <summary>
    /// Pause between two rounds, counted from the end of the last character's tween and not from
    /// the start of the round.
    /// </summary>
    public float colorLoopDelay = 1f;
    public Color color = new(1f, 0.92156863f, 0.015686275f, 1f);
    /// <summary>
    /// When this has entries, each character picks one at random every round and the single colour
    /// above is ignored.
    /// </summary>
    public Color[] colors = [];
    /// <summary>
    /// Time out and back together: 0.5 gives 0.25 s to the peak and 0.25 s back.
    /// </summary>
    public float colorDuration = 0.5f;
    public float colorCharDelay = 0.2f;
    public Ease colorEase = Ease.InSine;

    public bool scaleAnimation = true;
    public float scaleLoopDelay = 1f;
    public float scaleValue = 1.1f;
    public float scaleDuration = 0.5f;
    public float scaleCharDelay = 0.2f;
    public Ease scaleEase = Ease.InSine;

    public bool offsetAnimation = true;
    public float offsetLoopDelay = 1f;
    public float offsetValue = 30f;
    public float offsetDuration = 0.2f;
    public float offsetCharDelay = 0.2f;
    public Ease offsetEase = Ease.InSine;

    /// <summary>
    /// Null until Init has run, which is how the other methods tell whether setup is still due.
    /// </summary>
    private TextCharAnimator? _glyxAnimator;
    private Sequence? _colorSequence, _scaleSequence, _offsetSequence;
    /// <summary>
    /// One source per wait, because renewing disposes the previous one; a shared source would let
    /// one wave dispose another's.
    /// </summary>
    private CancellationTokenSource? _token, _tokenColor, _tokenScale, _tokenOffset;
    private Text? _text;

    public Sequence? colorSequence => _colorSequence;
    public Sequence? scaleSequence => _scaleSequence;
    public Sequence? offsetSequence => _offsetSequence;

    protected override void Start()
    {
        // An automatic start may have run Init already; a second run would replace the animator in
        // use.
        if (_glyxAnimator is null) Init();
    }

    protected override void OnEnable()
    {
        if (autoStart) StartAnimate();
    }

    protected override void OnDisable()
    {
        // With autoStart off, enabling and disabling leave the waves alone, and whoever calls
        // StartAnimate also has to call StopAnimate.
        if (autoStart) StopAnimate();
    }

    public void Init()
    {
        _text = GetComponent<Text>() ?? throw new InvalidOperationException($"AnimatedText on {gameObject.name} needs a Text on the same object");
        _glyxAnimator = new TextCharAnimator(_text);
    }

    public void StartAnimate()
    {
        if (_glyxAnimator is null) Init();
        StartAnimations().Forget();
    }

    public void StopAnimate()
    {
        // Waits are cancelled first, so none can go on to build a new sequence after the current
        // ones are killed. The characters are reset last, once no tween is left to move them
        // again.
        Cancel(_token);
        Cancel(_tokenColor);
        Cancel(_tokenScale);
        Cancel(_tokenOffset);
        _colorSequence?.Kill();
        _scaleSequence?.Kill();
        _offsetSequence?.Kill();
        _glyxAnimator?.ResetAllChars();
    }

    private async Task StartAnimations()
    {
        var token = Renew(ref _token);
        if (await Cancelled(startDelay, token)) return;
        // The three switches are read only here, so changing one during play takes effect at the
        // next StartAnimate.
        if (colorAnimation) StartColorAnimation(0f).Forget();
        if (scaleAnimation) StartScaleAnimation(0f).Forget();
        if (offsetAnimation) StartOffsetAnimation(0f).Forget();
    }

    private async Task StartColorAnimation(float delay)
    {
        var token = Renew(ref _tokenColor);
        if (await Cancelled(delay, token)) return;
        if (_glyxAnimator is null)
        {
            Debug.LogError("_glyxAnimator is null on " + gameObject.name);
            return;
        }
        var animator = _glyxAnimator;
        var sequence = _colorSequence = Tween.Sequence();
        // Read anew each round, so a changed character count is met by the next round. With zero
        // characters no tween is made, and so nothing schedules another round.
        int n = animator.characterCount;
        for (int i = 0; i < n; i++)
        {
            var waveColor = colors.Length > 0 ? colors[Rng.Range(0, colors.Length)] : color;
            // Two yoyo loops of half the duration make one trip out and back. With the defaults
            // and 5 characters, the last one starts at 4 × 0.2 = 0.8 s and ends at 1.3 s.
            var tween = animator.DoColorChar(i, waveColor, colorDuration * 0.5f)
                .SetDelay(i * colorCharDelay).SetEase(colorEase).SetLoops(2, LoopType.Yoyo);
            // All tweens last equally long, so with a lag of zero or more the last character
            // finishes last and can stand for the whole round.
            if (i == n - 1) tween.OnComplete(() => StartColorAnimation(colorLoopDelay).Forget());
            sequence.Insert(0f, tween);
        }
    }

    private async Task StartScaleAnimation(float delay)
    {
        var token = Renew(ref _tokenScale);
        if (await Cancelled(delay, token) || _glyxAnimator is null) return;
        var animator = _glyxAnimator;
        var sequence = _scaleSequence = Tween.Sequence();
        int n = animator.characterCount;
        for (int i = 0; i < n; i++)
        {
            var tween = animator.DoScaleChar(i, scaleValue, scaleDuration * 0.5f)
                .SetDelay(i * scaleCharDelay).SetEase(scaleEase).SetLoops(2, LoopType.Yoyo);
            if (i == n - 1) tween.OnComplete(() => StartScaleAnimation(scaleLoopDelay).Forget());
            sequence.Insert(0f, tween);
        }
    }

    private async Task StartOffsetAnimation(float delay)
    {
        var token = Renew(ref _tokenOffset);
        if (await Cancelled(delay, token) || _glyxAnimator is null) return;
        var animator = _glyxAnimator;
        var sequence = _offsetSequence = Tween.Sequence();
        int n = animator.characterCount;
        for (int i = 0; i < n; i++)
        {
            // With the defaults a lift lasts 0.2 s, equal to the lag, so one character lands just
            // as the next one rises.
            var tween = animator.DoOffsetChar(i, new Vector2(0f, offsetValue), offsetDuration * 0.5f)
                .SetDelay(i * offsetCharDelay).SetEase(offsetEase).SetLoops(2, LoopType.Yoyo);
            if (i == n - 1) tween.OnComplete(() => StartOffsetAnimation(offsetLoopDelay).Forget());
            sequence.Insert(0f, tween);
        }
    }

    /// <summary>Waits on real time; true when the wait was cancelled.</summary>
    private static async Task<bool> Cancelled(float seconds, CancellationTokenSource token)
    {
        try
        {
            // A negative delay counts as zero. Cancellation arrives as an exception and becomes a
            // plain result, so callers only need to return.
            await EngineTask.Delay(Math.Max(0f, seconds), true, token.Token);
            return false;
        }
        catch (OperationCanceledException)
        {
            return true;
        }
    }

    private static void Cancel(CancellationTokenSource? source)
    {
        if (source is not null && !source.IsCancellationRequested) source.Cancel();
    }

    // a wait ends before the next one of its kind starts (a cancel is called back at once): its source can go
    private static CancellationTokenSource Renew(ref CancellationTokenSource? source)
    {
        source?.Dispose();
        return source = new CancellationTokenSource();
    }

    protected override void OnDestroy() => Dispose();

    /// <summary>Frees the waits' token sources (the component's end).</summary>
    public void Dispose()
    {
        foreach (var source in new[] { _token, _tokenColor, _tokenScale, _tokenOffset }) source?.Dispose();
        // Cleared because cancelling a disposed source throws; a later StopAnimate then finds null
        // and skips it.
        _token = _tokenColor = _tokenScale = _tokenOffset = null;
    }
}
