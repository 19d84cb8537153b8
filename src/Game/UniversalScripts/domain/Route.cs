namespace Game;

/// <summary>One route step: its id, the location played, its script and the map changes from then on.</summary>
public sealed record Route(
    string step,
    string location,
    string message,
    IReadOnlyList<string> showOnMap,
    IReadOnlyList<string> hideOnMap,
    IReadOnlyList<string> showImageOnMap,
    IReadOnlyList<string> hideImageOnMap);
