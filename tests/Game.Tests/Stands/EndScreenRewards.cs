using System.Numerics;
using Engine;

namespace Game.Tests.Stands;

/// <summary>What a player does on an end screen whose stands paid: walks through the teaching and opens every lootbox.</summary>
public static class EndScreenRewards
{
    /// <summary>Taps through the teaching and the reveal until the end screen's rewards are done (a Replay or Next pressed meanwhile then runs).</summary>
    public static void Collect(HeadlessHost host)
    {
        host.Step(2);
        for (var i = 0; i < 200 && EndScreenController.Instance is { lootboxFinished: false } screen && screen; i++)
        {
            if (screen.lootboxReadyToSkip) host.PressKey(KeyCode.Return);
            else host.Tap(new Vector2(5, 5));
            host.StepSeconds(0.4f);
        }
        host.StepSeconds(0.6f);
    }
}
