namespace Game;

/// <summary>The lootbox reveal of the end screen, which comes with the reward stands.</summary>
public interface ILootboxReveal
{
    /// <summary>Opens the reveal overlay and shows the first waiting lootbox.</summary>
    void StartReveal(EndScreenController screen);

    /// <summary>Shows the next lootbox, or after the last one closes the overlay and calls <see cref="EndScreenController.FinishLootboxes"/>.</summary>
    void NextLootboxOrClosePanel(EndScreenController screen);
}
