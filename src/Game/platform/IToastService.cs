
namespace Stackrun.Game.Platform;

/// <summary>A short, non-blocking message over the game.</summary>
public interface IToastService
{
    void Show(string text, ToastPlace place, float seconds);
}

/// <summary>Shows toasts through the engine's interface of its runtime (or the current one).</summary>
public sealed class EngineToast : IToastService
{
    readonly Runtime runtime;

    public EngineToast(Runtime runtime = null) { this.runtime = runtime; }

    public void Show(string text, ToastPlace place, float seconds) => (runtime ?? Runtime.Current)?.Ui.ShowToast(text, place, seconds);
}
