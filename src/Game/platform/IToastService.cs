
namespace Stackrun.Game.Platform;

/// <summary>A short, non-blocking message over the game.</summary>
public interface IToastService
{
    void Show(string text, ToastPlace place, float seconds);
}

/// <summary>Shows toasts through the engine's interface of the current runtime.</summary>
public sealed class EngineToast : IToastService
{
    public void Show(string text, ToastPlace place, float seconds) => Runtime.Current?.Ui.ShowToast(text, place, seconds);
}
