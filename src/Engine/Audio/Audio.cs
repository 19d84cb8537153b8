namespace Engine;

/// <summary>A sound player on an object: a clip, volume, loop, play and stop.</summary>
public sealed class AudioSource : Component
{
    private float startedAt = -1;
    /// <summary>The sound to play.</summary>
    public AudioClip? clip;
    /// <summary>Loudness 0..1 before the master volume.</summary>
    public float volume = 1f;
    /// <summary>Playback speed; also shortens or lengthens how long the clip plays.</summary>
    public float pitch = 1f;
    /// <summary>Plays the clip over and over until stopped.</summary>
    public bool loop;
    /// <summary>Plays silently.</summary>
    public bool mute;
    /// <summary>Starts the clip as the object wakes.</summary>
    public bool playOnAwake;

    /// <summary>Bumped at every Play so the host restarts the sound.</summary>
    public int PlayCount { get; private set; }

    /// <summary>True from Play until the clip's length has passed (always while looping and live).</summary>
    public bool isPlaying
    {
        get
        {
            if (startedAt < 0 || clip is null || !isActiveAndEnabled) return false;
            if (loop) return true;
            var length = clip.length > 0 ? clip.length : 1f;
            return Runtime.Current.Time - startedAt < length / Math.Max(0.01f, pitch);
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public float time
    {
        get
        {
            if (startedAt < 0 || clip is null) return 0;
            var t = Runtime.Current.Time - startedAt;
            return loop && clip.length > 0 ? t % clip.length : Math.Min(t, clip.length);
        }
    }

    /// <summary>Starts the clip when playOnAwake is set.</summary>
    protected internal override void Awake()
    {
        if (playOnAwake && clip is not null) Play();
    }

    /// <summary>Starts the clip from its beginning; nothing without a clip.</summary>
    public void Play()
    {
        if (clip is null) return;
        startedAt = Runtime.Current.Time;
        PlayCount++;
        Runtime.Current.Audio.Started(this);
    }

    /// <summary>Stops the clip.</summary>
    public void Stop()
    {
        if (startedAt < 0) return;
        startedAt = -1;
        Runtime.Current.Audio.Stopped(this);
    }

    /// <summary>Stops the clip: there is no resume.</summary>
    public void Pause() => Stop();

    /// <summary>Plays a clip once over whatever this source plays.</summary>
    public void PlayOneShot(AudioClip? c, float volumeScale = 1f)
    {
        if (c is null || !isActiveAndEnabled) return;
        Runtime.Current.Audio.OneShot(c, volume * volumeScale * (mute ? 0 : 1));
    }

    /// <summary>A disabled source stops playing.</summary>
    protected internal override void OnDisable() => Stop();
}

/// <summary>Plays sounds for real; the headless host has none.</summary>
public interface IAudioBackend
{
    /// <summary>Starts the source's clip.</summary>
    void Play(AudioSource source);
    /// <summary>Stops the source's clip.</summary>
    void Stop(AudioSource source);
    /// <summary>Plays a clip once at the given volume.</summary>
    void PlayOneShot(AudioClip clip, float volume);
    /// <summary>Called each frame with the sources that play, for volume and loop changes.</summary>
    void Update(IReadOnlyList<AudioSource> playing, float masterVolume);
    /// <summary>Stops every sound.</summary>
    void StopAll();
}

/// <summary>The world's sounds: which sources play, one-shots, the master volume.</summary>
public sealed class AudioSystem
{
    private readonly Runtime rt;
    private readonly List<AudioSource> playing = new();

    internal AudioSystem(Runtime rt) => this.rt = rt;

    /// <summary>Plays the sounds for real; null plays nothing (headless). One set on a running world starts the sources already playing.</summary>
    public IAudioBackend? Backend
    {
        get => backend;
        set
        {
            if (backend == value) return;
            backend?.StopAll();
            backend = value;
            // The world may be set up before the sound device opens: what it started is heard from now on.
            if (value is not null)
                foreach (var s in playing) value.Play(s);
        }
    }

    private IAudioBackend? backend;

    /// <summary>The master volume 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Every clip started, by name, in order (tests read it).</summary>
    public List<string> History { get; } = new();

    /// <summary>Sources playing now.</summary>
    public IReadOnlyList<AudioSource> Playing => playing;

    internal void Started(AudioSource s)
    {
        if (!playing.Contains(s)) playing.Add(s);
        History.Add(s.clip?.name ?? "");
        Backend?.Play(s);
    }

    internal void Stopped(AudioSource s)
    {
        playing.Remove(s);
        Backend?.Stop(s);
    }

    internal void OneShot(AudioClip c, float volume)
    {
        History.Add(c.name);
        Backend?.PlayOneShot(c, volume * MasterVolume);
    }

    internal void EndFrame()
    {
        for (var i = playing.Count - 1; i >= 0; i--)
            if (playing[i].IsDestroyed || !playing[i].isPlaying)
            {
                var s = playing[i];
                playing.RemoveAt(i);
                Backend?.Stop(s);
            }
        Backend?.Update(playing, MasterVolume);
    }

    internal void StopAll()
    {
        playing.Clear();
        Backend?.StopAll();
    }
}

/// <summary>Global volume, as the listener hears it.</summary>
public static class AudioListener
{
    /// <summary>The master volume 0..1, multiplied into every sound.</summary>
    public static float volume { get => Runtime.Current.Audio.MasterVolume; set => Runtime.Current.Audio.MasterVolume = Mathf.Clamp01(value); }
}
