#if DEBUG
using Engine;
using Quorvale.Inject;

namespace Vantrel;

/// <summary>Adds money and gems to the wallet.</summary>
[ConsoleCommand("Cheats/Currency")]
public sealed class CurrencyCheat : ConsoleCommand
{
    public const string SwitchObjectName = "[ConsoleKeyBoardSwitch]";

    public long coins = 1000000;
    public long gems = 1000;

    public override void InitDefaultVariableValue()
    {
        var go = new GameObject(SwitchObjectName);
        go.AddComponent<ConsoleHelper>();
        EngineObject.DontDestroyOnLoad(go);
    }

    public override void Execute()
    {
        QorInject.Inject(this);
        GameWallet.ChangeBalance(CurrencyNameEnum.Money, coins);
        GameWallet.ChangeBalance(CurrencyNameEnum.Gems, gems);
    }
}
#endif
