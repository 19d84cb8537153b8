namespace Engine.Services;

/// <summary>Push-notification stand-in: remembers that it was started and with which application id.</summary>
public static class PushService
{
    private static volatile string? startedWith;

    /// <summary>The application id of the last start, or null before any.</summary>
    public static string? StartedWith => startedWith;

    /// <summary>Remembers the application id the game started the service with.</summary>
    public static void Start(string applicationId) => startedWith = applicationId;

    /// <summary>Forgets the start.</summary>
    public static void Reset() => startedWith = null;
}
