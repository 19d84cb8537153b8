using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// A script group on a play level: scene objects with keyframe scripts that rule actions start, stop, fade and
/// retype together; it reports once, with its own name, when all of them have ended.
/// </summary>
public class ScriptController : Component, IRuleScriptGroup
{
    /// <summary>The group's members; each carries a keyframe script whose parent is this object.</summary>
    public List<GameObject> scriptObjects = new();
    /// <summary>The group has reported its end.</summary>
    public bool isEnded;

    private IEnumerable<GameObject> Members()
    {
        foreach (var go in scriptObjects)
            if (go) yield return go;
    }

    private bool AllEnded()
    {
        // Walked in place: each member's end asks, and a looping group asks every round.
        for (var i = 0; i < scriptObjects.Count; i++)
            if (scriptObjects[i] is { } go && go && go.GetComponent<AnimatedItemController>() is { isEnded: false }) return false;
        return true;
    }

    /// <summary>Every member restarts its frames and goes on with its keyframes on its next frame.</summary>
    public void StartAnimation()
    {
        // Walked in place: a group restarted by its own end starts here every round.
        for (var i = 0; i < scriptObjects.Count; i++)
            if (scriptObjects[i] is { } go && go && go.GetComponent<AnimatedItemController>() is { } a) a.triggerActive = true;
    }

    /// <summary>Every member stops its animations; a findable member becomes latent and stops taking taps.</summary>
    public void StopAnimation()
    {
        foreach (var go in Members())
        {
            go.GetComponent<AnimatedItemController>()?.StopAllCoroutines();
            if (go.GetComponent<PickItem>() is not { } item) continue;
            item.type = GameSettings.ItemType.latent;
            if (go.GetComponent<Image>() is { } image) image.raycastTarget = false;
            if (go.GetComponent<Button>() is { } button) button.interactable = false;
        }
    }

    /// <summary>Every findable member gets the type.</summary>
    public void SetType(GameSettings.ItemType type)
    {
        foreach (var go in Members())
            if (go.GetComponent<PickItem>() is { } item) item.type = type;
    }

    /// <summary>Fades every member to the value; to 0 the group stops first, above 0 it starts again 0.1 s after the fade.</summary>
    public void SetAlpha(float value, float duration)
    {
        if (!isActiveAndEnabled) return;
        if (value == 0) StopAnimation();
        foreach (var go in Members()) StartCoroutine(ChangeAlpha(go, value, duration));
        if (value > 0) StartCoroutine(StartAfter(duration + 0.1f));
    }

    private IEnumerator StartAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        StartAnimation();
    }

    /// <summary>One member's fade: max(1, ceil(duration × 60)) equal steps up to the value, one every 0.015 s, the first at once.</summary>
    public IEnumerator ChangeAlpha(GameObject item, float value, float duration)
    {
        var image = item ? item.GetComponent<Image>() : null;
        if (image is null) yield break;
        var steps = Math.Max(1, (int)MathF.Ceiling(duration * 60));
        var step = value / steps;
        for (var i = 1; i <= steps; i++)
        {
            if (!image) yield break;
            image.color = image.color.WithAlpha(i == steps ? value : step * i);
            if (i < steps) yield return Wait.Seconds(GameSettings.animationTimePerFrame);
        }
    }

    /// <summary>Reports the group's end once, after its last member ended.</summary>
    public void CheckForEndOfAllAnimations()
    {
        if (isEnded || !AllEnded()) return;
        isEnded = true;
        GamePlayManager.RiseInActiveScene(Rule.EventType.ET_didScriptFinished, name);
    }
}
