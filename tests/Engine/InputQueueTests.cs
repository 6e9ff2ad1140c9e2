using System.Numerics;

namespace Stackrun.Tests.Engine;

/// <summary>Presses and releases queued between frames, and the focus ring over a small hand-made screen.</summary>
public class InputQueueTests
{
    // A 1080 × 1920 screen with a row of two buttons over a third; counts every click.
    sealed class Screen
    {
        public readonly HeadlessDriver D = new();
        public readonly Button Left, Right, Below;
        public readonly Dictionary<Button, int> Clicks = new();
        public readonly Transform Root;

        public Screen()
        {
            var canvas = new SceneObject("canvas");
            canvas.AddComponent<Canvas>();
            Root = canvas.AddComponent<RectTransform>().Stretch().Transform;
            Left = Add("Left", new Vector2(340, 1200));
            Right = Add("Right", new Vector2(740, 1200));
            Below = Add("Below", new Vector2(540, 600));
            D.Step();
        }

        public Button Add(string name, Vector2 at, Transform parent = null)
        {
            var o = new SceneObject(name, parent ?? Root);
            o.AddComponent<RectTransform>().Place(Vector2.Zero, at, new Vector2(300, 160));
            o.AddComponent<Image>();
            var b = o.AddComponent<Button>();
            Clicks[b] = 0;
            b.OnClick.AddListener(() => Clicks[b]++);
            return b;
        }

        public static Vector2 At(Button b) => b.GetComponent<RectTransform>().ScreenRect.Center;
    }

    public static TheoryData<string, int, int> Sequences => new()
    {
        // press and release inside one frame, on the left button unless said
        { "click", 1, 0 },
        { "click click", 2, 0 },
        { "down-left up-right", 0, 0 },        // released elsewhere: no click, as with a held press
        { "click down-right", 1, 0 },          // the second press is still held at the frame's end
        { "down-left up-left down-right up-right", 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Presses_and_releases_inside_one_frame_are_taken_in_order(string sequence, int leftClicks, int rightClicks)
    {
        var s = new Screen();
        var left = Screen.At(s.Left);
        var right = Screen.At(s.Right);
        bool held = false;
        foreach (var step in sequence.Split(' '))
        {
            switch (step)
            {
                case "click": s.D.Input.Queue.Add(InputEvent.Down(left)); s.D.Input.Queue.Add(InputEvent.Up(left)); held = false; break;
                case "down-left": s.D.Input.Queue.Add(InputEvent.Down(left)); held = true; break;
                case "up-left": s.D.Input.Queue.Add(InputEvent.Up(left)); held = false; break;
                case "down-right": s.D.Input.Queue.Add(InputEvent.Down(right)); held = true; break;
                case "up-right": s.D.Input.Queue.Add(InputEvent.Up(right)); held = false; break;
            }
        }
        s.D.Input.Held = held;
        s.D.Input.Position = held ? right : left;
        s.D.Step();
        Assert.Equal((leftClicks, rightClicks), (s.Clicks[s.Left], s.Clicks[s.Right]));
        Assert.Equal(held, s.D.Runtime.Input.PointerHeld);
    }

    [Fact]
    public void Held_state_alone_still_makes_its_events_once()
    {
        var input = new PointerInput();
        input.Apply(new InputFrame { PointerHeld = true, PointerPosition = new(5, 6), Buttons = InputButtons.Submit });
        Assert.Equal(new[] { InputEvent.Down(new(5, 6)), InputEvent.Pressed(InputButtons.Submit) }, input.Events);
        input.Apply(new InputFrame { PointerHeld = true, Buttons = InputButtons.Submit });
        Assert.Empty(input.Events);
        Assert.False(input.ButtonDown(InputButtons.Submit));
        // A queued press of a button that is also seen held is one press, not two.
        input.Apply(new InputFrame { Buttons = InputButtons.Cancel }, new List<InputEvent> { InputEvent.Up(new(1, 1)), InputEvent.Pressed(InputButtons.Cancel) });
        Assert.Equal(new[] { InputEvent.Up(new(1, 1)), InputEvent.Pressed(InputButtons.Cancel) }, input.Events);
        Assert.DoesNotContain(input.Queued, e => e.Kind == InputEventKind.PointerDown);
    }

    [Fact]
    public void Keys_move_the_ring_in_screen_order_and_press_what_it_is_on()
    {
        var s = new Screen();
        Assert.False(s.D.Runtime.Ui.Focus.RingShown);
        s.D.Key(InputButtons.Next); // the first key shows the ring on the first control, without moving it
        Assert.True(s.D.Runtime.Ui.Focus.RingShown);
        Assert.Same(s.Left, s.D.Focused);
        s.D.Key(InputButtons.Next);
        Assert.Same(s.Right, s.D.Focused);
        s.D.Key(InputButtons.Next);
        Assert.Same(s.Below, s.D.Focused);
        s.D.Key(InputButtons.Next);
        Assert.Same(s.Left, s.D.Focused); // round again
        s.D.Key(InputButtons.Previous);
        Assert.Same(s.Below, s.D.Focused);
        s.D.Key(InputButtons.Up);
        Assert.Same(s.Left, s.D.Focused); // nearest above, the left one before the right at equal reach
        s.D.Key(InputButtons.Right);
        Assert.Same(s.Right, s.D.Focused);
        s.D.Key(InputButtons.Right); // nothing further that way
        Assert.Same(s.Right, s.D.Focused);
        s.D.Key(InputButtons.Submit);
        Assert.Equal(1, s.Clicks[s.Right]);
        Assert.Equal(0, s.Clicks[s.Left] + s.Clicks[s.Below]);
        Assert.True(s.Right.IsPressed, "a key's press dips the control as the pointer's does");
        s.D.StepSeconds(0.2f);
        Assert.False(s.Right.IsPressed);

        // The pointer moving hides the ring; the focus is kept for the next key.
        s.D.Input.Position += new Vector2(30, 0);
        s.D.Step();
        Assert.False(s.D.Runtime.Ui.Focus.RingShown);
        s.D.Key(InputButtons.Down);
        Assert.True(s.D.Runtime.Ui.Focus.RingShown);
        Assert.Same(s.Right, s.D.Focused);
    }

    [Fact]
    public void Covered_hidden_and_refusing_controls_are_left_off_and_a_cover_takes_the_ring()
    {
        var s = new Screen();
        s.D.Key(InputButtons.Next);
        s.D.Key(InputButtons.Next);
        Assert.Same(s.Right, s.D.Focused);
        // It stops taking presses: the ring goes to the control beside it.
        s.Right.Interactable = false; // and no word to say why: nothing to press
        s.D.Step();
        Assert.Same(s.Left, s.D.Focused);
        s.Below.SceneObject.SetActive(false);
        // A card over the left button, with a button of its own: the card's screen is on top.
        var card = new SceneObject("Card", s.Root);
        card.AddComponent<RectTransform>().Stretch();
        card.AddComponent<Image>();
        var ok = s.Add("Ok", new Vector2(540, 400), card.Transform);
        var hint = ok.SceneObject.AddComponent<FocusHint>();
        hint.Back = true;
        s.D.Step();
        s.D.Key(InputButtons.Next);
        Assert.Same(ok, s.D.Focused);
        s.D.Key(InputButtons.Next);
        Assert.Same(ok, s.D.Focused);
        // Cancel presses the screen's back, ring or no ring.
        s.D.Key(InputButtons.Cancel);
        Assert.Equal(1, s.Clicks[ok]);
        // The card gone, the ring comes back to the control it covered.
        card.SetActive(false);
        s.D.Step();
        Assert.Same(s.Left, s.D.Focused);
        s.Right.Interactable = true;
        s.D.Key(InputButtons.Right);
        Assert.Same(s.Right, s.D.Focused);
        card.SetActive(true);
        s.D.Step();
        Assert.Same(ok, s.D.Focused);
        card.SetActive(false);
        s.D.Step();
        Assert.Same(s.Right, s.D.Focused);
        s.Right.Interactable = false;
        s.D.Step();
        s.Right.OnRefused.AddListener(() => { });
        s.D.Key(InputButtons.Next);
        Assert.Same(s.Right, s.D.Focused); // it can say why, so a key can ask it
    }

    [Fact]
    public void Enter_before_any_ring_presses_the_screens_main_control()
    {
        var s = new Screen();
        s.Below.SceneObject.AddComponent<FocusHint>().Default = true;
        s.D.Step();
        s.D.Key(InputButtons.Submit);
        Assert.Equal(1, s.Clicks[s.Below]);
        Assert.Same(s.Below, s.D.Focused);
        s.D.Key(InputButtons.Submit);
        Assert.Equal(2, s.Clicks[s.Below]);
    }

    [Fact]
    public void The_ring_scrolls_a_view_to_show_the_control_it_moves_to()
    {
        var s = new Screen();
        s.Left.SceneObject.SetActive(false);
        s.Right.SceneObject.SetActive(false);
        s.Below.SceneObject.SetActive(false);
        var viewObj = new SceneObject("View", s.Root);
        var viewRect = viewObj.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(540, 960), new Vector2(1000, 400));
        viewObj.AddComponent<Image>();
        var view = viewObj.AddComponent<ScrollView>();
        view.Content = new SceneObject("Content", viewObj.Transform).AddComponent<RectTransform>()
            .Place(new Vector2(0, 0.5f), Vector2.Zero, new Vector2(3000, 400), new Vector2(0, 0.5f));
        var cards = new Button[6];
        for (int i = 0; i < cards.Length; i++) cards[i] = s.Add("Card" + i, new Vector2(250 + i * 500, 200), view.Content.Transform);
        s.D.Step();
        s.D.Key(InputButtons.Right);
        Assert.Same(cards[0], s.D.Focused);
        for (int i = 1; i < cards.Length; i++)
        {
            s.D.Key(InputButtons.Right);
            Assert.Same(cards[i], s.D.Focused);
            var r = cards[i].GetComponent<RectTransform>().ScreenRect;
            var v = viewRect.ScreenRect;
            Assert.True(r.X >= v.X - 1 && r.XMax <= v.XMax + 1, $"card {i} at {r} is inside the view {v}");
        }
    }
}
