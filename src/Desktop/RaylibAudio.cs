using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Plays the world's sounds through Raylib: short clips as sounds, loops and long clips as streams.
/// Made only when the audio device opened; without one the game carries on silently.
/// </summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>Clips longer than this stream from the file instead of loading whole.</summary>
    private const float StreamAbove = 8f;
    private const int VoicesPerClip = 4;

    private sealed class Voices
    {
        public Sound Main;
        public readonly List<Sound> Aliases = new();
    }

    private readonly Dictionary<string, Voices?> sounds = new();
    private readonly Dictionary<AudioSource, (Music? music, Sound? sound)> playing = new();
    private readonly EngineLog log;

    private RaylibAudio(EngineLog log) => this.log = log;

    /// <summary>Opens the audio device; null when the machine has none. The opening's lines go to note, later ones to the log.</summary>
    public static RaylibAudio? Open(EngineLog log, Action<LogType, string> note)
    {
        // Without a sound card the system's sound library prints its search to stderr: it goes to the log instead.
        foreach (var line in NativeStderr.Capture(Raylib.InitAudioDevice)) note(LogType.Log, "Audio: " + line);
        if (Raylib.IsAudioDeviceReady()) return new RaylibAudio(log);
        note(LogType.Warning, "No audio device; the game runs without sound");
        return null;
    }

    private static bool Streams(AudioClip clip, bool loop) => loop || clip.length > StreamAbove;

    /// <summary>Plays the source's clip as a sound, or as a stream when it loops or is long.</summary>
    public void Play(AudioSource source)
    {
        Stop(source);
        var clip = source.clip;
        if (clip?.SourcePath is not { } path) return;
        var volume = Volume(source, Runtime.Current.Audio.MasterVolume);
        if (Streams(clip, source.loop))
        {
            var music = Raylib.LoadMusicStream(path);
            if (!Raylib.IsMusicValid(music)) { Unreadable(path); return; }
            music.Looping = source.loop;
            Raylib.SetMusicVolume(music, volume);
            Raylib.SetMusicPitch(music, Math.Clamp(source.pitch, 0.1f, 4f));
            Raylib.PlayMusicStream(music);
            playing[source] = (music, null);
        }
        else if (FreeVoice(path) is { } sound)
        {
            Raylib.SetSoundVolume(sound, volume);
            Raylib.SetSoundPitch(sound, Math.Clamp(source.pitch, 0.1f, 4f));
            Raylib.PlaySound(sound);
            playing[source] = (null, sound);
        }
    }

    /// <summary>Stops the source's sound or stream.</summary>
    public void Stop(AudioSource source)
    {
        if (!playing.Remove(source, out var p)) return;
        if (p.music is { } m)
        {
            Raylib.StopMusicStream(m);
            Raylib.UnloadMusicStream(m);
        }
        if (p.sound is { } s) Raylib.StopSound(s);
    }

    /// <summary>Plays a clip once on a free voice at the volume.</summary>
    public void PlayOneShot(AudioClip clip, float volume)
    {
        if (clip.SourcePath is not { } path || FreeVoice(path) is not { } sound) return;
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f));
        Raylib.SetSoundPitch(sound, 1f);
        Raylib.PlaySound(sound);
    }

    /// <summary>Applies volume and mute to playing sounds and feeds the streams.</summary>
    public void Update(IReadOnlyList<AudioSource> sources, float masterVolume)
    {
        foreach (var (source, p) in playing)
        {
            var volume = Volume(source, masterVolume);
            if (p.music is { } m)
            {
                m.Looping = source.loop;
                Raylib.SetMusicVolume(m, volume);
                Raylib.UpdateMusicStream(m);
            }
            else if (p.sound is { } s) Raylib.SetSoundVolume(s, volume);
        }
    }

    /// <summary>Stops every sound and stream.</summary>
    public void StopAll()
    {
        foreach (var source in playing.Keys.ToList()) Stop(source);
        foreach (var v in sounds.Values)
        {
            if (v is null) continue;
            Raylib.StopSound(v.Main);
            foreach (var a in v.Aliases) Raylib.StopSound(a);
        }
    }

    private static float Volume(AudioSource s, float master) => s.mute ? 0f : Math.Clamp(s.volume * master, 0f, 1f);

    /// <summary>A voice of the clip that is not playing, so one clip can overlap itself a few times.</summary>
    private Sound? FreeVoice(string path)
    {
        if (!sounds.TryGetValue(path, out var v))
        {
            var main = Raylib.LoadSound(path);
            if (!Raylib.IsSoundValid(main)) { Unreadable(path); v = null; }
            else v = new Voices { Main = main };
            sounds[path] = v;
        }
        if (v is null) return null;
        if (!Raylib.IsSoundPlaying(v.Main)) return v.Main;
        foreach (var a in v.Aliases) if (!Raylib.IsSoundPlaying(a)) return a;
        if (v.Aliases.Count < VoicesPerClip - 1)
        {
            var alias = Raylib.LoadSoundAlias(v.Main);
            v.Aliases.Add(alias);
            return alias;
        }
        return v.Aliases[0];
    }

    private void Unreadable(string path) => log.Warning($"Sound {path} cannot be played");

    /// <summary>Stops and unloads every sound and closes the audio device.</summary>
    public void Dispose()
    {
        StopAll();
        foreach (var v in sounds.Values)
        {
            if (v is null) continue;
            foreach (var a in v.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(v.Main);
        }
        sounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
