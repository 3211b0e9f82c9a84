using System.Numerics;
using Engine;

namespace Kestrova;

/// <summary>
/// The overlay of floating labels: a pool of <see cref="FlyingLabel"/> per label kind, filled when the view is
/// created; the first free label of a kind is reused and a new one is added when every label is in flight.
/// </summary>
public sealed class FlyingLabelView : Component
{
    [Serializable]
    public sealed class FlyingLabelData
    {
        /// <summary>Callers use "wave", "coin" and "over_all".</summary>
        public string labelKind = "";
        public Prefab? flyingLabelPrefab;
        public int initialPoolSize = 10;
    }

    public FlyingLabelData[] labels = [];

    private readonly Dictionary<string, List<FlyingLabel>> _labelsPool = new(StringComparer.Ordinal);

    /// <summary>The pooled labels of a kind, in creation order (none when the kind has no pool).</summary>
    public IReadOnlyList<FlyingLabel> PoolOf(string labelKind) =>
        _labelsPool.TryGetValue(labelKind, out var list) ? list : Array.Empty<FlyingLabel>();

    protected override void Awake() => CreateLabelsPool();

    protected override void OnDestroy() => _labelsPool.Clear();

    public void CreateLabelsPool()
    {
        foreach (var data in labels)
            for (int i = 0; i < data.initialPoolSize; i++)
                SpawnLabelInPool(data.labelKind);
    }

    public void ShowLabel(string labelKind, Vector3 position, string text) => ShowLabel(null, position, text, labelKind);

    public void ShowLabel(string labelKind, Transform parent, Vector3 offset, string text) => ShowLabel(parent, offset, text, labelKind);

    public void ShowLabel(Transform? container, Vector3 position, string text, string labelKind)
    {
        if (!_labelsPool.TryGetValue(labelKind, out var list))
        {
            Debug.LogError("Can't find labelKind = " + labelKind + " in pool");
            return;
        }
        FlyingLabel? label = null;
        for (int i = 0; i < list.Count; i++)
            if (!list[i].gameObject.activeSelf) { label = list[i]; break; }
        label ??= SpawnLabelInPool(labelKind);
        label?.Show(position, text, container);
    }

    /// <summary>A new inactive label of the kind, appended to its list (made on the kind's first label).</summary>
    public FlyingLabel? SpawnLabelInPool(string labelKind)
    {
        var prefab = GetLabelPrefab(labelKind);
        if (prefab is null) return null;
        var label = prefab.Instantiate<FlyingLabel>(transform);
        label.gameObject.SetActive(false);
        if (!_labelsPool.TryGetValue(labelKind, out var list)) _labelsPool[labelKind] = list = new List<FlyingLabel>();
        list.Add(label);
        return label;
    }

    public Prefab? GetLabelPrefab(string labelKind)
    {
        foreach (var data in labels)
        {
            if (!string.Equals(data.labelKind, labelKind, StringComparison.Ordinal)) continue;
            if (data.flyingLabelPrefab is not null) return data.flyingLabelPrefab;
            break;
        }
        Debug.LogError("Can't find labelKind = " + labelKind + " in labels");
        return null;
    }
}
