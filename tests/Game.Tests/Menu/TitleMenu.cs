using Engine;

namespace Game.Tests.Menu;

/// <summary>The title menu that covers the map on the first visit of a run.</summary>
public static class TitleMenu
{
    /// <summary>Taps its map button, as a player who wants the map does, lets it close and skips through a route script it gave way to.</summary>
    public static void Dismiss(HeadlessHost host)
    {
        var map = GameObject.Find("DialogCanvas/TitleMenu/TitleMap");
        if (map is null) return;
        host.Tap(map);
        host.Step(30);
        for (var i = 0; i < 40 && AppController.Instance is { prescriptInProgress: true }; i++)
        {
            host.PressKey(KeyCode.Escape);
            host.Step(20);
        }
        host.Step(30);
    }
}
