using System.Collections;
using Engine;

namespace Game;

/// <summary>
/// The story loading screen: shows the story of the location about to be played, lets the player skip after 2 s
/// and leads on by itself after 20 s; both roads load the recorded target (or go to the map when there is none).
/// </summary>
public class LoadScreenController : Component, IStorySkipTarget
{
    /// <summary>Picture of the screen.</summary>
    public GameObject? image;
    /// <summary>Where the story text goes.</summary>
    public GameObject? storyText;
    /// <summary>Busy indicator.</summary>
    public GameObject? activityIndicator;
    /// <summary>The story text shown.</summary>
    public string textScript = "";
    /// <summary>The player has skipped.</summary>
    public bool press;
    /// <summary>Skipping is allowed.</summary>
    public bool readyToSkip;

    /// <summary>Seconds before the skip is taken.</summary>
    public const float SkipAfter = 2f;
    /// <summary>Seconds before the screen leads on by itself.</summary>
    public const float LeaveAfter = 20f;

    private readonly Signal skipped = new("story skipped");

    protected override void Awake() => SetStoryText();

    protected override void Start() => StartCoroutine(Run());

    /// <summary>The story of the target location: "Level" + (target - 2) + "text", "common_message_end" past the last location, "loading" when the target is no location.</summary>
    public static string StoryKey(int levelToLoad, int sceneCount)
        => levelToLoad + 1 >= sceneCount ? "common_message_end" : levelToLoad >= 2 ? "Level" + (levelToLoad - 2) + "text" : FallbackKey;

    /// <summary>The text shown when the target has no story.</summary>
    public const string FallbackKey = "loading";

    /// <summary>Fills the story text; a key the texts lack is never shown.</summary>
    public void SetStoryText()
    {
        var app = AppController.Instance;
        var key = StoryKey(app ? app!.levelToLoad : 1, HelpFunctions.GetSceneCountInGame());
        var lc = LanguageController.Instance;
        textScript = lc ? lc!.GetString(key) : key;
        if (lc && textScript == key && key != FallbackKey) textScript = lc!.GetString(FallbackKey);
        if (textScript == FallbackKey) textScript = "";
        var text = storyText ? storyText!.GetComponent<Text>() : null;
        if (text is not null) text.text = textScript;
    }

    private IEnumerator Run()
    {
        // Made with the screen, not when the page may first be skipped.
        var choice = new WaitForSignal(LeaveAfter - SkipAfter, skipped);
        yield return Wait.Seconds(SkipAfter);
        readyToSkip = true;
        yield return choice;
        if (activityIndicator) activityIndicator!.SetActive(true);
        if (choice.TimedOut) yield return new WaitForSeconds(0.1f);
        Leave();
    }

    /// <summary>The player's skip, once 2 s have passed.</summary>
    public void SkipStory()
    {
        if (!readyToSkip) return;
        press = true;
        readyToSkip = false;
        if (GetComponent<AudioSource>() is { } click)
        {
            var app = AppController.Instance;
            click.volume = app ? app!.SoundVolume : 1f;
            click.Play();
        }
        skipped.Raise();
    }

    // The skip and the timeout take one road: the target through the guarded load, or the map when the target is this screen (or no scene to play).
    private static void Leave()
    {
        var app = AppController.Instance;
        if (!app) return;
        var target = app!.levelToLoad;
        if (target < 1 || target >= SceneManager.GetActiveScene().buildIndex)
            app.MoveToLevel(1, false, "", false);
        else app.LoadSceneDirect(target);
    }
}
