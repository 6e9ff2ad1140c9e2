
namespace Stackrun.Game.Platform;

/// <summary>A short, non-blocking message over the game.</summary>
public interface IToastService
{
    void Show(string text, ToastPlace place, float seconds);
}

/// <summary>Shows toasts through the engine's interface of the runtime it was made for.</summary>
public sealed class EngineToast : IToastService
{
    readonly Runtime runtime;

    public EngineToast(Runtime runtime) { this.runtime = runtime ?? throw new ArgumentNullException(nameof(runtime)); }

    public void Show(string text, ToastPlace place, float seconds) => runtime.Ui.ShowToast(text, place, seconds);
}
