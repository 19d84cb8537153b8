using System.Numerics;

namespace Engine;

/// <summary>Easing curves over 0..1: In starts slow, Out ends slow, Back overshoots, Bounce bounces into the end.</summary>
public enum Ease { Linear, InQuad, OutQuad, InOutQuad, InCubic, OutCubic, InOutCubic, InOutSine, OutBack, InBack, OutBounce }

/// <summary>How a loop follows the one before.</summary>
public enum LoopType
{
    /// <summary>Jumps back to the start value.</summary>
    Restart,
    /// <summary>Runs back to the start, then forward again.</summary>
    Yoyo,
    /// <summary>Carries on from the end by the same change.</summary>
    Incremental
}

/// <summary>A value animation advanced by the frame steps.</summary>
public sealed class Tween
{
    internal Func<float, bool>? Apply; // gets eased progress 0..1; false when its target is gone
    internal float Elapsed, Delay;
    internal int LoopsDone;
    internal bool Begun;
    /// <summary>Takes the start value (at the first step after the delay).</summary>
    internal Action? Reset;
    /// <summary>Moves start and end on by one change, for incremental loops.</summary>
    internal Action? Increment;

    /// <summary>What the tween animates (transform, graphic, group or any object).</summary>
    public object? Target { get; internal set; }
    /// <summary>The component whose destruction or disabling stops the tween.</summary>
    public Component? Owner { get; internal set; }
    /// <summary>Seconds per loop.</summary>
    public float Duration { get; internal set; }
    /// <summary>The easing curve (OutQuad unless set).</summary>
    public Ease EaseType { get; private set; } = Ease.OutQuad;
    /// <summary>Number of loops; -1 for ever.</summary>
    public int Loops { get; private set; } = 1;
    /// <summary>How a loop follows the one before.</summary>
    public LoopType LoopKind { get; private set; }
    /// <summary>False once finished or killed.</summary>
    public bool IsActive { get; internal set; } = true;
    /// <summary>True once it reached its end (not when killed without completing).</summary>
    public bool IsComplete { get; internal set; }
    internal Action? Completed, Updated, Killed;

    /// <summary>Sets the easing curve.</summary>
    public Tween SetEase(Ease e) { EaseType = e; return this; }
    /// <summary>-1 loops for ever.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart) { Loops = loops; LoopKind = type; return this; }
    /// <summary>Waits this many seconds before starting; the start value is taken then.</summary>
    public Tween SetDelay(float seconds) { Delay = seconds; return this; }
    /// <summary>Adds a call for when the last loop ends.</summary>
    public Tween OnComplete(Action a) { Completed += a; return this; }
    /// <summary>Adds a call after each step's value is applied.</summary>
    public Tween OnUpdate(Action a) { Updated += a; return this; }
    /// <summary>Adds a call for when the tween is killed.</summary>
    public Tween OnKill(Action a) { Killed += a; return this; }

    /// <summary>Stops the tween; with complete it jumps to the end and calls its completion.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete) { Apply?.Invoke(1f); IsComplete = true; Completed?.Invoke(); }
        IsActive = false;
        Killed?.Invoke();
    }

    /// <summary>The eased progress 0..1 for raw progress t (clamped to 0..1).</summary>
    public static float Evaluate(Ease e, float t)
    {
        t = Mathf.Clamp01(t);
        switch (e)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.InOutCubic: return t < 0.5f ? 4 * t * t * t : 1 - MathF.Pow(-2 * t + 2, 3) / 2;
            case Ease.InOutSine: return -(MathF.Cos(MathF.PI * t) - 1) / 2;
            case Ease.OutBack: { const float c1 = 1.70158f, c3 = c1 + 1; return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2); }
            case Ease.InBack: { const float c1 = 1.70158f, c3 = c1 + 1; return c3 * t * t * t - c1 * t * t; }
            case Ease.OutBounce:
            {
                const float n = 7.5625f, d = 2.75f;
                if (t < 1 / d) return n * t * t;
                if (t < 2 / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
                if (t < 2.5 / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
                t -= 2.625f / d; return n * t * t + 0.984375f;
            }
            default: return t;
        }
    }
}

/// <summary>Runs all tweens of a world.</summary>
public sealed class Tweener
{
    private readonly Runtime rt;
    private readonly List<Tween> tweens = new();

    internal Tweener(Runtime rt) => this.rt = rt;

    /// <summary>Number of tweens still running.</summary>
    public int ActiveCount => tweens.Count(t => t.IsActive);

    /// <summary>Animates any float from its current value to a target.</summary>
    public Tween To(object target, Func<float> get, Action<float> set, float to, float duration)
    {
        float from = 0, end = to;
        var t = Add(target, duration, p => { set(from + (end - from) * p); return true; });
        t.Reset = () => from = get();
        t.Increment = () => { var d = end - from; from = end; end += d; };
        return t;
    }

    /// <summary>Animates a vector from its current value to a target.</summary>
    public Tween To(object target, Func<Vector3> get, Action<Vector3> set, Vector3 to, float duration)
    {
        Vector3 from = Vector3.Zero, end = to;
        var t = Add(target, duration, p => { set(from + (end - from) * p); return true; });
        t.Reset = () => from = get();
        t.Increment = () => { var d = end - from; from = end; end += d; };
        return t;
    }

    internal Tween Add(object target, float duration, Func<float, bool> apply)
    {
        var t = new Tween { Target = target, Duration = Math.Max(0, duration), Apply = apply, Owner = target as Component ?? (target as GameObject)?.transform };
        tweens.Add(t);
        return t;
    }

    /// <summary>Kills every tween of a target (an object, component or graphic).</summary>
    public int Kill(object target, bool complete = false)
    {
        var n = 0;
        foreach (var t in tweens.ToArray())
            if (t.IsActive && (ReferenceEquals(t.Target, target) || (target is GameObject g && t.Owner?.gameObject == g)))
            {
                t.Kill(complete);
                n++;
            }
        return n;
    }

    internal void KillOwner(Component c)
    {
        if (tweens.Count == 0) return;
        foreach (var t in tweens)
            if (t.IsActive && (t.Owner == c || ReferenceEquals(t.Target, c))) t.IsActive = false;
    }

    internal void Advance(float dt)
    {
        if (tweens.Count == 0) return;
        // Tweens made during this pass start on the next frame; killed ones stay in place until the end.
        var n = tweens.Count;
        for (var i = 0; i < n; i++)
        {
            var t = tweens[i];
            if (!t.IsActive) continue;
            if (t.Owner is { } o && !o) { t.IsActive = false; continue; }
            var step = dt;
            if (t.Delay > 0) { t.Delay -= step; if (t.Delay > 0) continue; step = -t.Delay; t.Delay = 0; }
            if (!t.Begun) { t.Begun = true; t.Reset?.Invoke(); }
            t.Elapsed += step;
            var raw = t.Duration <= 0 ? 1f : Math.Min(1f, t.Elapsed / t.Duration);
            var yoyoBack = t.LoopKind == LoopType.Yoyo && t.LoopsDone % 2 == 1;
            var p = Tween.Evaluate(t.EaseType, yoyoBack ? 1 - raw : raw);
            try
            {
                t.Apply!(p);
                t.Updated?.Invoke();
            }
            catch (Exception e) { rt.Log.Exception(e, "tween"); t.IsActive = false; continue; }
            if (raw < 1f) continue;
            t.LoopsDone++;
            if (t.Loops < 0 || t.LoopsDone < t.Loops)
            {
                // The time past the end of this loop belongs to the next one, so loops keep an even pace.
                t.Elapsed = t.Duration > 0 ? Math.Max(0, t.Elapsed - t.Duration) : 0;
                if (t.LoopKind == LoopType.Incremental) (t.Increment ?? t.Reset)?.Invoke();
                try
                {
                    var back = t.LoopKind == LoopType.Yoyo && t.LoopsDone % 2 == 1;
                    var r = t.Duration <= 0 ? 0f : Math.Min(1f, t.Elapsed / t.Duration);
                    t.Apply!(Tween.Evaluate(t.EaseType, back ? 1 - r : r));
                }
                catch (Exception e) { rt.Log.Exception(e, "tween"); t.IsActive = false; }
                continue;
            }
            t.IsActive = false;
            t.IsComplete = true;
            try { t.Completed?.Invoke(); }
            catch (Exception e) { rt.Log.Exception(e, "tween completion"); }
        }
        tweens.RemoveAll(t => !t.IsActive);
    }
}

/// <summary>Value animations on transforms, graphics and canvas groups.</summary>
public static class TweenExtensions
{
    private static Tweener T => Runtime.Current.Tweens;

    /// <summary>Moves the world position to a point.</summary>
    public static Tween TweenMove(this RectTransform t, Vector3 to, float duration)
        => T.To(t, () => t.position, v => t.position = v, to, duration);

    /// <summary>Moves the position in the parent's space to a point.</summary>
    public static Tween TweenLocalMove(this RectTransform t, Vector3 to, float duration)
        => T.To(t, () => t.localPosition, v => t.localPosition = v, to, duration);

    /// <summary>Moves the anchored position to a point.</summary>
    public static Tween TweenAnchorPos(this RectTransform t, Vector2 to, float duration)
        => T.To(t, () => new Vector3(t.anchoredPosition, 0), v => t.anchoredPosition = new Vector2(v.X, v.Y), new Vector3(to, 0), duration);

    /// <summary>Scales to a local scale.</summary>
    public static Tween TweenScale(this RectTransform t, Vector3 to, float duration)
        => T.To(t, () => t.localScale, v => t.localScale = v, to, duration);

    /// <summary>Scales x and y to one factor.</summary>
    public static Tween TweenScale(this RectTransform t, float to, float duration) => t.TweenScale(new Vector3(to, to, 1), duration);

    /// <summary>Scales only y.</summary>
    public static Tween TweenScaleY(this RectTransform t, float to, float duration)
        => T.To(t, () => t.localScale.Y, v => t.localScale = t.localScale with { Y = v }, to, duration);

    /// <summary>Turns to a z angle; with relative, turns by the angle (endless turns use relative 360 and loops).</summary>
    public static Tween TweenRotateZ(this RectTransform t, float to, float duration, bool relative = false)
    {
        float from = 0;
        var tw = T.Add(t, duration, p =>
        {
            var target = relative ? from + to : to;
            t.localEulerAngles = t.localEulerAngles with { Z = from + (target - from) * p };
            return true;
        });
        tw.Reset = () => from = t.localEulerAngles.Z;
        return tw;
    }

    /// <summary>Shakes the position around where it started, fading out.</summary>
    public static Tween TweenShakePosition(this RectTransform t, float duration, float strength = 5f, int vibrato = 30, float randomness = 90f)
    {
        var start = Vector3.Zero;
        var rnd = Runtime.Current.Random;
        var lastStep = -1;
        var offset = Vector2.Zero;
        var angle = (float)rnd.NextDouble() * 360f;
        var tw = T.Add(t, duration, p =>
        {
            var step = (int)(p * vibrato);
            if (p >= 1f) { t.position = start; return true; }
            if (step != lastStep)
            {
                lastStep = step;
                angle += 180f + ((float)rnd.NextDouble() * 2 - 1) * randomness;
                var mag = strength * (1 - p);
                offset = new Vector2(MathF.Cos(angle * Mathf.Deg2Rad), MathF.Sin(angle * Mathf.Deg2Rad)) * mag;
            }
            t.position = start + new Vector3(offset, 0);
            return true;
        }).SetEase(Ease.Linear);
        tw.Reset = () => start = t.position;
        return tw;
    }

    /// <summary>Fades a graphic's alpha to a value.</summary>
    public static Tween TweenFade(this Graphic g, float to, float duration)
        => T.To(g, () => g.color.a, a => g.color = g.color with { a = a }, to, duration);

    /// <summary>Blends a graphic's colour to another.</summary>
    public static Tween TweenColor(this Graphic g, Color to, float duration)
    {
        var from = g.color;
        var tw = T.Add(g, duration, p => { g.color = Color.Lerp(from, to, p); return true; });
        tw.Reset = () => from = g.color;
        return tw;
    }

    /// <summary>Fades a canvas group's alpha to a value.</summary>
    public static Tween TweenFade(this CanvasGroup c, float to, float duration)
        => T.To(c, () => c.alpha, a => c.alpha = a, to, duration);

    /// <summary>Kills every tween on the object's transform and graphics.</summary>
    public static int KillTweens(this GameObject go, bool complete = false) => T.Kill(go, complete);
    /// <summary>Kills every tween whose target is the component.</summary>
    public static int KillTweens(this Component c, bool complete = false) => T.Kill(c, complete);
}
