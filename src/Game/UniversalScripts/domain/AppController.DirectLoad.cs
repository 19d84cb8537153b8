using System.Collections;
using Engine;

namespace Game;

// The loading screen's own road to its target: a load by build index that skips the loading-screen choice.
public partial class AppController
{
    /// <summary>
    /// Loads a scene by build index for the loading screen (its script or story leading on). Refused, like MoveToLevel,
    /// while a scene change runs; while it runs MoveToLevel refuses in turn. Null when refused.
    /// </summary>
    public AsyncOperation? LoadSceneDirect(int index)
    {
        if (loadSceneInProgress && !LoadLost()) return null;
        if (index < 0 || index >= SceneManager.sceneCountInBuildSettings)
        {
            TavUtils.TavDebugError("AppCtrl: no scene " + index + " to load");
            return null;
        }
        if (!isActiveAndEnabled)
        {
            TavUtils.TavDebugError("AppCtrl: cannot load scene " + index + ": the controller is not active");
            return null;
        }
        SceneRules?.StopPendingActions();
        loadSceneInProgress = true;
        var op = SceneManager.LoadSceneAsync(index);
        loadRoutine = StartCoroutine(FollowDirectLoad(op));
        return op;
    }

    private IEnumerator FollowDirectLoad(AsyncOperation op)
    {
        while (!op.isDone) yield return null;
        loadSceneInProgress = false;
        showLoadscreen = false;
    }
}
