using Engine;

namespace Game;

/// <summary>
/// A row of stands for one location. On the end screen (no location picture) only the row of the location
/// just played stays; in the menu's stands panel the picture replays the location once it is open.
/// </summary>
public class StandRowManager : Component
{
    public GameObject? levelImage;
    public GameObject? levelImageLock;
    public GameObject? split;
    public string levelName = "";
    /// <summary>The location's scene index, sent with the replay event.</summary>
    public int levelIndex;
    public bool locked;

    protected override void Start()
    {
        if (!levelImage)
        {
            if (split) split!.SetActive(false);
            if (levelName != SceneManager.GetActiveScene().name) gameObject.SetActive(false);
            return;
        }
        var app = AppController.Instance;
        if (StandItemController.LocationOpen(app, levelName, app ? app!.GetIndexByLevelName(levelName) : 0))
        {
            var button = levelImage!.GetComponent<Button>();
            if (button) button!.interactable = true;
            if (levelImageLock) levelImageLock!.SetActive(false);
            locked = false;
        }
        else locked = true;
    }

    /// <summary>Replays the row's location (the scene change itself refuses during a load).</summary>
    public void LoadLevel()
    {
        AudioManager.MenuClick();
        if (!StandItemController.ReplayAllowed(levelName, locked)) return;
        StandItemController.StartReplay(levelName, levelIndex, false, 0);
    }
}
