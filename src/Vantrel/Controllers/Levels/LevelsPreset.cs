using Engine;

namespace Vantrel;

/// <summary>The list of level scenes the level manager can load by index or at random.</summary>
public sealed class LevelsPreset : DataAsset
{
    public LevelItem[] levels = [];

    [Serializable]
    public sealed class LevelItem
    {
        public string sceneName = "";
        public bool isAllowForRandomSelection;
    }
}
