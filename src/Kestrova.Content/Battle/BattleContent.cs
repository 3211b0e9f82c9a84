using Engine;

namespace Kestrova.Content;

/// <summary>The battle's scene and templates: the battle scene, the seasons' backgrounds and the heroes' buildings.</summary>
public static class BattleContent
{
    public static void Register(EngineHost host)
    {
        host.Scenes.Register(BattleScene.Name, BattleScene.BuildIndex, BattleScene.Build);
        var art = new BattleArt();
        BattleBackgrounds.Register(host, art);
        BuildingTemplates.Register(host, art);
    }
}
