namespace Stackrun.Game.Platform;

/// <summary>The first-time tips this installation has shown, remembered across runs of the game.</summary>
public interface ISeenTips
{
    bool WasShown(string tip);
    /// <summary>Remembers the tip as shown; kept for good where the platform can keep it.</summary>
    void MarkShown(string tip);
}
