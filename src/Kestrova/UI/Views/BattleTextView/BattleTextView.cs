using System.Numerics;
using Engine;
using Engine.Tweening;
using Quorvale.Inject;
using Vantrel;

namespace Kestrova;

/// <summary>
/// The overlay of combat numbers: pooled labels per kind ("Default", "Crit") placed at a unit, each moved by a
/// motion preset and taken back when its motion ends. A new number slows down the numbers still in flight
/// near it, so a burst stays readable.
/// </summary>
public sealed class BattleTextView : Component
{
    public const string DefaultKind = "Default";
    public const string CritKind = "Crit";

    [Serializable]
    public sealed class BattleTextLabelData
    {
        public string textKind = "";
        public Prefab? itemPrefab;
        public int initialPoolSize = 10;
    }

    /// <summary>World positions are turned into positions on the main canvas and labels are placed by anchored position.</summary>
    public bool convertToUISpace;
    /// <summary>Within this distance (in the space labels are placed in) earlier labels are slowed down.</summary>
    public float speedUpRadius = 0.2f;
    public float speedUpValue = 0.15f;
    public DataAsset? moveAnimation;
    public DataAsset? moveAnimationCrit;
    public Vector3 critOffset = new(0f, -0.1f, 0f);
    public BattleTextLabelData[] battleTexts = [];

    [Inject] private CameraController _cameraController = null!;
    [Inject] private Game _game = null!;

    private readonly Dictionary<string, List<BattleTextItem>> _pool = new(StringComparer.Ordinal);
    private readonly Dictionary<BattleTextItem, BattleTextTweens> _activeItems = new();
    private readonly List<BattleTextItem> _returning = new();
    private Action<BattleTextItem>? _returnToPool;
    private bool _poolBuilt;

    public IReadOnlyDictionary<BattleTextItem, BattleTextTweens> activeItems => _activeItems;

    public IReadOnlyList<BattleTextItem> PoolOf(string textKind) =>
        _pool.TryGetValue(textKind, out var list) ? list : Array.Empty<BattleTextItem>();

    protected override void Awake()
    {
        if (QorInject.Injector is not null) QorInject.InjectMono(this);
        _returnToPool = ReturnToPool;
    }

    protected override void Start() => CreatePool();

    public void CreatePool()
    {
        if (_poolBuilt) return;
        _poolBuilt = true;
        foreach (var data in battleTexts)
            for (int i = 0; i < data.initialPoolSize; i++)
                SpawnTextInPool(data.textKind);
    }

    public void Show(Vector3 position, string text, bool crit, string textKind)
    {
        if (convertToUISpace)
        {
            var canvas = _game.canvas ?? throw new InvalidOperationException("BattleTextView: the main canvas is not set");
            var p = position.ToCameraCanvasPosition(canvas.rectTransform, _cameraController.mainCamera);
            position = new Vector3(p, 0f);
        }
        SpeedUpPreviousItems(position);
        var item = GetItemFromPool(textKind);
        if (item is null) return;
        item.transform.SetAsLastSibling();
        var motion = (crit ? moveAnimationCrit : moveAnimation) as IBattleTextAnimation
            ?? throw new InvalidOperationException($"BattleTextView: no motion preset is set for {(crit ? "critical" : "ordinary")} labels");
        item.transform.localScale = new Vector3(100f, 100f, 100f);
        if (crit) position += critOffset;
        _activeItems[item] = item.Show(convertToUISpace, position, text, motion, _returnToPool ??= ReturnToPool);
    }

    /// <summary>Every label in flight goes back to its pool, its motion stopped.</summary>
    public void HideAllText()
    {
        _returning.Clear();
        foreach (var item in _activeItems.Keys) _returning.Add(item);
        foreach (var item in _returning) ReturnToPool(item);
        _returning.Clear();
    }

    /// <summary>
    /// Frees a label: its motion is stopped when still running (so a later completion cannot return it again
    /// after it was reused), it goes back under the view, inactive.
    /// </summary>
    public void ReturnToPool(BattleTextItem item)
    {
        if (_activeItems.Remove(item, out var sequence) && sequence.isActive && !sequence.isComplete) sequence.Kill();
        if (!item.IsAlive()) return;
        item.gameObject.SetActive(false);
        item.transform.SetParent(transform, false);
    }

    /// <summary>Labels in flight within <see cref="speedUpRadius"/> of the point (x and y only) run <see cref="speedUpValue"/> times as fast.</summary>
    public void SpeedUpPreviousItems(Vector3 position)
    {
        float r2 = speedUpRadius * speedUpRadius;
        foreach (var (item, sequence) in _activeItems)
        {
            var at = convertToUISpace ? new Vector3(item.rectTransform.anchoredPosition, 0f) : item.transform.position;
            float dx = at.X - position.X, dy = at.Y - position.Y;
            // a small tolerance so a label exactly on the radius counts despite float rounding
            if (dx * dx + dy * dy <= r2 * (1f + 1e-5f) && sequence.isActive) sequence.timeScale *= speedUpValue;
        }
    }

    /// <summary>The first free label of the kind, or a new one added to its pool; none when the kind has no pool.</summary>
    public BattleTextItem? GetItemFromPool(string textKind)
    {
        if (!_pool.TryGetValue(textKind, out var list))
        {
            Debug.LogError("Can't find labelKind = " + textKind + " in pool");
            return null;
        }
        for (int i = 0; i < list.Count; i++)
            if (!list[i].gameObject.activeSelf) return list[i];
        return SpawnTextInPool(textKind);
    }

    public BattleTextItem? SpawnTextInPool(string textKind)
    {
        var prefab = GetLabelPrefab(textKind);
        if (prefab is null) return null;
        var item = prefab.Instantiate<BattleTextItem>(transform);
        item.gameObject.SetActive(false);
        // labels of the crit kind show crits (see BattleTextController): each makes its motion now, not at its first number
        if ((string.Equals(textKind, CritKind, StringComparison.Ordinal) ? moveAnimationCrit : moveAnimation) is IBattleTextAnimation motion)
            item.PrepareMotion(motion);
        if (!_pool.TryGetValue(textKind, out var list)) _pool[textKind] = list = new List<BattleTextItem>();
        list.Add(item);
        // every label may fly at once: the record of those in flight has room for them all
        _labels++;
        _activeItems.EnsureCapacity(_labels);
        _returning.EnsureCapacity(_labels);
        return item;
    }

    private int _labels;

    public Prefab? GetLabelPrefab(string textKind)
    {
        foreach (var data in battleTexts)
        {
            if (!string.Equals(data.textKind, textKind, StringComparison.Ordinal)) continue;
            if (data.itemPrefab is not null) return data.itemPrefab;
            break;
        }
        Debug.LogError("Can't find labelKind = " + textKind + " in labels");
        return null;
    }
}
