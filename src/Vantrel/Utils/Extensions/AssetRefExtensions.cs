using Engine;

namespace Vantrel;

/// <summary>Loading through an asset reference, sharing a load already made through it.</summary>
public static class AssetRefExtensions
{
    /// <summary>Holds the reference's load once more when it has one, else starts loading.</summary>
    public static AssetHandle<T> LoadAssetAsyncIfValid<T>(this AssetReference reference) where T : class
    {
        if (reference.RuntimeKeyIsValid() && reference.IsValid() && reference.OperationHandle is AssetHandle<T> held)
        {
            AssetAddresses.Acquire(held);
            return held;
        }
        return reference.LoadAssetAsync<T>();
    }

    /// <summary>As above; the callback runs at once for a finished load, else when the load completes.</summary>
    public static AssetHandle<T> LoadAssetAsyncIfValid<T>(this AssetReference reference, Action<AssetHandle<T>>? callback) where T : class
    {
        var handle = reference.LoadAssetAsyncIfValid<T>();
        if (callback is not null) handle.Completed += _ => callback(handle);
        return handle;
    }
}
