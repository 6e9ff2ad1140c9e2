using Stackrun.Game.Flow;
using tivrol.Extensions;

namespace Stackrun.Game.UI;

/// <summary>
/// The levels screen over the idle screen: the levels won so far in their themes' colours, each with its
/// best, and the other groups the session offers; choosing one plays it again. Back (or the pad's east
/// button) closes it.
/// </summary>
public sealed partial class LevelsScreen : SessionComponent
{
    /// <summary>The idle screen's control that opens this screen.</summary>
    public Button opener;
    public Button backButton;
    public AudioSource clickSound;
    /// <summary>Each entry's button, in screen order, with what it plays.</summary>
    public readonly List<(Button button, LevelEntry entry)> Entries = new();

    public bool IsOpen => SceneObject.ActiveSelf;

    /// <summary>The caption of the level of the day's entry.</summary>
    public const string DayCaption = "TODAY";

    public void Open()
    {
        AudioSourceExtension.TryToPlay(clickSound);
        SceneObject.SetActive(true);
    }

    public void Close()
    {
        AudioSourceExtension.TryToPlay(clickSound);
        SceneObject.SetActive(false);
    }

    public void Choose(LevelEntry entry)
    {
        AudioSourceExtension.TryToPlay(clickSound);
        LevelChoices.Play(Session, entry);
    }

    /// <summary>The button of the entry with this caption, or null.</summary>
    public Button Find(string caption)
    {
        foreach (var (button, entry) in Entries)
            if (entry.Caption == caption) return button;
        return null;
    }
}
