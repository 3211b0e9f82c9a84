using Engine;
using Engine.UI;

namespace Vantrel.UI;

/// <summary>
/// The ring spinner of the transition cover, also used under advertisement buttons: a new dot lights every
/// fadeTime / 2 seconds of real time, going backwards round the ring (clockwise), and fades out.
/// It is never hidden through the view base, so it stays Visible; it has no back key.
/// </summary>
public sealed class PreloaderView : UIView, IPreloaderView
{
    public sealed class LoaderItem
    {
        public Image sprite = null!;
        public float time;
    }

    public Prefab? dotPrefab;
    public float radius = 100f;
    public int count = 8;
    public float fadeTime = 0.25f;
    public float fadeSpeed = 0.25f;

    private LoaderItem[] _items = [];
    private int _nextIndex;
    private float _interval;
    private bool _isInit;

    public IReadOnlyList<LoaderItem> items => _items;
    public int nextIndex => _nextIndex;

    protected override void OnEnable() => Setup();

    protected override void Start() => Setup();

    /// <summary>Activates the spinner, whatever the flag.</summary>
    public void Show(bool aAnimate) => gameObject.SetActive(true);

    /// <summary>Without animation, deactivates the spinner; an animated hide leaves it as it is.</summary>
    public void Hide(bool aAnimate)
    {
        if (!aAnimate) gameObject.SetActive(false);
    }

    private void Setup()
    {
        if (_isInit) return;
        var template = dotPrefab ?? throw new InvalidOperationException($"PreloaderView on {gameObject.name}: dotPrefab is not set");
        _isInit = true;
        _nextIndex = 0;
        _interval = fadeTime * 0.5f;
        int n = Math.Max(0, count);
        _items = new LoaderItem[n];
        for (int i = 0; i < n; i++)
        {
            float a = i * 360f / n;
            float rad = a * MathF.PI / 180f;
            var dot = template.Instantiate(transform);
            dot.transform.localEulerAngles = new System.Numerics.Vector3(0f, 0f, a);
            dot.transform.localPosition = new System.Numerics.Vector3(MathF.Cos(rad) * radius, MathF.Sin(rad) * radius, 0f);
            var image = dot.GetComponent<Image>() ?? dot.GetComponentInChildren<Image>(true)
                ?? throw new InvalidOperationException($"PreloaderView on {gameObject.name}: its dot template has no Image");
            float alpha = fadeTime / (i + 1);
            image.color = image.color.WithAlpha(alpha);
            _items[i] = new LoaderItem { sprite = image, time = alpha };
        }
    }

    protected override void Update()
    {
        if (!_isInit || _items.Length == 0) return;
        float dt = Time.unscaledDeltaTime;
        foreach (var item in _items)
        {
            item.sprite.color = item.sprite.color.WithAlpha(item.time / fadeTime + 0.1f);
            item.time = MathF.Max(0f, item.time - fadeSpeed * dt);
        }
        _interval -= dt;
        if (_interval >= 0f) return;
        _interval = fadeTime * 0.5f;
        _nextIndex--;
        if (_nextIndex < 0) _nextIndex = _items.Length - 1;
        _items[_nextIndex].time = fadeTime;
    }
}
