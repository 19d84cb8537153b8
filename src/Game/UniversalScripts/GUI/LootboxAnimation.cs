using System.Numerics;
using Engine;

namespace Game;

/// <summary>
/// A lootbox's animations, played as tweens: while <see cref="rock"/> is set it rocks gently for as long as
/// it is shown (a stand's waiting lootbox); on the animator trigger "animateLootbox" it springs open and its
/// glow turns (the reveal).
/// </summary>
public class LootboxAnimation : AnimatorTriggerAnimation
{
    public bool rock;
    /// <summary>The rays behind an opening box.</summary>
    public RectTransform? glow;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!rock) return;
        transform.localEulerAngles = new Vector3(0, 0, -6f);
        transform.TweenRotateZ(6f, 0.6f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        this.KillTweens();
        transform.KillTweens();
        if (glow is not null) glow.KillTweens();
    }

    protected override void OnTrigger(string trigger)
    {
        if (trigger != "animateLootbox") return;
        transform.KillTweens();
        transform.localScale = new Vector3(0.3f, 0.3f, 1);
        transform.TweenScale(1f, 0.6f).SetEase(Ease.OutBack);
        if (glow is null) return;
        glow.localEulerAngles = Vector3.Zero;
        glow.TweenRotateZ(-360f, 6f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
    }
}
