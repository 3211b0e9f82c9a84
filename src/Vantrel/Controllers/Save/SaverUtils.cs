/*
 * Each method hands its argument unchanged to QorPrefs and returns the result, holding no state,
 * so the text format and the treatment of malformed text are decided there; a ToStr method and its
 * StrTo counterpart must keep sharing one format.
 */
using System.Numerics;
using Quorvale.Prefs;

namespace Vantrel;

/// <summary>Text forms of vectors and the tolerant float parser used by saved values.</summary>
public static class SaverUtils
{
    public static string Vec2ToStr(Vector2 aVector) => QorPrefs.Vec2ToStr(aVector);
    public static string Vec3ToStr(Vector3 aVector) => QorPrefs.Vec3ToStr(aVector);
    public static string QuaternionToStr(Quaternion aRotation) => QorPrefs.QuatToStr(aRotation);
    public static Vector2 StrToVec2(string aText) => QorPrefs.StrToVec2(aText);
    public static Vector3 StrToVec3(string aText) => QorPrefs.StrToVec3(aText);
    public static Quaternion StrToQuaternion(string aText) => QorPrefs.StrToQuat(aText);
    public static float ParseFloat(string aText) => QorPrefs.ParseFloat(aText);
}
