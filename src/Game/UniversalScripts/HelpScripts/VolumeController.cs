using Engine;

namespace Game;

/// <summary>The settings' sound and music sliders and the full-screen toggle.</summary>
public class VolumeController : Component
{
    public GameObject? soundSlider;
    public GameObject? musicSlider;
    public GameObject? fullscreenModeToogle;
    public Slider? soundVolume;
    public Slider? musicVolume;

    /// <summary>How long the sound slider must rest before its sample plays.</summary>
    public const float SampleDelay = 0.5f;

    private Coroutine? sample;

    protected override void Start()
    {
        soundVolume = soundSlider ? soundSlider!.GetComponent<Slider>() : null;
        musicVolume = musicSlider ? musicSlider!.GetComponent<Slider>() : null;
        ShowStoredVolumes();
        var toggle = fullscreenModeToogle ? fullscreenModeToogle!.GetComponent<Toggle>() : null;
        toggle?.SetIsOnWithoutNotify(Screen.fullScreen);
    }

    /// <summary>The sliders take the stored volumes (a mute button or a reset changed them).</summary>
    public void ShowStoredVolumes()
    {
        var app = AppController.Instance;
        if (!app) return;
        // Without notifying: taking the stored value is not a change and plays no sample.
        soundVolume?.SetValueWithoutNotify(app!.SoundVolume);
        musicVolume?.SetValueWithoutNotify(app!.MusicVolume);
    }

    /// <summary>The sound slider moved: apply it and play one sample once the drag rests.</summary>
    public void OnSoundVolumeChange()
    {
        var app = AppController.Instance;
        if (!app || soundVolume is null) return;
        app!.SoundVolume = soundVolume.value;
        app.AudioManager?.UpdateVolumes(false);
        if (sample is not null) StopCoroutine(sample);
        sample = StartCoroutine(PlaySample());
    }

    private System.Collections.IEnumerator PlaySample()
    {
        yield return Wait.Seconds(SampleDelay);
        sample = null;
        AppController.Instance?.AudioManager?.PlayFound();
    }

    /// <summary>The music slider moved: apply it.</summary>
    public void OnMusicVolumeChange()
    {
        var app = AppController.Instance;
        if (!app || musicVolume is null) return;
        app!.MusicVolume = musicVolume.value;
        app.AudioManager?.UpdateVolumes(false);
    }

    /// <summary>The full-screen toggle changed.</summary>
    public void OnFullscreenModeChanged(bool on) => Screen.fullScreen = on;
}
