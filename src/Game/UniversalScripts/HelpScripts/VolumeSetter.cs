using Engine;

namespace Game;

/// <summary>The on or off look of "MusicButton" and "SoundButton"; only a full or muted volume changes it.</summary>
public class VolumeSetter : Component
{
    /// <summary>The "off" mark over the button.</summary>
    public GameObject? OffGO;

    protected override void Start() => SetOffGO();

    /// <summary>Refreshes the look from the volume this button stands for.</summary>
    public void SetOffGO()
    {
        var app = AppController.Instance;
        if (!app) return;
        float volume;
        if (gameObject.name == "MusicButton") volume = app!.MusicVolume;
        else if (gameObject.name == "SoundButton") volume = app!.SoundVolume;
        else return;
        var image = GetComponent<Image>();
        if (volume >= 0.99f)
        {
            if (image) image!.color = Color.white;
            if (OffGO) OffGO!.SetActive(false);
        }
        else if (volume <= 0.01f)
        {
            if (image) image!.color = new Color(1, 1, 1, 0);
            if (OffGO) OffGO!.SetActive(true);
        }
    }
}
