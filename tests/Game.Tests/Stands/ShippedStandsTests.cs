/*
 * Plays one long scenario in which each step relies on the state left by the one before. Run owns
 * the world and gives two kinds of assertion: Step advances frames until a condition holds, while
 * Check tests it at once. WinGarden presses the listed objects until the end screen opens; the
 * test then follows payment, teaching, reveal and Next back to the map. PlayerPrefs and tavPlayer
 * carry the paid mark and the hint count across that change of scene.
 */
using Engine;
using Game.Tests.AppCore;

namespace Game.Tests.Stands;

/// <summary>The shipped Garden won for the first time: its stands pay, the reveal opens the lootboxes, Next waits for it; the map's stands panel shows the collection.</summary>
public class ShippedStandsTests
{
    private sealed class Run : IDisposable
    {
        public readonly AppWorld W = new(createController: false);
        public HeadlessHost Host => W.Host;

        /// <summary>
        /// The world is told not to create a controller, yet the test uses AppController.Instance
        /// right after construction, so it must exist once Configure has run.
        /// </summary>
        public Run() => Boot.Configure(Host.Runtime);

        public void Step(string name, Func<bool> done, float seconds = 5f)
        {
            // Seconds become a frame limit at 45 frames each: the default 5 gives 225 frames, and
            // 12 gives 540. The wait ends as soon as the condition holds.
            if (!Host.StepUntil(done, (int)(seconds * 45)))
                throw new Xunit.Sdk.XunitException($"step '{name}' not done by frame {Time.frameCount}");
        }

        public void Check(string name, bool ok, string detail = "")
        {
            if (!ok) throw new Xunit.Sdk.XunitException($"step '{name}' failed at frame {Time.frameCount} {detail}");
        }

        public void Dispose() => W.Dispose();
    }

    /// <summary>
    /// Inactive objects are searched too, since stands may sit in a closed panel. Single throws
    /// when no stand or more than one has the name.
    /// </summary>
    private static StandItemController Stand(string name) => GameObject.FindObjectsOfType<StandItemController>(true).Single(s => s.gameObject.name == name);

    private static void WinGarden(Run run)
    {
        run.Host.Runtime.Scenes.LoadNow(2);
        // The trailing "&& m" uses the object's own truth test, so an instance that has been
        // destroyed does not count as ready.
        run.Step("open the Garden", () => GameLogicFind.Instance is { logicInitialized: true } m && m);
        run.Host.Step(3);
        var mode = GameLogicFind.Instance!;
        for (var presses = 0; !mode.isNullItems; presses++)
        {
            // Bounds the loop so that an object that can't be found fails the test instead of
            // hanging it. Turns spent waiting count as well, because continue still runs
            // presses++.
            run.Check("find every listed object", presses < 80);
            var item = mode.activeItems.FirstOrDefault(o => o && o.activeInHierarchy && o.GetComponent<PickItem>()!.type == GameSettings.ItemType.active);
            // No listed object can be pressed at this moment though the list is not finished, so
            // time passes and the list is read again.
            if (item is null) { run.Host.StepSeconds(0.5f); continue; }
            item.GetComponent<Button>()!.Press();
            run.Host.StepSeconds(0.4f);
        }
        run.Step("the end screen opens", () => EndScreenController.Instance is { } s && s && s.gameObject.activeInHierarchy, 8f);
    }

    [Fact]
    public void TheFirstGardenWinPaysItsStandsRevealsTheLootboxesAndThenRunsNext()
    {
        using var run = new Run();
        // A player who has spent the first start's unlimited hints.
        PlayerPrefs.SetInt("PreviewHint", 3);
        // With the field at -1 the next read of FeaturePreviewHint takes the stored 3, so this
        // must come after the SetInt and before hintsBefore is read.
        AppController.Instance!.tavPlayer!.featurePreviewHint = -1;
        var hintsBefore = AppController.Instance.tavPlayer.FeaturePreviewHint;
        WinGarden(run);
        var screen = EndScreenController.Instance!;
        var first = Stand("StandGardenFirst");
        // The stand's object name is its key in PlayerPrefs, and the value 1 marks it as paid.
        run.Step("the first-pass stand pays", () => PlayerPrefs.GetInt("StandGardenFirst", 0) == 1);
        run.Check("only the Garden's row shows", GameObject.Find("EndScreen/Panel/StandInLinePanel/ViewportPanel/ContentPanel/GardenRow") is not null
            && GameObject.Find("EndScreen/Panel/StandInLinePanel/ViewportPanel/ContentPanel/HarborRow") is null);
        // At least 2 more, not exactly 2, because other stands may pay hints for the same win.
        run.Check("its hints are granted at once", AppController.Instance.tavPlayer.FeaturePreviewHint >= hintsBefore + 2,
            hintsBefore + " -> " + AppController.Instance.tavPlayer.FeaturePreviewHint);
        // While the box waits, the animation stands in for the stand's own Image, which is
        // disabled. The reveal swaps them back, as checked further down.
        run.Check("the gold lootbox waits on the stand", first.goldLootboxLockedAnimation!.activeSelf && !first.GetComponent<Image>()!.enabled);
        run.Check("its particle shows", first.Particle!.activeSelf);
        run.Check("the lootbox is queued", screen.lootboxes.Count >= 1 && screen.lootboxes[0].LootboxID == "StandGardenFirst" && !screen.lootboxFinished);

        run.Step("the teaching starts by itself on the first end screen", () => KeyInputManager.Instance!.currentActiveDialog?.name == "InfoPanel", 12f);
        // The teaching is over when its key appears in PlayerPrefs. Each tap is followed by half a
        // second for the next bubble, and twelve taps are the limit.
        for (var taps = 0; !PlayerPrefs.HasKey("endscreenInfoPanelShown"); taps++)
        {
            run.Check("the teaching ends", taps < 12);
            run.Host.Tap(new System.Numerics.Vector2(5, 5));
            run.Host.StepSeconds(0.5f);
        }
        run.Host.StepSeconds(0.6f);

        GameObject.Find("EndScreen/Panel/Next")!.GetComponent<Button>()!.Press();
        // The press is remembered in delayNext, not dropped: the scene stays Garden now, and the
        // same press leads to MainMenu after the last box without a second one.
        run.Check("Next waits for the reveal", GameButtonsPanel.Instance!.delayNext && SceneManager.GetActiveScene().name == "Garden");
        run.Host.Tap(new System.Numerics.Vector2(5, 5));
        run.Step("a tap opens the reveal", () => KeyInputManager.Instance!.currentActiveDialog?.name == "LootboxPanel");
        run.Check("the gold box opens", GameObject.Find("LootboxPanel/RevealBox/GoldBox")!.GetComponent<Animator>()!.Received.Contains("animateLootbox"));
        run.Check("the title names the feat", GameObject.Find("LootboxPanel/RevealBox/LootboxTitle")!.GetComponent<Text>()!.text == "Congratulations");
        run.Step("the awards show", () => screen.lootboxReadyToSkip, 3f);
        var award1 = GameObject.Find("LootboxPanel/RevealBox/Award1")!;
        run.Check("the artefact is shown", award1.transform.Find("Picture")!.GetComponent<Image>()!.sprite?.name == "vase"
            && award1.transform.Find("Caption")!.GetComponent<Text>()!.text == "Reward");
        run.Check("the hints are named", GameObject.Find("LootboxPanel/RevealBox/Award2/Caption")!.GetComponent<Text>()!.text == "Earned 2 Preview Hints");
        run.Check("the stand shows its artefact again", first.GetComponent<Image>()!.enabled && !first.goldLootboxLockedAnimation.activeSelf
            && first.GetComponent<Image>()!.sprite?.name == "vase");

        // Counting starts at 1 because the first box is already open. With two boxes queued the
        // loop may turn twice; a third turn fails, since the reveal would have outlasted its
        // queue.
        for (var boxes = 1; !screen.lootboxFinished; boxes++)
        {
            run.Check("every lootbox is revealed", boxes <= screen.lootboxes.Count);
            run.Step("lootbox " + boxes + " ready", () => screen.lootboxReadyToSkip, 3f);
            run.Host.PressKey(KeyCode.Return);
            run.Host.Step(2);
        }
        run.Step("Next runs after the reveal closes", () => SceneManager.GetActiveScene().name == "MainMenu", 4f);

        // Both values are taken before the stands panel opens, so a second payment by the menu's
        // copy of the stand would show as a difference.
        var given = PlayerPrefs.GetInt("StandGardenFirst");
        var hints = AppController.Instance.tavPlayer.FeaturePreviewHint;
        run.Host.Step(5);
        Game.Tests.Menu.TitleMenu.Dismiss(run.Host);
        GameObject.Find("MenuCanvas/StandsButton")!.GetComponent<Button>()!.Press();
        run.Host.StepSeconds(0.6f);
        var menuFirst = Stand("StandGardenFirst");
        run.Check("the map's collection shows the vase", menuFirst.gameObject.activeInHierarchy && menuFirst.GetComponent<Image>()!.sprite?.name == "vase");
        run.Check("the menu's stand is earned without a second reward", menuFirst.completed && !menuFirst.goldLootboxLockedAnimation!.activeSelf
            && PlayerPrefs.GetInt("StandGardenFirst") == given && AppController.Instance.tavPlayer.FeaturePreviewHint == hints);
        run.Check("the Harbor's stands stay locked", Stand("StandHarborFirst").locked);
    }
}
