using Engine;

namespace Game;

/// <summary>An animation played in code on its object's animator triggers: told each trigger while enabled.</summary>
public abstract class AnimatorTriggerAnimation : Component
{
    private Animator? animator;

    protected override void OnEnable()
    {
        animator = GetComponent<Animator>();
        if (animator) animator!.Triggered += OnTrigger;
    }

    protected override void OnDisable()
    {
        if (animator) animator!.Triggered -= OnTrigger;
        animator = null;
    }

    /// <summary>Called with each trigger the animator is given.</summary>
    protected abstract void OnTrigger(string trigger);
}
