using Engine;
using Engine.Physics2D;

namespace Quorvale.Utils;

/// <summary>Layer-mask helpers over layer numbers 0 to 31 and the layer names of <see cref="LayerMask"/>.</summary>
public static class QorLayerMask
{
    /// <summary>The mask with the bit of each named layer; an unknown name raises an error naming it.</summary>
    public static int NamesToMask(params string[] aLayerNames)
    {
        var mask = 0;
        foreach (var name in aLayerNames) mask |= 1 << LayerMask.NameToLayer(name);
        return mask;
    }

    public static int Create(params string[] aLayerNames) => NamesToMask(aLayerNames);

    public static int LayerNumbersToMask(params int[] aNumbers)
    {
        var mask = 0;
        foreach (var n in aNumbers) mask |= 1 << n;
        return mask;
    }

    public static int Create(params int[] aNumbers) => LayerNumbersToMask(aNumbers);

    public static int Inverse(int aMask) => ~aMask;

    public static int AddToMask(int aMask, params string[] aLayerNames) => aMask | NamesToMask(aLayerNames);

    public static int RemoveFromMask(int aMask, params string[] aLayerNames) => aMask & ~NamesToMask(aLayerNames);

    /// <summary>From bit 0 to bit 31, the names of the set bits whose layer has a name.</summary>
    public static string[] MaskToNames(int aMask)
    {
        var names = new List<string>();
        for (var i = 0; i < 32; i++)
        {
            if ((aMask & (1 << i)) == 0) continue;
            var name = LayerMask.LayerToName(i);
            if (!string.IsNullOrEmpty(name)) names.Add(name);
        }
        return names.ToArray();
    }

    public static string MaskToString(int aMask, string aDelimiter = ", ") => string.Join(aDelimiter, MaskToNames(aMask));

    /// <summary>True when the object's layer bit, masked, is above zero as a signed number (so layer 31 never is).</summary>
    public static bool IsInLayerMask(GameObject aObject, int aMask) => ((1 << aObject.layer) & aMask) > 0;

    public static int SetLayerMask(params string[] aLayerNames) => NamesToMask(aLayerNames);

    public static int SetNotLayerMask(params string[] aLayerNames) => ~NamesToMask(aLayerNames);
}
