using Engine;
using Engine.UI;

namespace Kestrova.UI;

/// <summary>The skins a button takes from a shared skin asset.</summary>
public sealed class FlexibleUIData : DataAsset
{
    // sprites are set by the template builders
    [System.Text.Json.Serialization.JsonIgnore]
    public Sprite? buttonSprite;
    [System.Text.Json.Serialization.JsonIgnore]
    public SpriteState buttonSpriteState;
}

/// <summary>The base of skinned elements: applies its skin when created.</summary>
public class FlexibleUI : Component
{
    public FlexibleUIData? skinData;

    protected virtual void OnSkinUI() { }

    protected override void Awake() => OnSkinUI();

    public void ApplySkin() => OnSkinUI();
}

/// <summary>A button skinned by sprite swap from the skin asset.</summary>
public sealed class FlexibleUIButton : FlexibleUI
{
    public Image? image;
    public Button? button;

    protected override void OnSkinUI()
    {
        image = GetComponent<Image>() ?? throw new InvalidOperationException($"FlexibleUIButton on {gameObject.name} needs an Image");
        button = GetComponent<Button>() ?? throw new InvalidOperationException($"FlexibleUIButton on {gameObject.name} needs a Button");
        var skin = skinData ?? throw new InvalidOperationException($"FlexibleUIButton on {gameObject.name}: skinData is not set");
        button.transition = Selectable.Transition.SpriteSwap;
        button.targetGraphic = image;
        image.sprite = skin.buttonSprite;
        button.spriteState = skin.buttonSpriteState;
    }
}
