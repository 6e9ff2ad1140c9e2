namespace Stackrun.Game;

/// <summary>
/// One on/off setting as the game runs: declared once, set to a value (a stored off is applied as off,
/// never by flipping from on), and heard by whatever shows or applies it.
/// </summary>
public sealed class Setting
{
    public Setting(string label) { Label = label; }

    /// <summary>The word shown beside the setting's icon.</summary>
    public string Label { get; }

    public bool On { get; private set; } = true;

    /// <summary>Raised after the value changed, with the new value.</summary>
    public event Action<bool> Changed;

    public void Set(bool on)
    {
        if (on == On) return;
        On = on;
        Changed?.Invoke(on);
    }

    public void Toggle() => Set(!On);
}
