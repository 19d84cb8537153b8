using System.Numerics;
using Engine;

namespace Game;

/// <summary>Plays a task entry's found animation on the animator trigger "Play": the word is struck and fades.</summary>
public class TaskEntryAnimation : AnimatorTriggerAnimation
{
    public GameObject? strike;

    protected override void OnTrigger(string trigger)
    {
        if (trigger != "Play") return;
        if (strike) strike!.SetActive(true);
        var graphic = GetComponent<Graphic>();
        if (graphic) graphic!.TweenFade(0.35f, GameSettings.timeBeforeRemoveText * 0.8f);
        transform.localScale = new Vector3(1.2f, 1.2f, 1);
        transform.TweenScale(1f, 0.3f);
    }
}
