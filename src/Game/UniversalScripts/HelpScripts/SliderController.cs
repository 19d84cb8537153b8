/*
 * Slides an element endlessly in one direction, jumping back after each pass. Start records the
 * resting position and runs Begin, which measures the element and sets the target before Slide
 * launches the Pass loop. Pass reads the positions and step that Begin leaves in fields, so Slide
 * depends on Begin having run.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Game;

/// <summary>An element that slides by its own width or height, pass after pass.</summary>
public class SliderController : Component
{
    public string direction = "right";
    public float duration = 1f;
    public int lenght = 1;
    public float width, height;
    public Vector2 toPosition, startPosition;
    public RectTransform? thisRect;

    private Vector2 step;

    protected override void Start()
    {
        thisRect = transform;
        startPosition = thisRect.anchoredPosition;
        StartCoroutine(Begin());
    }

    private IEnumerator Begin()
    {
        yield return null;
        var size = thisRect!.rect.size;
        width = size.X;
        height = size.Y;
        // Names match in lower case only; any other value gives a zero step and the element stays
        // put.
        step = direction switch
        {
            "right" => new Vector2(width, 0),
            "left" => new Vector2(-width, 0),
            "up" => new Vector2(0, height),
            "down" => new Vector2(0, -height),
            _ => Vector2.Zero
        };
        toPosition = thisRect.anchoredPosition + step * lenght;
        Slide();
    }

    /// <summary>Starts one more slide routine.</summary>
    public void Slide() => StartCoroutine(Pass());

    private IEnumerator Pass()
    {
        while (true)
        {
            // At least one step per pass, so a zero duration cannot spin within one frame.
            var n = Math.Max(1, (int)MathF.Ceiling(duration * lenght * 60));
            var delta = (toPosition - startPosition) / n;
            for (var i = 0; i < n; i++)
            {
                thisRect!.anchoredPosition += delta;
                yield return new WaitForSeconds(0.01f);
            }
            // With width 100 and duration 1, the first pass goes from 0 to 100 in 60 steps, later
            // ones from -100 to 100 in 120, keeping the speed.
            if (lenght == 1)
            {
                lenght = 2;
                startPosition -= step;
            }
            thisRect!.anchoredPosition = startPosition;
        }
    }
}
