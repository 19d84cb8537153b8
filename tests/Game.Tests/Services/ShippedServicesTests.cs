/*
 * Plays one long session through the game and then restarts it, checking that consent, reminders
 * and promoted pictures work side by side without holding up play. Boot builds or restarts the
 * world and loads the first scene, and Scenario wraps that world to name the step, frame and scene
 * when a check fails. Waits on game logic count frames, while waits on downloads use real time.
 * The second start shares the first one's data, so pictures must come from the cache and reminders
 * must be replaced. The steps build on each other and cannot be reordered.
 */
using Engine;
using Engine.Services;
using Game.Tests.AppCore;
using static Game.Tests.Services.ServiceSteps;

namespace Game.Tests.Services;

/// <summary>
/// The shipped game played with its own services: the ad and notification stand-ins it makes for its data
/// folder and promoted pictures from a real HTTP server on this machine.
/// </summary>
public class ShippedServicesTests : IDisposable
{
    private readonly LoopbackServer server = new();

    public void Dispose() => server.Dispose();

    private sealed class Scenario(AppWorld w)
    {
        /// <summary>
        /// The limit is in frames, for things the game loop alone brings about. A picture request
        /// would need Answered, because frames can run out before another thread has replied.
        /// </summary>
        public void Until(string step, Func<bool> condition, int frames)
            => Assert.True(w.Host.StepUntil(condition, frames), $"step \"{step}\" failed at frame {Time.frameCount} in {Active}");

        public void Answered(string step, Func<bool> condition)
            => Assert.True(w.Host.StepUntilAnswered(condition), $"step \"{step}\" failed at frame {Time.frameCount} in {Active}");

        public void Check(string step, bool condition) => Assert.True(condition, $"step \"{step}\" failed at frame {Time.frameCount} in {Active}");
    }

    private static string Active => SceneManager.GetActiveScene().name;
    private static ADsManager Ads => AppController.Instance!.ADsManager!;
    /// <summary>
    /// Gives null while the tile has no sprite, so callers use ?. and keep waiting.
    /// </summary>
    private static Sprite? Picture(GameObject tile) => tile.GetComponent<Image>()!.sprite;
    /// <summary>
    /// Searches inactive objects too, so a tile can be found while its panel is closed. A missing
    /// tile fails here at once and not as a timeout later.
    /// </summary>
    private static GameObject GalleryTile(string name)
        => GameObject.FindObjectsOfType<SetupGalleryManager>(true).Single().transform.Find("PromoStrip/" + name)!.gameObject;
    private static GameObject StartTile()
        => GameObject.FindObjectsOfType<LaunchCrossPromoManager>(true).Single().transform.Find("ScrollPanel/ScrollView/StartPromoGrid/StartLanternBay/Button")!.gameObject;

    private static AppWorld Boot(AppWorld? previous, string json)
    {
        // With a previous world the json argument goes unused: the next run works from what the
        // earlier one left in its folder.
        var w = previous?.NextRun() ?? new AppWorld(createController: false, remoteJson: json);
        // A player who has reached the third location: the map's gallery button shows.
        if (previous is null) PlayerPrefs.SetInt("MaxPlayedLevel", 3);
        // Written with its namespace because plain Boot would mean this method here.
        Game.Boot.Configure(w.Host.Runtime);
        w.Host.Runtime.Scenes.LoadNow(0);
        w.Host.Step(2);
        return w;
    }

    [Fact]
    public void TheGameGoesOnWhileConsentIsAskedRemindersAreScheduledAndPromotedPicturesAreFetchedOnceThenCached()
    {
        // The three pictures have different widths (40, 32 and 48), so a width check further down
        // also proves which picture landed on which tile.
        server.Set("gallery/lantern.png", Reply.Ok(Pictures.Png(40, 25, (10, 200, 10)), "image/png"));
        server.Set("start/lantern.jpg", Reply.Ok(Pictures.Jpeg(32, 20), "image/jpeg"));
        server.Set("gallery/third.jpg", Reply.Ok(Pictures.Jpeg(48, 30), "image/jpeg"));
        var json = RemoteJson(new[]
            {
                Record("com.hiddenroute.lanternbay", server.Url("gallery/lantern.png"), server.Url("start/lantern.jpg"), version: "2"),
                Record("com.maker.third", server.Url("gallery/third.jpg"), version: "1", nameKey: "tav_name_SM"),
            },
            ("promo_galleryGameID", "com.hiddenroute.lanternbay,com.maker.third,"));
        // The consent service takes its time, as a slow network would; everything else must not wait for it.
        AdsSdk.Current = new AdsSdk(null) { Consent = { InRegulatedRegion = true, AnswerDelaySeconds = 600f } };
        var w = Boot(null, json);
        try
        {
            var s = new Scenario(w);
            s.Check("the start panel opens", KeyInputManager.Instance!.currentActiveDialog?.name == "LaunchCrossPromoPanel");
            var startTile = StartTile();
            s.Answered("the start panel shows the downloaded start picture", () => Picture(startTile)?.texture.width == 32);
            w.Host.PressKey(KeyCode.Escape);
            s.Until("past the panel the story plays", () => w.Controller.prescriptInProgress, 45);
            w.Host.StepSeconds(2.1f);
            w.Host.PressKey(KeyCode.Escape);
            s.Until("a key skips the story to the map", () => Active == "MainMenu", 60);
            w.Host.Step(5);

            // Reads the file and not the service, which shows that the reminders reached the disk.
            var schedule = NotificationService.ReadSchedule(Path.Combine(w.Folder, "data", NotificationService.FileName));
            s.Check("one reminder per default day is written to the data folder", schedule.Count == 11);
            // This run uses the real clock, so the time left is a little under 24 hours by now.
            // The tolerance of 0.1 hours allows six minutes.
            s.Check("the first reminder says the first private text a day later",
                schedule[0].Text == "The route goes on: new objects are hidden along the way!" && schedule[0].Title == "Hidden Route"
                && Math.Abs((schedule[0].FireTime - DateTime.Now).TotalHours - 24) < 0.1);

            // The 600-second answer delay outlasts the frames played so far, so what has worked up
            // to here did so without a consent answer.
            s.Check("consent is still being asked", AdsSdk.Current!.PendingAnswers > 0 && !Ads.admobInitialized);
            s.Check("so the map offers no privacy options yet", !GameObject.FindObjectsOfType<MainMenuObjectHolder>(true).Single().privacyButton!.activeSelf);
            w.Host.PressKey(KeyCode.Return);
            s.Until("the play button's level change, asking for ads, loads the location", () => Active == "Garden", 45);
            s.Check("the ad component has not started", AdsSdk.Current.InitializeCount == 0 && AdsSdk.Current.PendingAnswers > 0);
            // Waits for the running level change to end before asking for the next one, then gives
            // the map five frames to settle.
            void BackToTheMap()
            {
                s.Until("the change has finished", () => !w.Controller.loadSceneInProgress, 100);
                w.Controller.MoveToLevel(1);
                s.Until("back on the map", () => Active == "MainMenu", 100);
                w.Host.Step(5);
            }
            // Returns how many frames a change from the map to the Garden takes. Counting starts
            // only once the map is back, so the way there is left out and both measurements begin
            // alike.
            int FramesTo(bool ads)
            {
                BackToTheMap();
                var from = Time.frameCount;
                w.Controller.MoveToLevel(2, tryToShowAds: ads);
                s.Until("the location loads", () => Active == "Garden", 100);
                return Time.frameCount - from;
            }
            var plain = FramesTo(false);
            // Frames are compared, not seconds, so the speed of the machine doesn't matter. If the
            // plain change took 30 frames, 31 with ads would fail.
            s.Check("a change asking for ads takes no longer than one that does not", FramesTo(true) <= plain);
            BackToTheMap();

            // More than one object can carry this component, so the button is picked by its
            // object's name.
            var gallery = GameObject.FindObjectsOfType<NewCrossPromoManager>(true).First(m => m.gameObject.name == "Gallery").gameObject;
            s.Check("the gallery button shows", gallery.activeInHierarchy);
            w.Host.Tap(gallery);
            s.Until("the gallery opens", () => KeyInputManager.Instance!.currentActiveDialog?.name == "NewCrossPromoPanel", 30);
            // A game the scene already knows has a tile with a fixed name, while one known only
            // from the remote file gets "Promo_" and its package name.
            var lantern = GalleryTile("PromoLanternBay");
            s.Answered("the known game's tile shows its downloaded picture", () => Picture(lantern)?.texture.width == 40);
            var third = GalleryTile("Promo_com.maker.third");
            s.Answered("the remote game's tile shows its downloaded picture", () => Picture(third)?.texture.width == 48);
            // Kept for the second start, where the same counts prove that the cache was used.
            var hits = new[] { "gallery/lantern.png", "start/lantern.jpg", "gallery/third.jpg" }.Select(server.Hits).ToArray();
            s.Check("each picture was fetched once", hits.All(h => h == 1));

            // The next start: the consent service answers at once now, and the pictures come from the cache.
            AdsSdk.Current = new AdsSdk(null) { Consent = { InRegulatedRegion = true } };
            // Overwrites w so that the finally block disposes the world now running.
            w = Boot(w, json);
            // A Scenario is tied to the world it was given, so the old one would step the earlier
            // run.
            s = new Scenario(w);
            w.Host.StepSeconds(0.6f);
            startTile = StartTile();
            s.Answered("the start picture comes from the cache", () => Picture(startTile)?.texture.width == 32);
            s.Until("with consent given the ad service starts", () => Ads.admobInitialized, 45 * 8);
            s.Check("no picture was fetched again", new[] { "gallery/lantern.png", "start/lantern.jpg", "gallery/third.jpg" }.Select(server.Hits).SequenceEqual(hits));
            w.Host.PressKey(KeyCode.Escape);
            s.Until("past the panel the title plays", () => w.Controller.prescriptInProgress, 45);
            w.Host.StepSeconds(2.1f);
            w.Host.PressKey(KeyCode.Escape);
            s.Until("a key skips the title to the map", () => Active == "MainMenu", 60);
            w.Host.Step(5);
            var title = GameObject.Find("TitleMap");
            // The title may not be there, so the tap is made only if it was found.
            if (title) w.Host.Tap(title!);
            w.Host.Step(5);
            var privacy = GameObject.FindObjectsOfType<MainMenuObjectHolder>(true).Single().privacyButton!;
            s.Check("where consent is asked, the map offers the privacy options", privacy.activeInHierarchy);
            w.Host.Tap(privacy);
            s.Until("its form is shown", () => AdsSdk.Current!.Consent.PrivacyFormsShown == 1, 45);
            // A count of 11 alone would also fit the old file. The first id must differ too, which
            // shows a new set was written in place of the old.
            s.Until("the reminders are scheduled anew, not added", () => NotificationService.ReadSchedule(Path.Combine(w.Folder, "data", NotificationService.FileName)) is { Count: 11 } again
                && again[0].Id != schedule[0].Id, 45 * 2);
        }
        finally { w.Dispose(); }
    }
}
