using System.Numerics;
using Engine;

namespace Game;

/// <summary>A score popup that flies to the top right corner and fades.</summary>
public class AddToScoreScript : Component
{
    public RectTransform? rect;

    protected override void Start()
    {
        Destroy(gameObject, 4f);
        transform.TweenMove(new Vector3(0.88f * Screen.width, 0.95f * Screen.height, 0), 3f);
        var text = GetComponent<Text>();
        text?.TweenFade(0f, 2.5f);
    }
}
