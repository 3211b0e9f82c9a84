using Engine;

namespace Vantrel;

public static class SceneObjectExtensions
{
    /// <summary>True when the object's layer bit, masked, is above zero as a signed number (so layer 31 never is).</summary>
    public static bool IsInLayerMask(this GameObject aObject, int aLayerMask) => ((1 << aObject.layer) & aLayerMask) > 0;
}
