/*
 * Checks that swapping the audio backend on a running world moves the playing sounds over, with
 * Recorder logging the calls each backend receives in order.
 */
using Engine;

namespace Game.Tests.Engine;

public class AudioBackendTests
{
    /// <summary>
    /// Update logs nothing, so frame updates cannot disturb the compared lists. Sources must have a
    /// clip, because the log uses its name.
    /// </summary>
    private sealed class Recorder : IAudioBackend
    {
        public readonly List<string> Calls = new();
        public void Play(AudioSource source) => Calls.Add("play " + source.clip!.name);
        public void Stop(AudioSource source) => Calls.Add("stop " + source.clip!.name);
        public void PlayOneShot(AudioClip clip, float volume) => Calls.Add("once " + clip.name);
        public void Update(IReadOnlyList<AudioSource> playing, float masterVolume) { }
        public void StopAll() => Calls.Add("stop all");
    }

    [Fact]
    public void ABackendSetOnARunningWorldStartsWhatAlreadyPlays()
    {
        using var host = new HeadlessHost();
        AudioSource Source(string name)
        {
            var s = new GameObject(name).AddComponent<AudioSource>();
            s.clip = new AudioClip(name, 30f, null);
            return s;
        }
        var music = Source("music");
        var stopped = Source("click");
        music.Play();
        // Played and then stopped, so it shows that only sources still playing are handed over.
        stopped.Play();
        stopped.Stop();
        var first = new Recorder();
        host.Runtime.Audio.Backend = first;
        Assert.Equal(new[] { "play music" }, first.Calls);
        // Setting the same backend again must neither restart nor stop anything.
        host.Runtime.Audio.Backend = first;
        Assert.Equal(new[] { "play music" }, first.Calls);
        // A replaced backend falls silent; the new one takes the sounds over.
        var second = new Recorder();
        host.Runtime.Audio.Backend = second;
        Assert.Equal(new[] { "play music", "stop all" }, first.Calls);
        Assert.Equal(new[] { "play music" }, second.Calls);
    }
}
