using Engine;

namespace Vantrel;

/// <summary>
/// The contract of a pooled object, on the root of its template. Users never destroy a pooled object;
/// they hand it back with <see cref="ReturnToPool"/>.
/// </summary>
public interface IPoolObject
{
    event Action EventReturnToPool;
    Transform transform { get; }
    GameObject gameObject { get; }
    /// <summary>The template identifier of the pool it belongs to; null until the first <see cref="Initialize"/>.</summary>
    string? elementID { get; }
    /// <summary>Records the identifier (first call only), then calls <paramref name="actionAfterInit"/> with the object.</summary>
    void Initialize(string aElementID, Action<GameObject>? actionAfterInit);
    /// <summary>Hands the object back: it becomes inactive and goes back into its pool.</summary>
    void ReturnToPool();
    /// <summary>Keeps the object invisible until the end of the frame, then hands it back.</summary>
    void PrewarmAndReset();
}
