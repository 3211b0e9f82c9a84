using Engine;
using Quorvale.Inject;
using Vantrel;
using Vantrel.UI;

namespace Kestrova;

/// <summary>The first lobby display at start-up; offers to resume a saved battle; starts the offer manager.</summary>
public sealed class GameManagerPrepare : Component
{
    /// <summary>Localization terms of the restore dialog's title and text.</summary>
    public string restoreGameDialogTitle = "Dialogs/RestoreGameTitle";
    public string restoreGameDialogText = "Dialogs/RestoreGameText";

    private GameManagerMaster _gameManager = null!;
    [Inject] private OfferManager _offerManager = null!;

    protected override void Awake()
    {
        _gameManager = this.RequireHub<GameManagerMaster>();
        QorInject.InjectMono(this);
    }

    protected override void OnEnable() => _gameManager.EventPrepare += Prepare;

    protected override void OnDisable() => _gameManager.EventPrepare -= Prepare;

    public void Prepare()
    {
        _gameManager.CallEventLobby();
        if (_gameManager.model.hasSaveGame)
        {
            var dialog = Menu.Get<DialogController>()
                ?? throw new NullReferenceException("GameManagerPrepare: DialogController is not created");
            dialog.SetLayout(DialogLayotName.Description)
                .SetTitleText(LocWrapper.GetTranslation(restoreGameDialogTitle))
                .SetDescription(LocWrapper.GetTranslation(restoreGameDialogText))
                .SetButton(LocWrapper.GetTranslation("Buttons/Skip"), _gameManager.CallEventDeleteSavedGame)
                .SetButton(LocWrapper.GetTranslation("Buttons/Continue"), _gameManager.CallEventLoadGame)
                .ShowCloseButton(false)
                .Show(false);
        }
        // the offers are a shop feature: a game without a store catalogue still starts, and says why it has no offers
        if (Settings.Get<StoreLibrary>() is null)
        {
            Debug.LogWarning("GameManagerPrepare: no StoreLibrary is registered in Settings, so the offers are not initialised.");
            return;
        }
        _offerManager.Init();
    }
}
