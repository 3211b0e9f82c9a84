using Engine;

namespace Vantrel;

public static class ClipboardUtility
{
    /// <summary>Puts the text on the system clipboard (through the platform of the running host).</summary>
    public static void CopyToClipboard(string aText) => Application.clipboard = aText ?? "";
}
