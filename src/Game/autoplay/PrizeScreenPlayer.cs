namespace Stackrun.Game.Autoplay;

/// <summary>
/// The built-in player's part on the prize screen: open the chests the turn allows, print what they paid
/// and the balance, then take the close button once it has grown in.
/// </summary>
sealed class PrizeScreenPlayer
{
    readonly Runtime runtime;
    readonly TextWriter output;
    readonly List<MiniGame.PrizeItem> opened = new();
    MiniGame.MiniGameManager miniGame;
    MiniGame.PrizeItem opening;
    bool reported, closing;

    public PrizeScreenPlayer(Runtime runtime, TextWriter output)
    {
        this.runtime = runtime;
        this.output = output;
    }

    /// <summary>The win panel has sent the player here, and the prize screen has not been closed yet.</summary>
    public bool Pending { get; set; }

    /// <summary>
    /// False when the active scene is not the prize screen. Otherwise <paramref name="press"/> is the
    /// button to press now, or null to wait.
    /// </summary>
    public bool Play(out Button press)
    {
        press = null;
        opening = null;
        closing = false;
        var mini = Find();
        if (mini == null) return false;
        if (mini != miniGame) { miniGame = mini; opened.Clear(); reported = false; }
        if (mini.Items == null) return true; // not started yet
        if (!mini.TurnOver)
        {
            var items = mini.Items;
            for (int i = 0; i < items.Count; i++)
            {
                var item = items[i];
                if (item.IsOpen || !item.SelectButton.CanClick) continue;
                press = item.SelectButton;
                opening = item;
                return true;
            }
            return true;
        }
        if (!reported)
        {
            reported = true;
            var line = new System.Text.StringBuilder("minigame: prizes");
            for (int i = 0; i < opened.Count; i++) line.Append(' ').Append(opened[i].prizeValueText.Text);
            line.Append(" balance ").Append(GameSession.Of(runtime).Progress.Balance);
            output.WriteLine(line.ToString());
            output.Flush();
        }
        if (mini.CloseReady) { press = mini.CloseButton; closing = true; }
        return true;
    }

    /// <summary>The button <see cref="Play"/> named was pressed.</summary>
    public void Pressed()
    {
        if (opening != null) opened.Add(opening);
        if (closing) Pending = false;
    }

    MiniGame.MiniGameManager Find()
    {
        var roots = runtime.Scenes.Active.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var m = roots[i].GetComponent<MiniGame.MiniGameManager>();
            if (m != null && m.IsAlive) return m;
        }
        return null;
    }
}
