/*
 * Checks the audio manager's background music, its numbered sound channels and the menu button
 * sound in a headless world. World puts clips into the resource store, lets the test plant prefs,
 * and then loads a scene whose builder calls Make to wire up the manager. Fades advance with the
 * host's steps, so tests step past a fade's length before they look at the result. A channel's
 * source is created on first use and kept in SpecificSource under its number.
 */
using Engine;

namespace Game.Tests.AppCore2;

public class AudioManagerTests
{
    private static AudioManager Make(GameObject go)
    {
        var music = new GameObject("Music", go.transform).AddComponent<AudioSource>();
        music.loop = true;
        var click = new GameObject("Click", go.transform).AddComponent<AudioSource>();
        click.clip = new AudioClip("click", 0.2f, null);
        var am = go.AddComponent<AudioManager>();
        am.BackgroundSource = music;
        am.MenuButonSource = click;
        // Both channels start as null, so playing on one also tests that its source gets created.
        am.SpecificSource = new List<AudioSource?> { null, null };
        return am;
    }

    /// <summary>
    /// beforeLoad runs before the scene loads, because the manager picks up the stored clip path
    /// and volume when it starts. The scene builder fills a local, since a lambda cannot capture an
    /// out parameter. The caller owns the returned host and must dispose it.
    /// </summary>
    private static HeadlessHost World(out AudioManager am, Action<HeadlessHost>? beforeLoad = null)
    {
        AudioManager? made = null;
        var host = new HeadlessHost(ContentPaths.Find(), prefsFile: null);
        host.Runtime.ResourcesStore.Add("Sounds/level", new AudioClip("level", 30f, null));
        host.Runtime.ResourcesStore.Add("Sounds/found", new AudioClip("found", 0.5f, null));
        beforeLoad?.Invoke(host);
        host.Runtime.Scenes.SetBuildList(new[] { new SceneEntry("Main", _ => made = Make(new GameObject("Controller"))) });
        host.Runtime.Scenes.LoadNow(0);
        host.Step();
        am = made!;
        return host;
    }

    [Fact]
    public void StoredMusicPlaysAtStartAndFadesIn()
    {
        using var host = World(out var am, h => h.Runtime.Prefs.SetString("BackgroundSourceClip", "Sounds/level"));
        Assert.Equal("level", am.BackgroundSource!.clip!.name);
        Assert.True(am.BackgroundSource.isPlaying);
        host.StepSeconds(2.5f);
        Assert.InRange(am.BackgroundSource.volume, 0.9f, 1f);
        Assert.True(am.BackgroundSource.isPlaying);
    }

    [Fact]
    public void StoredMusicThatIsGoneLeavesSilence()
    {
        // The stored path names no clip in the store, so the source is left without a clip and is
        // not started.
        using var host = World(out var am, h => h.Runtime.Prefs.SetString("BackgroundSourceClip", "Sounds/nothing"));
        Assert.Null(am.BackgroundSource!.clip);
        Assert.False(am.BackgroundSource.isPlaying);
    }

    [Fact]
    public void FadeToSilenceStopsTheSource()
    {
        using var host = World(out var am, h => h.Runtime.Prefs.SetString("BackgroundSourceClip", "Sounds/level"));
        host.StepSeconds(2.5f);
        am.fadeOut(am.BackgroundSource, 1f, 0f);
        host.StepSeconds(1.2f);
        // A fade down to 0 ends by stopping the source, not just by making it silent.
        Assert.False(am.BackgroundSource!.isPlaying);
    }

    [Fact]
    public void FadeOutOfSilentSourceStartsNothingButStopsRunningFades()
    {
        using var host = World(out var am, h => h.Runtime.Prefs.SetString("BackgroundSourceClip", "Sounds/level"));
        var music = am.BackgroundSource!;
        // Five steps leave the fade-in unfinished. Calling fadeOut on another, idle source still
        // cancels it, so the music must hold this exact volume for the next second.
        host.Step(5);
        var halfway = music.volume;
        var idle = new GameObject("Idle").AddComponent<AudioSource>();
        am.fadeOut(idle, 1f, 0f);
        host.StepSeconds(1f);
        Assert.Equal(halfway, music.volume);
        Assert.False(idle.isPlaying);
    }

    [Fact]
    public void ChannelVolumeFactorLastsUntilVolumesAreReapplied()
    {
        using var host = World(out var am, h => h.Runtime.Prefs.SetFloat("SoundVolume", 0.8f));
        // The channel volume is the stored 0.8 times the factor 0.5, which is 0.4. The name works
        // with folder and extension here and as plain "found" in other tests. The factor is not
        // remembered, so UpdateVolumes brings the channel back to 0.8.
        am.PlaySpecificSound("Sounds/found.wav", 1, 0.5f, false);
        var ch = am.SpecificSource[1]!;
        Assert.Equal(0.4f, ch.volume, 4);
        Assert.Equal("found", ch.clip!.name);
        am.UpdateVolumes(false);
        Assert.Equal(0.8f, ch.volume, 4);
    }

    [Fact]
    public void MissingChannelSoundCreatesTheChannelButKeepsItsClip()
    {
        using var host = World(out var am);
        am.PlaySpecificSound("found", 0, 1f, true);
        var ch = am.SpecificSource[0]!;
        // The clip is not found, so nothing on the channel changes: it keeps the old clip and even
        // loop, although false is passed. On the unused channel 1 the source is still created,
        // without a clip.
        am.PlaySpecificSound("nothing", 0, 1f, false);
        Assert.Equal("found", ch.clip!.name);
        Assert.True(ch.loop);
        am.PlaySpecificSound("nothing", 1, 1f, false);
        Assert.True(am.SpecificSource[1]);
        Assert.Null(am.SpecificSource[1]!.clip);
    }

    [Fact]
    public void StoppingAChannelResetsLoopAndVolume()
    {
        using var host = World(out var am);
        // Channel 1 has no source yet, and stopping it must simply do nothing.
        am.StopSpecificSound(1);
        am.PlaySpecificSound("found", 1, 0.3f, true);
        am.StopSpecificSound(1);
        var ch = am.SpecificSource[1]!;
        Assert.False(ch.isPlaying);
        Assert.False(ch.loop);
        // The factor of 0.3 is gone after the stop, so the next sound on this channel does not
        // inherit it.
        Assert.Equal(1f, ch.volume);
    }

    [Fact]
    public void MenuButtonPlaysItsClip()
    {
        using var host = World(out var am);
        am.PlayMenuButton();
        // The history records clip names, so this shows which source was played.
        Assert.Equal("click", host.Runtime.Audio.History.Last());
    }
}
