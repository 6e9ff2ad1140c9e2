using System.Numerics;

namespace Stackrun.Engine.Tweens;

/// <summary>
/// A change over game time: a duration, a delay, an easing curve (out-quad unless set) and a completion
/// callback. A tween whose target or owner is destroyed ends quietly, without its callback; one with
/// neither (a material's colour, a plain value, a sequence of intervals and callbacks) belongs to the
/// scene it was made in and ends quietly when that scene is unloaded. So a callback that captured a
/// local of a scene's component never runs once that component is gone.
/// </summary>
public class Tween
{
    internal Runtime runtime;
    internal SceneObject targetObject;
    internal Component targetComponent;
    internal SceneObject ownerObject;
    internal Component ownerComponent;
    internal Scene scene; // where it was made, for a tween with no target or owner
    internal Action begin;
    internal Action<float> apply;
    internal Action onComplete;
    internal float duration, delay, elapsed;
    internal bool started, killed, inSequence, paused;
    // On the runner's list (a paused or finished tween leaves it at the next tick; a restart brings it back).
    internal bool queued;
    internal Ease ease = Ease.OutQuad;
    // A tween made during a frame starts counting on the next one: this frame's time passed before it existed.
    internal int bornFrame = -1;

    public bool IsComplete { get; internal set; }
    public bool IsActive => !killed && !IsComplete;
    /// <summary>Delay plus duration.</summary>
    public virtual float TotalTime => delay + duration;

    public Tween SetEase(Ease e) { ease = e; return this; }
    public Tween SetDelay(float seconds) { delay = MathF.Max(0f, seconds); return this; }
    public Tween OnComplete(Action callback) { onComplete = callback; return this; }

    /// <summary>Ties the tween to what started it: once that is destroyed the tween ends quietly, without callbacks.</summary>
    public Tween SetOwner(Component owner) { ownerComponent = owner; return this; }
    public Tween SetOwner(SceneObject owner) { ownerObject = owner; return this; }
    /// <summary>Stops the tween where it is, without its callback (or with it, when <paramref name="complete"/> is set: jumps to the end).</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && TargetsAlive()) { Seek(TotalTime); Finish(); return; }
        killed = true;
    }

    /// <summary>
    /// Holds the tween where it is and lets it go from the runner; <see cref="Restart"/> plays it again. A tween
    /// made once and paused can be replayed as often as needed without making garbage.
    /// </summary>
    public Tween Pause() { paused = true; return this; }

    /// <summary>Plays the tween again from its start: the start values are read anew and the callback fires again.</summary>
    public Tween Restart()
    {
        if (inSequence) return this; // its sequence plays it
        Rewind();
        paused = false;
        runtime.Tweens.Replay(this);
        return this;
    }

    internal virtual void Rewind()
    {
        elapsed = 0f;
        started = false;
        killed = false;
        IsComplete = false;
    }

    internal bool TargetAlive =>
        (targetObject == null || targetObject.IsAlive) && (targetComponent == null || targetComponent.IsAlive) &&
        (ownerObject == null || ownerObject.IsAlive) && (ownerComponent == null || ownerComponent.IsAlive) &&
        (HasTargetOrOwner || scene == null || scene.IsLoaded);

    internal bool HasTargetOrOwner => targetObject != null || targetComponent != null || ownerObject != null || ownerComponent != null || AnyPartHasTarget;

    /// <summary>For a sequence: true when one of its tweens animates something.</summary>
    internal virtual bool AnyPartHasTarget => false;

    /// <summary>False once something this tween animates is destroyed (for a sequence: any of its tweens' targets).</summary>
    internal virtual bool TargetsAlive() => TargetAlive;

    // Completion tolerance: frame times summed in float drift by a few microseconds.
    internal const float EndTolerance = 1e-4f;

    /// <summary>Moves the tween to a local time (delay included); returns true once at the end.</summary>
    internal virtual bool Seek(float time)
    {
        elapsed = time;
        if (time < delay) return false;
        if (!started) { started = true; begin?.Invoke(); }
        float t = duration <= 0f ? 1f : Mathf.Clamp01((time - delay) / duration);
        apply?.Invoke(Easing.Apply(ease, t));
        return time >= delay + duration - EndTolerance;
    }

    internal void Finish()
    {
        IsComplete = true;
        Call(onComplete);
    }

    /// <summary>Runs a callback unless it belongs to a component that is gone by now.</summary>
    internal static void Call(Action callback)
    {
        if (callback == null) return;
        if (callback.Target is Component c && !c.IsAlive) return;
        callback();
    }

    // ---- factories ----

    static T Make<T>(T tw, SceneObject obj, Component comp, float duration, Runtime runtime = null) where T : Tween
    {
        // Never the thread's runtime: a tween made for one game must not run in another.
        tw.runtime = obj?.Runtime ?? comp?.Runtime ?? runtime
            ?? throw new ArgumentException("A tween with no object or owner is given the runtime it runs in.");
        tw.scene = tw.runtime.Scenes.SceneForNewObjects;
        tw.targetObject = obj;
        tw.targetComponent = comp;
        tw.duration = MathF.Max(0f, duration);
        tw.runtime.Tweens.Add(tw);
        return tw;
    }

    static Tween Vec(Transform t, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration)
    {
        var tw = new Tween();
        Vector3 from = default;
        tw.begin = () => from = get();
        tw.apply = k => set(Vector3.Lerp(from, to, k));
        return Make(tw, t.SceneObject, null, duration);
    }

    public static Tween Move(Transform t, Vector3 to, float duration) => Vec(t, () => t.Position, v => t.Position = v, to, duration);
    public static Tween LocalMove(Transform t, Vector3 to, float duration) => Vec(t, () => t.LocalPosition, v => t.LocalPosition = v, to, duration);

    static Tween Axis(Transform t, bool local, int axis, float to, float duration)
    {
        var tw = new Tween();
        float from = 0f;
        tw.begin = () => from = Get(local ? t.LocalPosition : t.Position, axis);
        tw.apply = k =>
        {
            var p = local ? t.LocalPosition : t.Position;
            p = Set(p, axis, Mathf.LerpUnclamped(from, to, k));
            if (local) t.LocalPosition = p; else t.Position = p;
        };
        return Make(tw, t.SceneObject, null, duration);
    }

    static float Get(Vector3 v, int axis) => axis == 0 ? v.X : axis == 1 ? v.Y : v.Z;
    static Vector3 Set(Vector3 v, int axis, float value) { if (axis == 0) v.X = value; else if (axis == 1) v.Y = value; else v.Z = value; return v; }

    public static Tween MoveX(Transform t, float to, float duration) => Axis(t, false, 0, to, duration);
    public static Tween MoveY(Transform t, float to, float duration) => Axis(t, false, 1, to, duration);
    public static Tween LocalMoveY(Transform t, float to, float duration) => Axis(t, true, 1, to, duration);

    /// <summary>Turns to Euler angles (degrees) the shortest way: never more than half a turn, never a full one.</summary>
    public static Tween Rotate(Transform t, Vector3 euler, float duration) => RotateImpl(t, Maths.Rotation.Euler(euler), duration, false);
    public static Tween LocalRotate(Transform t, Vector3 euler, float duration) => RotateImpl(t, Maths.Rotation.Euler(euler), duration, true);
    public static Tween Rotate(Transform t, Quaternion to, float duration) => RotateImpl(t, to, duration, false);

    static Tween RotateImpl(Transform t, Quaternion to, float duration, bool local)
    {
        var tw = new Tween();
        Quaternion from = Quaternion.Identity;
        tw.begin = () =>
        {
            from = local ? t.LocalRotation : t.Rotation;
            if (!Maths.Rotation.IsUsable(to)) to = from; // no rotation to turn to: stay
        };
        tw.apply = k =>
        {
            var q = Quaternion.Slerp(from, to, k); // Slerp takes the shorter arc of the two
            if (local) t.LocalRotation = q; else t.Rotation = q;
        };
        return Make(tw, t.SceneObject, null, duration);
    }

    public static Tween Scale(Transform t, float to, float duration) => Scale(t, new Vector3(to), duration);
    public static Tween Scale(Transform t, Vector3 to, float duration) => Vec(t, () => t.LocalScale, v => t.LocalScale = v, to, duration);

    /// <summary>Moves an interface element's anchored position.</summary>
    public static Tween AnchorMove(RectTransform r, Vector2 to, float duration)
    {
        var tw = new Tween();
        Vector2 from = default;
        tw.begin = () => from = r.AnchoredPosition;
        tw.apply = k => r.AnchoredPosition = Vector2.Lerp(from, to, k);
        return Make(tw, null, r, duration);
    }

    static Tween ColorImpl(Component owner, Func<Color> get, Action<Color> set, Maths.Color to, float duration, bool alphaOnly, Runtime runtime = null)
    {
        var tw = new Tween();
        Maths.Color from = default;
        tw.begin = () => from = get();
        tw.apply = k =>
        {
            var c = Maths.Color.LerpUnclamped(from, to, k);
            if (alphaOnly) { var cur = get(); cur.A = c.A; c = cur; }
            set(c);
        };
        return Make(tw, null, owner, duration, runtime);
    }

    public static Tween Color(Graphic g, Maths.Color to, float duration) => ColorImpl(g, () => g.Color, c => g.Color = c, to, duration, false);
    public static Tween Fade(Graphic g, float alpha, float duration) => ColorImpl(g, () => g.Color, c => g.Color = c, g.Color.WithAlpha(alpha), duration, true);

    /// <summary>Colour of a material; <paramref name="owner"/> ends the tween when it is destroyed.</summary>
    public static Tween Color(Material m, Maths.Color to, float duration, Component owner) =>
        ColorImpl(owner, () => m.Color, c => m.Color = c, to, duration, false);
    public static Tween Fade(Material m, float alpha, float duration, Component owner) =>
        ColorImpl(owner, () => m.Color, c => m.Color = c, m.Color.WithAlpha(alpha), duration, true);
    /// <summary>Colour of a material with no owner: it ends with the scene it was made in.</summary>
    public static Tween Color(Material m, Maths.Color to, float duration, Runtime runtime) =>
        ColorImpl(null, () => m.Color, c => m.Color = c, to, duration, false, runtime);
    public static Tween Fade(Material m, float alpha, float duration, Runtime runtime) =>
        ColorImpl(null, () => m.Color, c => m.Color = c, m.Color.WithAlpha(alpha), duration, true, runtime);

    /// <summary>Any float, through a getter and a setter; <paramref name="owner"/> ends it when destroyed.</summary>
    public static Tween Value(Component owner, float from, float to, float duration, Action<float> set) =>
        ValueImpl(owner, null, from, to, duration, set);
    /// <summary>Any float with no owner: it ends with the scene it was made in.</summary>
    public static Tween Value(Runtime runtime, float from, float to, float duration, Action<float> set) =>
        ValueImpl(null, runtime, from, to, duration, set);

    static Tween ValueImpl(Component owner, Runtime runtime, float from, float to, float duration, Action<float> set)
    {
        var tw = new Tween();
        tw.apply = k => set(Mathf.LerpUnclamped(from, to, k));
        return Make(tw, null, owner, duration, runtime);
    }

    /// <summary>A sequence to append tweens and intervals to; it plays them one after another.</summary>
    public static Sequence Sequence(Runtime runtime)
    {
        var s = new Sequence { runtime = runtime ?? throw new ArgumentNullException(nameof(runtime)) };
        s.scene = s.runtime.Scenes.SceneForNewObjects;
        s.runtime.Tweens.Add(s);
        return s;
    }
}

/// <summary>Tweens and intervals played one after another (or joined to the one before).</summary>
public sealed class Sequence : Tween
{
    readonly List<(Tween tween, float start)> items = new();
    readonly List<(float at, Action callback, bool fired)> callbacks = new();
    float length, lastStart;

    public Sequence() { ease = Ease.Linear; }

    public override float TotalTime => delay + length;

    public Sequence Append(Tween t)
    {
        Adopt(t);
        items.Add((t, length));
        lastStart = length;
        length += t.TotalTime;
        duration = length;
        return this;
    }

    /// <summary>Plays the tween together with the one appended last.</summary>
    public Sequence Join(Tween t)
    {
        Adopt(t);
        items.Add((t, lastStart));
        length = MathF.Max(length, lastStart + t.TotalTime);
        duration = length;
        return this;
    }

    public Sequence Insert(float at, Tween t)
    {
        Adopt(t);
        items.Add((t, at));
        length = MathF.Max(length, at + t.TotalTime);
        duration = length;
        return this;
    }

    public Sequence AppendInterval(float seconds)
    {
        lastStart = length;
        length += MathF.Max(0f, seconds);
        duration = length;
        return this;
    }

    public Sequence AppendCallback(Action callback)
    {
        callbacks.Add((length, callback, false));
        return this;
    }

    internal override void Rewind()
    {
        base.Rewind();
        for (int i = 0; i < items.Count; i++) items[i].tween.Rewind();
        for (int i = 0; i < callbacks.Count; i++) callbacks[i] = (callbacks[i].at, callbacks[i].callback, false);
    }

    void Adopt(Tween t)
    {
        t.inSequence = true;
        runtime.Tweens.Remove(t);
    }

    public new Sequence SetDelay(float seconds) { base.SetDelay(seconds); return this; }
    public new Sequence OnComplete(Action callback) { base.OnComplete(callback); return this; }
    public new Sequence SetOwner(Component owner) { base.SetOwner(owner); return this; }
    public new Sequence SetOwner(SceneObject owner) { base.SetOwner(owner); return this; }

    internal override bool AnyPartHasTarget
    {
        get
        {
            for (int i = 0; i < items.Count; i++) if (items[i].tween.HasTargetOrOwner) return true;
            return false;
        }
    }

    // A sequence animates a group of things together; once any of them is destroyed the rest of it is
    // meaningless, so the whole sequence ends quietly.
    internal override bool TargetsAlive()
    {
        for (int i = 0; i < items.Count; i++) if (!items[i].tween.TargetsAlive()) return false;
        return TargetAlive;
    }

    internal override bool Seek(float time)
    {
        elapsed = time;
        if (time < delay) return false;
        float local = time - delay;
        for (int i = 0; i < items.Count; i++)
        {
            var (tw, start) = items[i];
            if (tw.IsComplete || tw.killed || local < start) continue;
            if (tw.Seek(local - start)) tw.Finish();
            if (killed) return false; // a callback inside killed us
        }
        for (int i = 0; i < callbacks.Count; i++)
        {
            var c = callbacks[i];
            if (c.fired || local < c.at - EndTolerance) continue;
            callbacks[i] = (c.at, c.callback, true);
            Call(c.callback);
            if (killed) return false;
        }
        return local >= length - EndTolerance;
    }
}
