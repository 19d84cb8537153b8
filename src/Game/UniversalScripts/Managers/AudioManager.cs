using System.Collections;
using Engine;

namespace Game;

/// <summary>Background music with fades, the fixed interface sounds and numbered per-object channels.</summary>
public class AudioManager : Component
{
    /// <summary>Preference key of the last music chosen ("Sounds/" + file name).</summary>
    public const string BackgroundClipKey = "BackgroundSourceClip";

    public float musicVolume;
    public float soundVolume;

    public AudioSource? BackgroundSource;
    public AudioSource? MenuButonSource;
    public AudioSource? HintSource;
    public AudioSource? PenaltySource;
    public AudioSource? FoundSource;
    public AudioSource? ClickSource;
    public AudioSource? RotateSource;
    public List<AudioSource?> SpecificSource = new();

    /// <summary>The audio manager of the running controller object, if any.</summary>
    public static AudioManager? Find()
    {
        var app = AppController.Instance;
        var am = app ? app!.AudioManager : null;
        return am ? am : GameObject.FindObjectOfType<AudioManager>();
    }

    /// <summary>The menu-button click, when an audio manager runs.</summary>
    public static void MenuClick()
    {
        var am = Find();
        if (am) am!.PlayMenuButton();
    }

    protected override void Awake()
    {
        if (BackgroundSource) BackgroundSource!.volume = 0;
    }

    protected override void Start()
    {
        UpdateVolumes(true);
        var stored = PlayerPrefs.HasKey(BackgroundClipKey) ? PlayerPrefs.GetString(BackgroundClipKey) : "";
        TavUtils.TavDebugOut("BackgroundSourceClip: " + stored);
        if (!BackgroundSource) return;
        BackgroundSource!.clip = ChooseStartMusic();
        fadeIn(BackgroundSource, 2f, 0f);
    }

    /// <summary>The stored music when there is one (none when its clip is gone), else the first location's when the map is skipped, else the menu music.</summary>
    private static AudioClip? ChooseStartMusic()
    {
        if (PlayerPrefs.HasKey(BackgroundClipKey)) return Resources.Load<AudioClip>(PlayerPrefs.GetString(BackgroundClipKey));
        var app = AppController.Instance;
        if (!app) return null;
        return app!.IsSkipMap ? app.GetMusicForLevel(2) : app.GetMenuBackgroundMusic();
    }

    protected override void OnApplicationQuit()
    {
        TavUtils.TavDebugOut("AudioManager : OnApplicationQuit");
        StopAllCoroutines();
    }

    private static void PlayFixed(AudioSource? source)
    {
        if (!source || !source!.isActiveAndEnabled) return;
        source.Play();
    }

    /// <summary>The button click of menus and dialogs.</summary>
    public void PlayMenuButton() => PlayFixed(MenuButonSource);
    /// <summary>A hint was used.</summary>
    public void PlayHint() => PlayFixed(HintSource);
    /// <summary>A wrong tap.</summary>
    public void PlayPenalty() => PlayFixed(PenaltySource);
    /// <summary>An item was found.</summary>
    public void PlayFound() => PlayFixed(FoundSource);
    /// <summary>A click.</summary>
    public void PlayClick() => PlayFixed(ClickSource);
    /// <summary>A puzzle piece was turned.</summary>
    public void PlayRotate() => PlayFixed(RotateSource);

    /// <summary>Plays "Sounds/" + the file's bare name on a numbered channel at the sound volume times a factor.</summary>
    public void PlaySpecificSound(string fileName, int channel, float volumeFactor, bool loop)
    {
        if (channel < 0) return;
        // Channels beyond the list are made on demand rather than refused.
        while (SpecificSource.Count <= channel) SpecificSource.Add(null);
        var source = SpecificSource[channel];
        if (!source)
        {
            source = gameObject.AddComponent<AudioSource>();
            SpecificSource[channel] = source;
        }
        var clip = Resources.Load<AudioClip>("Sounds/" + Path.GetFileNameWithoutExtension(fileName ?? ""));
        if (clip is null) return;
        source!.clip = clip;
        source.loop = loop;
        source.volume = soundVolume * volumeFactor;
        source.Play();
    }

    /// <summary>Replays the channel's current clip.</summary>
    public void PlaySpecificSound(int channel)
    {
        if (channel < 0 || channel >= SpecificSource.Count || !SpecificSource[channel]) return;
        SpecificSource[channel]!.Play();
    }

    /// <summary>Stops a channel and returns it to no loop at full volume.</summary>
    public void StopSpecificSound(int channel)
    {
        if (channel < 0 || channel >= SpecificSource.Count || !SpecificSource[channel]) return;
        var s = SpecificSource[channel]!;
        s.Stop();
        s.loop = false;
        s.volume = 1f;
    }

    /// <summary>Reloads both volumes and applies them to every source.</summary>
    public void UpdateVolumes(bool firstLaunch)
    {
        musicVolume = ReadMusicVolume();
        soundVolume = ReadSoundVolume();
        if (!firstLaunch) AdVolumeChanged?.Invoke(musicVolume);
        if (BackgroundSource) BackgroundSource!.volume = musicVolume;
        foreach (var s in new[] { MenuButonSource, HintSource, PenaltySource, FoundSource, ClickSource, RotateSource })
            if (s) s!.volume = soundVolume;
        foreach (var s in SpecificSource)
            if (s) s!.volume = soundVolume;
    }

    /// <summary>Told the music volume after a change (not at the first launch); the ad service listens once its SDK runs.</summary>
    public static event Action<float>? AdVolumeChanged;

    static AudioManager() => StaticReset.Register(() => AdVolumeChanged = null);

    /// <summary>Reloads the music volume without applying it.</summary>
    public void LoadMaxVolume() => musicVolume = ReadMusicVolume();

    // The controller's settings, so its mute (caches at 0, store untouched) reaches the sources.
    private static float ReadMusicVolume() => AppController.Instance ? AppController.Instance!.MusicVolume : PlayerPrefs.GetFloat("MusicVolume", 1f);
    private static float ReadSoundVolume() => AppController.Instance ? AppController.Instance!.SoundVolume : PlayerPrefs.GetFloat("SoundVolume", 1f);

    /// <summary>Fades a source in from silence to the music volume; running fades go on.</summary>
    public void fadeIn(AudioSource? source, float duration, float delay)
    {
        if (!source) return;
        StartCoroutine(Fade(source!, 0f, musicVolume, duration, delay));
    }

    /// <summary>Stops every fade, then fades a playing, audible source to silence.</summary>
    public void fadeOut(AudioSource? source, float duration, float delay)
    {
        StopAllCoroutines();
        if (!source || !source!.isPlaying || source.volume == 0) return;
        StartCoroutine(Fade(source, source.volume, 0f, duration, delay));
    }

    private static IEnumerator Fade(AudioSource source, float from, float to, float duration, float delay)
    {
        if (delay != 0) yield return new WaitForSeconds(delay);
        if (!source) yield break;
        source.volume = from;
        var elapsed = 0f;
        if (!source.isPlaying) source.Play();
        while (elapsed < duration)
        {
            if (!source) yield break;
            source.volume += Mathf.Clamp01(elapsed / duration) * (to - source.volume);
            elapsed += Time.deltaTime;
            yield return null;
        }
        if (to == 0 && source) source.Stop();
    }
}
