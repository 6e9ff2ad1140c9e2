using Stackrun.Game.Flow;
using Stackrun.Game.Levels;

namespace Stackrun.Game.UI;

/// <summary>
/// What the levels screen offers, group by group, and playing a chosen entry. The groups are made by
/// the session's group makers in order, so another kind of level (the player's own) is one more maker.
/// </summary>
public static class LevelChoices
{
    public const string WonTitle = "WON LEVELS";

    /// <summary>The groups to show now; a group without entries is left out.</summary>
    public static List<LevelGroup> Groups(GameSession session)
    {
        var groups = new List<LevelGroup>();
        foreach (var make in session.Play.GroupMakers)
        {
            var g = make(session);
            if (g != null && g.Entries.Count > 0) groups.Add(g);
        }
        return groups;
    }

    /// <summary>The levels of the sequence won so far (all of them once the player is past the last), in order.</summary>
    public static LevelGroup WonLevels(GameSession session)
    {
        var group = new LevelGroup { Title = WonTitle };
        var levels = session.Play.Levels;
        if (levels == null) return group;
        int won = Math.Min(session.Progress.Level - 1, levels.Count);
        for (int i = 0; i < won; i++)
        {
            var level = levels[i];
            group.Entries.Add(new LevelEntry
            {
                Caption = UI.NumberText.Of(i + 1),
                Number = i + 1,
                Scene = i,
                Colour = ColourOf(level.Theme),
                Key = SessionPlay.KeyOf(level),
            });
        }
        return group;
    }

    /// <summary>An entry for a level of its own, played in the first level scene's place.</summary>
    internal static LevelEntry Own(LevelData level, string caption, string key) => new()
    {
        Caption = caption,
        Number = 0,
        Scene = -1,
        Level = level,
        Colour = ColourOf(level.Theme),
        Key = key,
    };

    public const string DayTitle = "LEVEL OF THE DAY";
    public const string DayFailed = "Today's level could not be made; the levels you have won are still here.";

    /// <summary>The level of the day: one entry, drafted and checked when it is first chosen, with a best of its own.</summary>
    public static LevelGroup DayLevel(GameSession session)
    {
        var play = session.Play;
        var day = play.Day;
        var group = new LevelGroup { Title = DayTitle };
        group.Entries.Add(new LevelEntry
        {
            Caption = LevelsScreen.DayCaption,
            Badge = "DAY",
            Scene = -1,
            Level = play.Daily?.Level,
            Prepare = () => MakeDaily(session),
            Colour = ColourOf(DailyLevel.ThemeOf(day)),
            Key = DailyLevel.KeyOf(day),
        });
        return group;
    }

    static LevelData MakeDaily(GameSession session)
    {
        var play = session.Play;
        if (play.Daily == null || play.Daily.Day != play.Day)
        {
            play.Daily = DailyLevel.Make(play.Day, session.Runtime.Log);
            if (play.Daily != null)
            {
                session.Runtime.Log.Info(play.Daily.Line);
                play.Out?.WriteLine(play.Daily.Line);
                play.Out?.Flush();
            }
        }
        return play.Daily?.Level;
    }

    /// <summary>Plays <paramref name="entry"/> again: the stored level stays as it is, and so does the sequence after it.</summary>
    public static void Play(GameSession session, LevelEntry entry)
    {
        if (entry.Scene < 0 && entry.Level == null)
        {
            entry.Level = entry.Prepare?.Invoke();
            if (entry.Level == null)
            {
                Platform.PlatformServices.ToastOf(session).Show(DayFailed, ToastPlace.Top, 3f);
                return;
            }
        }
        int scene = entry.Scene >= 0 ? entry.Scene : 0;
        session.Play.Chosen = entry;
        session.CurrentScene = scene;
        session.Runtime.Scenes.Load(scene);
    }

    /// <summary>The colour a theme's levels are shown in: what its world looks like at a glance.</summary>
    internal static Color ColourOf(Theme theme) => theme.Name switch
    {
        "desert" => Color.Hex("#E39A4C"),
        "snow" => Color.Hex("#5E9BE0"),
        "dusk" => Color.Hex("#7A57B8"),
        "autumn" => Color.Hex("#D9692E"),
        "canyon" => Color.Hex("#B0553A"),
        _ => Color.Hex("#4FB35E"),
    };
}
