/*
 * Each tap is counted, the first is reported to the counter, a sound plays, and the bounce
 * restarts from the scale stored in Awake.
 */
using Engine;

namespace Game.Demo;

/// <summary>A demo object: a tap on its picture bounces it and plays a sound; the first tap counts it as found.</summary>
public sealed class DemoTapReaction : Component, IPointerClickHandler
{
    public string foundSound = "Sounds/found";
    public string tapSound = "Sounds/click";
    public float bounce = 1.25f;
    public DemoCounter? counter;

    public bool WasFound { get; private set; }
    public int Taps { get; private set; }

    private AudioSource? source;
    private float baseScale = 1f;

    protected override void Awake()
    {
        source = GetComponent<AudioSource>() ?? gameObject.AddComponent<AudioSource>();
        baseScale = transform.localScale.X;
    }

    public void OnPointerClick(PointerEventData e)
    {
        Taps++;
        var first = !WasFound;
        WasFound = true;
        if (first && counter) counter!.Add();
        var clip = Resources.Load<AudioClip>(first ? foundSound : tapSound);
        if (clip is not null) source?.PlayOneShot(clip);
        // A tap in mid-bounce finds the object enlarged, so the running tween ends and the resting
        // scale returns before the next bounce.
        gameObject.KillTweens();
        transform.localScale = new System.Numerics.Vector3(baseScale, baseScale, 1);
        // Two yoyo loops go out and back: scale 1 grows to 1.25 in 0.12 s, then returns in another
        // 0.12 s.
        transform.TweenScale(baseScale * bounce, 0.12f).SetEase(Ease.OutQuad).SetLoops(2, LoopType.Yoyo);
    }
}
