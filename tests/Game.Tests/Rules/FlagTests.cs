/*
 * Checks the two kinds of rule flags: those held in the GamePlayManager's memory and persistent
 * ones kept as strings in PlayerPrefs. Both are read through isFlag and cleared by ClearFlag, so
 * the tests also look at the flags dictionary and the store to see where a value lives.
 */
using Engine;

namespace Game.Tests.Rules;

public class FlagTests
{
    [Fact]
    public void InMemoryFlagsSetAndClear()
    {
        using var w = RulesWorld.Start();
        Assert.False(w.Gm.isFlag("door"));
        w.Gm.SetFlag("door");
        Assert.True(w.Gm.isFlag("door"));
        Assert.False(PlayerPrefs.HasKey("door"));
        w.Gm.ClearFlag("door");
        Assert.False(w.Gm.isFlag("door"));
        // Clearing keeps the key in the dictionary, so its presence alone does not mean that the
        // flag is set.
        Assert.True(w.Gm.flags.ContainsKey("door"));
    }

    [Fact]
    public void PersistentFlagsLiveInTheStoreUnderTheirTag()
    {
        using var w = RulesWorld.Start();
        w.Gm.SetPersistentFlag("bridgeBuilt");
        Assert.Equal("yes", PlayerPrefs.GetString("bridgeBuilt"));
        Assert.True(w.Gm.isFlag("bridgeBuilt"));
        Assert.False(w.Gm.flags.ContainsKey("bridgeBuilt"));
        // Only the stored text decides: "yes" counts as set and "no" does not.
        PlayerPrefs.SetString("other", "no");
        Assert.False(w.Gm.isFlag("other"));
    }

    [Fact]
    public void ClearingAFlagClearsItsStoredCopyToo()
    {
        using var w = RulesWorld.Start();
        w.Gm.SetPersistentFlag("gate");
        w.Gm.SetFlag("gate");
        w.Gm.ClearFlag("gate");
        Assert.False(w.Gm.isFlag("gate"));
        // The key stays in the store with an empty text; "missing" would come back if it had been
        // deleted.
        Assert.Equal("", PlayerPrefs.GetString("gate", "missing"));
        // Set again after the clear, the persistent flag is seen.
        w.Gm.SetPersistentFlag("gate");
        Assert.True(w.Gm.isFlag("gate"));
    }

    [Fact]
    public void PersistentFlagsLastIntoANewRunAndInMemoryOnesDoNot()
    {
        // A file name of its own keeps parallel or earlier runs from sharing flags.
        var prefs = Path.Combine(Path.GetTempPath(), "rules-flags-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // The first world is disposed before the second opens the same file, as two separate
            // runs would.
            using (var w = RulesWorld.Start(prefsFile: prefs, sceneRules: RulesWorld.Rules(
                       "<rule event=\"tapped\" item=\"a\"><action type=\"setpersistentflag\" actor=\"kept\"/><action type=\"setflag\" actor=\"lost\"/>" +
                       "<action type=\"setpersistentflag\" actor=\"cleared\"/><action type=\"clearflag\" actor=\"cleared\" delay=\"0.1\"/></rule>")))
            {
                w.Raise(Rule.EventType.ET_tapped, "a");
                // Long enough for the clearflag delayed by 0.1 s, so the save below stores the
                // cleared state.
                w.Host.StepSeconds(0.3f);
                Assert.True(w.Gm.isFlag("kept") && w.Gm.isFlag("lost"));
                PlayerPrefs.Save();
            }
            using var next = RulesWorld.Start(prefsFile: prefs);
            Assert.True(next.Gm.isFlag("kept"));
            Assert.False(next.Gm.isFlag("lost"));
            Assert.False(next.Gm.isFlag("cleared"));
        }
        finally { File.Delete(prefs); }
    }

    [Fact]
    public void InMemoryFlagsLastAcrossScenesOfOneRun()
    {
        using var w = RulesWorld.Start();
        w.Gm.SetFlag("met");
        w.Host.Runtime.Scenes.LoadNow(3);
        w.Host.Step();
        // The same manager lives on through the scene change, and its flags with it.
        Assert.Same(w.Gm, GamePlayManager.Instance);
        Assert.True(w.Gm.isFlag("met"));
    }
}
