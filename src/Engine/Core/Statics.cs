namespace Engine;

/// <summary>The world's clock, advanced only by frame steps.</summary>
public static class Time
{
    /// <summary>Length of the current frame step in seconds.</summary>
    public static float deltaTime => Runtime.Current.DeltaTime;
    /// <summary>Frame length eased over recent steps, for smooth motion.</summary>
    public static float smoothDeltaTime => Runtime.Current.SmoothDeltaTime;
    /// <summary>Same as deltaTime: the world has no time scale.</summary>
    public static float unscaledDeltaTime => Runtime.Current.DeltaTime;
    /// <summary>Seconds since the world started, advanced by frame steps.</summary>
    public static float time => Runtime.Current.Time;
    /// <summary>The same clock at full precision, for comparing due times that routines' waits also use.</summary>
    public static double timeAsDouble => Runtime.Current.Clock;
    /// <summary>The step clock too, not the wall clock, so tests stay repeatable.</summary>
    public static float realtimeSinceStartup => Runtime.Current.Time;
    /// <summary>Same as time: the world has no time scale.</summary>
    public static float unscaledTime => Runtime.Current.Time;
    /// <summary>Number of frames stepped since the world started.</summary>
    public static int frameCount => Runtime.Current.FrameCount;
}

/// <summary>The one seedable random source.</summary>
public static class Rng
{
    /// <summary>Reseeds the random source, making the following draws repeatable.</summary>
    public static void InitState(int seed) => Runtime.Current.Seed(seed);

    /// <summary>An int in [min, max): the upper bound is exclusive.</summary>
    public static int Range(int min, int max) => max <= min ? min : Runtime.Current.Random.Next(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float Range(float min, float max) => min + (max - min) * value;

    /// <summary>A float in [0, 1].</summary>
    public static float value => (float)Runtime.Current.Random.NextDouble();
}

/// <summary>Application facts and requests.</summary>
public static class Application
{
    /// <summary>Frames per second the desktop host paces itself to (45 by default).</summary>
    public static int targetFrameRate { get => Runtime.Current.TargetFrameRate; set => Runtime.Current.TargetFrameRate = value; }
    /// <summary>False while the window has lost focus.</summary>
    public static bool isFocused => Runtime.Current.IsFocused;
    /// <summary>True for a debug build of the game.</summary>
    public static bool isDebugBuild => Runtime.Current.Device.IsDebugBuild;
    /// <summary>The game's version string.</summary>
    public static string version => Runtime.Current.Device.AppVersion;
    /// <summary>The game's reverse-domain identifier.</summary>
    public static string identifier => Runtime.Current.Device.AppIdentifier;
    /// <summary>The language the device reports.</summary>
    public static SystemLanguage systemLanguage => Runtime.Current.Device.SystemLanguage;
    /// <summary>Whether the network is reachable, as the device last saw it.</summary>
    public static NetworkReachability internetReachability => Runtime.Current.Device.Reachability;
    /// <summary>The game's data folder for saves and cached files.</summary>
    public static string persistentDataPath => Runtime.Current.Device.DataFolder;
    /// <summary>Always LinuxPlayer: the desktop build runs on Linux.</summary>
    public static RuntimePlatform platform => RuntimePlatform.LinuxPlayer;
    /// <summary>Asks the host to end the program after the current frame.</summary>
    public static void Quit() => Runtime.Current.RequestQuit();
    /// <summary>Opens a link in the system browser.</summary>
    public static bool OpenURL(string url) => Runtime.Current.Device.OpenUrl(url);

    /// <summary>Every log line: message, stack trace and kind.</summary>
    public static event Action<string, string, LogType> logMessageReceived
    {
        add => Runtime.Current.Log.MessageReceived += value;
        remove => Runtime.Current.Log.MessageReceived -= value;
    }
}

/// <summary>Platforms the game can tell apart.</summary>
public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Languages the device may report.</summary>
public enum SystemLanguage
{
    Unknown, English, Russian, German, Spanish, Italian, French, ChineseSimplified, ChineseTraditional, Chinese,
    Korean, Japanese, Dutch, Portuguese, Polish, Turkish, Swedish, Ukrainian
}

/// <summary>The screen the game draws on.</summary>
public static class Screen
{
    /// <summary>Screen width in pixels.</summary>
    public static int width => Runtime.Current.Device.ScreenWidth;
    /// <summary>Screen height in pixels.</summary>
    public static int height => Runtime.Current.Device.ScreenHeight;

    /// <summary>Dots per inch; never 0.</summary>
    public static float dpi => Runtime.Current.Device.Dpi;

    /// <summary>Whether the window covers the whole screen; the host applies a change between frames.</summary>
    public static bool fullScreen { get => Runtime.Current.Device.FullScreen; set => Runtime.Current.Device.FullScreen = value; }
}

/// <summary>Hardware facts.</summary>
public static class SystemInfo
{
    /// <summary>Installed memory in megabytes.</summary>
    public static int systemMemorySize => Runtime.Current.Device.MemoryMB;
    /// <summary>A stable hashed id for this machine (32 hex digits).</summary>
    public static string deviceUniqueIdentifier => Runtime.Current.Device.DeviceId;
    /// <summary>A short name for the kind of device.</summary>
    public static string deviceModel => Runtime.Current.Device.Model;
    /// <summary>The operating system's name and version.</summary>
    public static string operatingSystem => Environment.OSVersion.ToString();
}

/// <summary>The system clipboard (text).</summary>
public static class Clipboard
{
    /// <summary>Text on the system clipboard; setting it replaces the clipboard.</summary>
    public static string text { get => Runtime.Current.Device.ClipboardText; set => Runtime.Current.Device.ClipboardText = value; }
}

/// <summary>The engine log; components may listen through Application.logMessageReceived.</summary>
public static class Debug
{
    /// <summary>Writes an info line to the engine log.</summary>
    public static void Log(object? message) => Runtime.Current.Log.Write(LogType.Log, message?.ToString() ?? "null");
    /// <summary>Writes a warning line to the engine log.</summary>
    public static void LogWarning(object? message) => Runtime.Current.Log.Write(LogType.Warning, message?.ToString() ?? "null");
    /// <summary>Writes an error line, with the current stack, to the engine log.</summary>
    public static void LogError(object? message) => Runtime.Current.Log.Write(LogType.Error, message?.ToString() ?? "null");
    /// <summary>Writes an exception with its stack to the engine log.</summary>
    public static void LogException(Exception e) => Runtime.Current.Log.Exception(e, null);
}

/// <summary>Kinds of log line.</summary>
public enum LogType { Error, Assert, Warning, Log, Exception }

/// <summary>The key-value preference store.</summary>
public static class PlayerPrefs
{
    private static PrefStore S => Runtime.Current.Prefs;
    /// <summary>True when the store holds the key.</summary>
    public static bool HasKey(string key) => S.HasKey(key);
    /// <summary>Removes the key; saved on the next Save.</summary>
    public static void DeleteKey(string key) => S.DeleteKey(key);
    /// <summary>Removes every key; saved on the next Save.</summary>
    public static void DeleteAll() => S.DeleteAll();
    /// <summary>Writes the store to its file (temp file, then rename).</summary>
    public static void Save() => S.Save();
    /// <summary>The int stored under the key, or the default when missing or of another type.</summary>
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    /// <summary>The float stored under the key, or the default when missing or of another type.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    /// <summary>The string stored under the key, or the default when missing or of another type.</summary>
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    /// <summary>Stores an int under the key (in memory until Save).</summary>
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    /// <summary>Stores a float under the key (in memory until Save).</summary>
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    /// <summary>Stores a string under the key (in memory until Save).</summary>
    public static void SetString(string key, string value) => S.SetString(key, value);
}

/// <summary>Resources read by path without extension from the content folder.</summary>
public static class Resources
{
    /// <summary>The resource at a content path without extension, or null when it is missing.</summary>
    public static T? Load<T>(string path) where T : class => Runtime.Current.ResourcesStore.Load<T>(path);
    /// <summary>True when a resource exists at the content path.</summary>
    public static bool Exists(string path) => Runtime.Current.ResourcesStore.Exists(path);
    /// <summary>Nothing to unload here; returns an operation already done.</summary>
    public static AsyncOperation UnloadUnusedAssets() => AsyncOperation.Done();
}
