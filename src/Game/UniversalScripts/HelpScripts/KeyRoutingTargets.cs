using Engine;

namespace Game;

// What the key router calls on screens built elsewhere. Each screen's component implements its interface;
// the router finds it on the current dialog or in the scene, and does nothing while none exists.

/// <summary>The live cinematic-script player: skip to its next keypoint.</summary>
public interface IKeypointSkipTarget { void MoveToNextKeypoint(); }

/// <summary>The pre-menu screen: go on to the next scene.</summary>
public interface IPremenuTarget { void StartLoadNextScene(); }

/// <summary>The story screen of the pre-menu or the loading screen.</summary>
public interface IStorySkipTarget { void SkipStory(); }

/// <summary>The in-level button panel.</summary>
public interface ILevelPanelTarget
{
    void Menu();
    void OpenMainMenu();
    void HintButton();
    void OnButtonClickScope();
    /// <summary>The panel's bar is sliding.</summary>
    bool IsBarMoving { get; }
    /// <summary>The menu drawer is open.</summary>
    bool IsMenuDrawerOpen { get; }
}

/// <summary>The zoom tutorial dialog "ZoomInfo".</summary>
public interface IZoomInfoTarget
{
    /// <summary>Its next button is shown and enabled.</summary>
    bool CanNext { get; }
    /// <summary>Its close button is shown and enabled.</summary>
    bool CanClose { get; }
    void NextButton();
    void CloseButton();
}

/// <summary>The teaching bubbles "InfoPanel".</summary>
public interface IInfoPanelTarget { void NextBubble(); }

/// <summary>The end screen and its lootbox panel.</summary>
public interface IEndScreenTarget
{
    void NextLootboxOrClosePanel();
    /// <summary>The end screen's lootboxes are all handed out.</summary>
    bool LootboxesFinished { get; }
}

/// <summary>The start promotion panel "LaunchCrossPromoPanel".</summary>
public interface ILaunchPromoTarget { void ContinueButton(); }

/// <summary>The last promotion dialog "LastDialog".</summary>
public interface ILastDialogTarget
{
    void CloseButton();
    void DownloadButton();
}

/// <summary>The close button of the promotion gallery "NewCrossPromoPanel".</summary>
public interface ICrossPromoCloseTarget { void PressCloseButton(); }

/// <summary>The main-menu holder on "DialogCanvas".</summary>
public interface IMainMenuHolderTarget
{
    /// <summary>The exit confirmation panel, if the menu has one.</summary>
    GameObject? ConfirmExitPanel { get; }
}

/// <summary>The group panel "BunchPanel" of the map.</summary>
public interface IBunchPanelTarget { void CloseBunch(); }

/// <summary>The main-menu buttons.</summary>
public interface IMenuButtonsTarget
{
    void PlayButton();
    void ClearStoredProgress(GameObject dialog);
    void ExitButton();
}

/// <summary>The rate-the-game dialog "RateDialog".</summary>
public interface IRateDialogTarget { void Rate(); }
