using Engine;
using Quorvale.Inject;

namespace Vantrel;

/// <summary>Preloads a scene's pools into one group when the scene is created and releases the group with the scene.</summary>
public sealed class UpdatePool : Component
{
    public string poolGroupName = "ScenePool";
    public PoolData[] poolData = [];

    [Inject] private AsyncPooler? _asyncPooler = null;

    protected override void Awake()
    {
        QorInject.InjectMono(this);
        if (!_asyncPooler.IsAlive()) return;
        Debug.Log($"UpdatePool: preloading {poolData.Length} list(s) into {poolGroupName}");
        foreach (var data in poolData)
            if (data is not null) _asyncPooler!.AddToPool(poolGroupName, data.spawnedObjects);
    }

    protected override void OnDestroy()
    {
        if (_asyncPooler.IsAlive()) _asyncPooler!.RemoveFromPool(poolGroupName);
    }
}
