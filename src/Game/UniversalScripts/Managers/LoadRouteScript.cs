using System.Globalization;
using Engine;

namespace Game;

/// <summary>A route button of the developer overlay: named after a route step or a location, it jumps there, optionally with a chosen pass.</summary>
public class LoadRouteScript : Component
{
    /// <summary>Jumps to the step or location this button is named after.</summary>
    public void OpenRouteLocation()
    {
        var app = AppController.Instance;
        if (!app) return;
        var target = name;
        var isStep = app!.hasRoute && app.GetRouteIndexByStep(target) >= 0;
        // The pass is stored for the location the jump leads to.
        var location = isStep ? app.route[app.GetRouteIndexByStep(target)].location : target;

        var field = DebugManager.Instance ? DebugManager.Instance!.passIndexInput : null;
        if (field && field!.text.Length > 0)
        {
            if (!int.TryParse(field.text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var pass))
            {
                TavUtils.TavDebugWarning("LoadRouteScript : pass \"" + field.text + "\" is no number");
                return;
            }
            PlayerPrefs.SetInt("FindGame" + location, pass - 1);
            field.text = "";
            if (field.textComponent) field.textComponent!.text = "";
            PlayerPrefs.Save();
        }

        if (isStep)
        {
            app.CurrentStep = target;
            app.MoveToLevel(0, false, app.GetLocationOnRoute(true));
        }
        // A location button, with or without a route, opens the location and leaves the route where it is.
        else app.MoveToLevel(app.GetIndexByLevelName(target) + 1, false, target);
    }
}
