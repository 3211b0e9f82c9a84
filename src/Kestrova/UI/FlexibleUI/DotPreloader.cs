using System.Numerics;
using Engine;
using Engine.UI;

namespace Kestrova.UI;

/// <summary>
/// A loading spinner: a ring of dots, one lit at a time, moving on clockwise from the top while the others fade.
/// Runs on real time, so it turns while the game is paused.
/// </summary>
public sealed class DotPreloader : Component
{
    /// <summary>The first dot (an object with an image); the others are copies of it under the same parent.</summary>
    public GameObject? dot;
    public float radius;
    public int count;
    /// <summary>Steps of the lit dot per second.</summary>
    public float animationSpeed = 5f;
    public float fadeSpeed = 8f;
    public float minimalAlpha;
    public Image[] images = [];

    private float _timer;
    private int _dotIndex;
    private bool _isInitialized;

    public int dotIndex => _dotIndex;

    protected override void Awake() => Initialize();

    /// <summary>Builds the ring once.</summary>
    public void Initialize()
    {
        if (_isInitialized || dot is null) return;
        _isInitialized = true;
        int n = Math.Max(0, count);
        images = new Image[n];
        for (int i = 0; i < n; i++)
        {
            float a = 360f / n * i + 90f;
            if (a > 360f) a -= 360f;
            var go = i == 0 ? dot : CopyDot(dot, i);
            float rad = a * MathF.PI / 180f;
            go.transform.localPosition = new Vector3(-MathF.Cos(rad) * radius, MathF.Sin(rad) * radius, 0f);
            go.transform.localEulerAngles = new Vector3(0f, 0f, 90f - a);
            var image = go.GetComponent<Image>()
                ?? throw new InvalidOperationException($"DotPreloader on {gameObject.name}: its dot {dot.name} has no Image");
            image.color = image.color.WithAlpha(0f);
            images[i] = image;
        }
    }

    public void Show()
    {
        Initialize();
        foreach (var image in images) image.color = image.color.WithAlpha(0f);
        _dotIndex = 0;
        _timer = 0f;
        gameObject.SetActive(true);
    }

    public void Hide() => gameObject.SetActive(false);

    protected override void Update()
    {
        if (!_isInitialized || images.Length == 0) return;
        float dt = Time.unscaledDeltaTime;
        _timer += dt * animationSpeed;
        float k = Math.Min(1f, Math.Max(0f, dt * fadeSpeed));
        for (int i = 0; i < images.Length; i++)
        {
            var image = images[i];
            var c = image.color;
            if (i == _dotIndex) image.color = c.WithAlpha(1f);
            else image.color = c.WithAlpha(c.a + (minimalAlpha - c.a) * k);
        }
        if (_timer >= 1f)
        {
            _timer = 0f;
            _dotIndex = (_dotIndex + 1) % images.Length;
        }
    }

    /// <summary>A copy of the dot under the same parent: same rect and same look.</summary>
    private static GameObject CopyDot(GameObject source, int index)
    {
        var copy = new GameObject(source.name + " " + index, typeof(RectTransform), typeof(Image));
        var to = (RectTransform)copy.transform;
        to.SetParent(source.transform.parent, false);
        if (source.transform is RectTransform from)
        {
            to.anchorMin = from.anchorMin;
            to.anchorMax = from.anchorMax;
            to.pivot = from.pivot;
            to.sizeDelta = from.sizeDelta;
            to.localScale = from.localScale;
        }
        var src = source.GetComponent<Image>();
        var dst = copy.GetComponent<Image>()!;
        if (src is not null)
        {
            dst.sprite = src.sprite;
            dst.color = src.color;
            dst.type = src.type;
            dst.cornerRadius = src.cornerRadius;
            dst.preserveAspect = src.preserveAspect;
            dst.raycastTarget = src.raycastTarget;
        }
        return copy;
    }
}
