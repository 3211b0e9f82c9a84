using Engine;

namespace Vantrel;

/// <summary>Editor-only operations; the running game has no editor, so they show and change nothing.</summary>
public static class EditorUtils
{
    public static bool DisplayDialog(string aTitle, string aMessage, string aOk, string? aCancel = null) => false;

    public static void DisplayProgressBar(string aTitle, string aInfo, float aProgress) { }

    public static bool DisplayCancelableProgressBar(string aTitle, string aInfo, float aProgress) => false;

    public static void ClearProgressBar() { }

    public static void SaveAssets() { }

    public static void SetDirty(EngineObject? aObject, bool aSave = false) { }
}
