/*
 * Tints a picture from trigger names. One trigger starts a coroutine that swings the colour
 * between white and glowColor each frame; the other trigger, a restart or disabling the component
 * stops it and returns the tint to white.
 */
using System.Collections;
using Engine;

namespace Game;

/// <summary>Shows that an inventory key is selected: its picture glows gold on "OnEnableItemTap" until "OnDisableItemTap".</summary>
public class RepositoryItemAnimation : AnimatorTriggerAnimation
{
    public Color glowColor = new(1f, 0.8f, 0.35f, 1f);
    public float period = 0.8f;

    private Coroutine? pulse;

    protected override void OnDisable()
    {
        base.OnDisable();
        Stop();
    }

    protected override void OnTrigger(string trigger)
    {
        if (trigger == "OnEnableItemTap")
        {
            Stop();
            pulse = StartCoroutine(Pulse());
        }
        else if (trigger == "OnDisableItemTap") Stop();
    }

    private void Stop()
    {
        if (pulse is not null) StopCoroutine(pulse);
        pulse = null;
        var image = GetComponent<Image>();
        if (image) image!.color = new Color(1, 1, 1, image.color.a);
    }

    private IEnumerator Pulse()
    {
        var image = GetComponent<Image>();
        var t = 0f;
        while (image)
        {
            t += Time.deltaTime;
            // k swings 0 to 1 and back once per period: with 0.8 s, t = 0.4 gives k = 1 (full
            // glowColor) and t = 0.8 gives k = 0 (white).
            var k = 0.5f - 0.5f * MathF.Cos(t / period * 2 * MathF.PI);
            var a = image!.color.a;
            image.color = new Color(1 + (glowColor.r - 1) * k, 1 + (glowColor.g - 1) * k, 1 + (glowColor.b - 1) * k, a);
            yield return null;
        }
    }
}
