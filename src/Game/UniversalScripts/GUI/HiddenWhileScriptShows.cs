using Engine;

namespace Game;

/// <summary>Shows a picture only while no cinematic script shows over it, so a story is not drawn over a busy page.</summary>
public class HiddenWhileScriptShows : Component
{
    /// <summary>The picture shown while no script shows.</summary>
    public GameObject? picture;
    /// <summary>The script canvas; a script shows while it is active.</summary>
    public GameObject? scriptCanvas;

    protected override void LateUpdate()
    {
        if (!picture) return;
        var show = !scriptCanvas || !scriptCanvas!.activeInHierarchy;
        if (picture!.activeSelf != show) picture.SetActive(show);
    }
}
