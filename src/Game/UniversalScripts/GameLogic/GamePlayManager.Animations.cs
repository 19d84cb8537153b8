/*
 * Runs the timed visual effects of rule actions as coroutines: fading an object, moving it, and
 * zooming the level canvas onto a target. Fades and moves split their duration into a fixed number
 * of steps, while the zoom follows elapsed frame time. Each loop checks its target again around
 * the waits, because the object can be destroyed between steps. StopAllActions ends running
 * effects through StopAllCoroutines, leaving objects wherever the last step put them.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

public partial class GamePlayManager
{
    /// <summary>Steps per second of duration of the fades and moves of actions.</summary>
    public const int ActionStepsPerSecond = 60;

    /// <summary>Fades an object's picture (or particle graphic) to an alpha in steps of 0.015 s.</summary>
    public IEnumerator SetAlpha(GameObject? obj, float alpha, float duration)
    {
        // A duration of 0.5 gives 30 steps; zero or less still gives one, so the division for the
        // step size is valid.
        var n = Math.Max(1, (int)MathF.Ceiling(duration * ActionStepsPerSecond));
        if (!obj) yield break;
        var image = obj!.GetComponent<Image>();
        var particle = obj.GetComponent<IRuleParticleGraphic>();
        var anim = obj.GetComponent<AnimatedItemController>();
        if (particle is not null) particle.enabled = alpha != 0;
        if (anim is not null)
        {
            // Fading to zero halts the animator first and then goes on to the stepped fade below.
            // Any other alpha restarts the animator, sets the image at once and ends, so nothing
            // after this block runs.
            if (alpha == 0)
            {
                anim.StopAllCoroutines();
                anim.enabled = false;
            }
            else
            {
                anim.enabled = true;
                anim.triggerActive = true;
                if (image is { sprite: not null }) image.color = image.color with { a = alpha };
                yield break;
            }
        }
        // The image's alpha takes precedence, even when it has no sprite. A particle counts only
        // while enabled, and a target of 0 has already disabled it above.
        var start = image is not null ? image.color.a : particle is { enabled: true } ? particle.alpha : 0f;
        var step = (alpha - start) / n;
        obj.GetComponent<IRuleScriptGroup>()?.SetAlpha(alpha, duration);
        for (var i = 1; i <= n; i++)
        {
            if (!obj) yield break;
            // Each value is computed from the start rather than added to the last one, so rounding
            // does not build up.
            ApplyAlpha(image, particle, start + step * i);
            yield return new WaitForSeconds(GameSettings.animationTimePerFrame);
        }
        if (obj) ApplyAlpha(image, particle, alpha);
    }

    private static void ApplyAlpha(Image? image, IRuleParticleGraphic? particle, float a)
    {
        // An image without a sprite is passed over in favour of the particle.
        if (image is { sprite: not null }) image.color = image.color with { a = a };
        else if (particle is { enabled: true }) particle.alpha = a;
    }

    /// <summary>Moves an object by an offset in unzoomed units (a positive dy moves down) in steps of 0.015 s.</summary>
    public IEnumerator MoveBy(GameObject? obj, float dx, float dy, float duration)
    {
        var n = (int)MathF.Ceiling(duration * ActionStepsPerSecond);
        // Zero duration would otherwise divide by zero below; one step applies the whole offset.
        if (n == 0) n = 1;
        if (!obj) yield break;
        var k = PictureScale();
        var rect = obj!.transform;
        // The y sign flips because anchored positions grow upwards. With dx 30, scale 2 and 30
        // steps, each step moves 2 units.
        var delta = new Vector2(dx * k / n, -dy * k / n);
        for (var i = 0; i < n; i++)
        {
            if (!rect) yield break;
            rect.anchoredPosition += delta;
            yield return new WaitForSeconds(GameSettings.animationTimePerFrame);
        }
    }

    // The zoom of the level picture: the puzzle's own scale, else the picture's zoom.
    private static float PictureScale()
    {
        var art = GameObject.Find("BackgroundArt");
        if (RuleTargets.IsPuzzleMode) return Seams.Need(art?.GetComponent<IRulePuzzlePicture>(), "a move in the puzzle")?.kZoom ?? 1f;
        return art?.GetComponent<IRuleLevelPicture>()?.zoom ?? 1f;
    }

    /// <summary>Zooms the level picture onto a rectangle, or onto an object when the rectangle is all zero.</summary>
    public IEnumerator ScaleTo(GameObject? obj, float duration, Rect r)
    {
        var canvas = GameObject.Find("LevelCanvas");
        // Leaving on a zero duration also keeps the later elapsed / duration valid.
        if (canvas is null || duration <= 0) yield break;
        var scaler = canvas.GetComponent<CanvasScaler>();
        if (scaler is null) yield break;
        var objectMode = r.x == 0 && r.y == 0 && r.width == 0 && r.height == 0;
        if (objectMode && !obj) yield break;
        var s0 = scaler.scaleFactor;
        var minZoom = GUIParameters.Instance is { } gp ? gp.minZoom : s0;
        // The target is at least 0.5 above the current scale, so this only zooms in: current 1 and
        // minimum 1.2 give 1.7.
        var s1 = Math.Max(minZoom + 0.5f, s0 + 0.5f);
        var elapsed = 0f;

        var panorama = RuleTargets.Panorama;
        if (panorama is not null)
        {
            var panel = canvas.transform.Find("LevelPanel");
            var scroll = panel?.gameObject.GetComponentInChildren<ScrollRect>(true);
            var content = scroll?.content;
            var viewport = scroll?.viewport ?? scroll?.transform;
            var z = panel?.gameObject.GetComponentInChildren<IRuleLevelPicture>(true)?.cummulativeZoom ?? 1f;
            Vector2 h;
            // A rectangle or an object inside the panorama scrolls the main content; an object on
            // a parallax layer scrolls that layer's own panel. Anything else ends without zooming.
            if (!objectMode || obj!.transform.IsChildOf(panorama.gameObject.transform))
            {
                if (objectMode) h = obj!.transform.anchoredPosition;
                else
                {
                    var vw = viewport?.rect.width ?? 0;
                    var vh = viewport?.rect.height ?? 0;
                    // Offset of the rectangle's zoomed centre from the viewport's centre. With
                    // zoom 2, x 100, width 50, no panel offset and a viewport 200 wide, X is 2 *
                    // 125 - 100 = 150.
                    h = new Vector2(z * (r.x + r.width / 2 + panorama.GetLevelPanelOffset(0.5f)) - vw / 2, vh / 2 - z * (r.y + r.height / 2));
                }
            }
            else if (obj!.GetComponentInParent<IRuleParallax>() is { } parallax)
            {
                content = parallax.scrollPanel;
                h = obj.transform.anchoredPosition;
                if (obj.GetComponent<AnimatedItemController>() is { } anim)
                    h.X = parallax.kZoom * (anim.startPosition.X - parallax.sizeBG.X / 2) + anim.positionOffset * parallax.kZoom;
            }
            else yield break;
            if (content is null) yield break;
            // Content moves opposite to the target to bring it into view, hence the negated X;
            // ClampY negates Y.
            var g = new Vector2(-h.X, ClampY(h.Y, panorama.offset));
            while (elapsed < duration)
            {
                var t = Mathf.Clamp01(elapsed / duration);
                scaler.scaleFactor = s0 + t * (s1 - s0);
                if (!content) yield break;
                var p = content.anchoredPosition;
                // Closes a fraction t of the distance left from the current position, so the
                // motion is not linear, unlike the scale.
                content.anchoredPosition = p + (g - p) * t;
                // The vertical limit is read again each frame, so the goal follows changes in the
                // panorama's offset.
                if (RuleTargets.Panorama is { } live) g.Y = ClampY(h.Y, live.offset);
                elapsed += Time.deltaTime;
                yield return null;
                if (!scaler) yield break;
            }
            yield break;
        }

        var firstScroll = canvas.GetComponentInChildren<ScrollRect>(true);
        var area = firstScroll?.content;
        if (area is null) yield break;
        var zoom = area.gameObject.GetComponentInChildren<IRuleLevelPicture>(true)?.zoom ?? 1f;
        var cw = area.rect.width;
        var ch = area.rect.height;
        // Both forms give the shift that centres the target. In content 1000 wide at zoom 1,
        // anchors of 0.75 give (1 - 1.5) * 500 = -250, as does a rectangle with x 700 and width
        // 100: 500 - 750.
        Vector2 target = objectMode
            ? new Vector2((1 - obj!.transform.anchorMin.X - obj.transform.anchorMax.X) * cw / 2, (1 - obj.transform.anchorMin.Y - obj.transform.anchorMax.Y) * ch / 2)
            : new Vector2(cw / 2 - (r.x + r.width / 2) * zoom, (r.y + r.height / 2) * zoom - ch / 2);
        var p0 = area.anchoredPosition;
        while (elapsed < duration)
        {
            var t = Mathf.Clamp01(elapsed / duration);
            scaler.scaleFactor = s0 + t * (s1 - s0);
            if (!area) yield break;
            area.anchoredPosition = p0 + (target - p0) * t;
            elapsed += Time.deltaTime;
            yield return null;
            if (!scaler) yield break;
        }
    }

    private static float ClampY(float v, float offset)
    {
        // Returns -v held within the offset: with offset 50, 30 becomes -30, 80 becomes -50 and
        // -80 becomes 50.
        if (offset > Math.Abs(v)) return -v;
        return v >= 0 ? -offset : offset;
    }
}
