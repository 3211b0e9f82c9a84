using System.Collections;
using System.Numerics;
using Engine;
using Engine.Tasks;

namespace Vantrel;

/// <summary>
/// The pool-object contract for a component: remembers its pool, restores its scale and deactivates the
/// object when handed back, and runs the one-frame prewarm of preloaded instances.
/// </summary>
public abstract class BasePoolObject : Component, IPoolObject
{
    private static readonly WaitForEndOfFrame EndOfFrame = new();

    private bool _isInitialized;
    private Routine? _resetRoutine;
    private Vector3 _originScale = Vector3.One;

    public event Action? EventReturnToPool;

    public string? elementID { get; private set; }

    public virtual void Initialize(string aElementID, Action<GameObject>? actionAfterInit)
    {
        if (!_isInitialized)
        {
            elementID = aElementID;
            _originScale = transform.localScale;
            _isInitialized = true;
        }
        actionAfterInit?.Invoke(gameObject);
    }

    public virtual void ReturnToPool()
    {
        if (_resetRoutine is not null)
        {
            _resetRoutine.Stop();
            _resetRoutine = null;
        }
        EventReturnToPool?.Invoke();
        gameObject.SetActive(false);
        transform.localScale = _originScale;
    }

    public virtual void PrewarmAndReset() => _resetRoutine = this.StartRoutine(Prewarm());

    private IEnumerator Prewarm()
    {
        transform.localScale = Vector3.Zero;
        yield return EndOfFrame;
        transform.localScale = _originScale;
        // cleared first: handing back stops a pending prewarm, and this one is ending by itself
        _resetRoutine = null;
        ReturnToPool();
    }
}
