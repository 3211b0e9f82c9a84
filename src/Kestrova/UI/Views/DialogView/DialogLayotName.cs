namespace Vantrel.UI;

/// <summary>The content layouts of the modal dialog (the name is spelled so).</summary>
public enum DialogLayotName
{
    None = 0,
    Description = 1,
    IconTopDescription = 2,
    IconLeftDescription = 3,
    IconSmallLeftDescriptionText = 4,
}
