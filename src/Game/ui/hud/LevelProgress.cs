namespace tivrol.UI.LevelProgress
{
    public enum LevelBackgroundType
    {
        Passed = 0,
        Current = 1,
        Next = 2,
        Prize = 3,
    }

    /// <summary>The idle screen: draws the level strip once, from the stored level, when it starts.</summary>
    public sealed partial class MainPage : Stackrun.Game.SessionComponent
    {
        public LevelProgressBar levelProgressBar;
        public int level;

        protected override void Start()
        {
            level = Session.Progress.Level;
            levelProgressBar.Init(level);
        }
    }

    /// <summary>
    /// The strip of the current group of levels: a group is as many levels as the strip has cells, and
    /// the last cell stands for the prize at the group's end: it keeps the look the scene gave it, but
    /// for the current background while its own level is the one to play.
    /// </summary>
    public sealed partial class LevelProgressBar : Component
    {
        public Sprite[] ItemsBackground;
        LevelProgressItem[] levelProgressItems;
        readonly List<LevelProgressItem> found = new();
        Sprite prizeLook;
        bool prizeLookKept;

        public void Init(int currentLevel)
        {
            found.Clear();
            SceneObject.GetComponentsInChildren(found);
            levelProgressItems = found.ToArray();
            int n = levelProgressItems.Length;
            if (n == 0) return; // no cells, nothing to mark
            int pos = (currentLevel - 1) % n;
            for (int i = 0; i < n - 1; i++)
            {
                int level = currentLevel - pos + i;
                var background = i == pos ? LevelBackgroundType.Current
                    : level < currentLevel ? LevelBackgroundType.Passed : LevelBackgroundType.Next;
                levelProgressItems[i].Init(ItemsBackground[(int)background], level);
            }
            var prize = levelProgressItems[n - 1];
            if (!prizeLookKept) { prizeLook = prize.LevelImage?.Sprite; prizeLookKept = true; }
            bool prizeIsCurrent = pos == n - 1 && n > 1;
            if (prize.LevelImage != null) prize.LevelImage.Sprite = prizeIsCurrent ? ItemsBackground[(int)LevelBackgroundType.Current] : prizeLook;
        }
    }

    /// <summary>One cell of the strip: its background and its level number.</summary>
    public sealed partial class LevelProgressItem : Component
    {
        public Image LevelImage;
        public Label LevelText;

        protected override void Awake()
        {
            LevelImage = GetComponent<Image>();
            LevelText = GetComponentInChildren<Label>(true);
        }

        public void Init(Sprite sprite, int level)
        {
            if (LevelImage != null) LevelImage.Sprite = sprite;
            if (LevelText != null) LevelText.Text = level.ToString();
        }
    }
}
