namespace Kestrova;

/// <summary>A placed ability object that animates its own appearance and disappearance.</summary>
public interface IShowHideAbility
{
    void Show();

    void Hide();
}
