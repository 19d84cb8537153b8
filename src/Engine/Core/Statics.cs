namespace Engine;

/// <summary>The world's clock, advanced only by frame steps.</summary>
public static class Time
{
    public static float deltaTime => Runtime.Current.DeltaTime;
    public static float smoothDeltaTime => Runtime.Current.SmoothDeltaTime;
    public static float unscaledDeltaTime => Runtime.Current.DeltaTime;
    public static float time => Runtime.Current.Time;
    public static float realtimeSinceStartup => Runtime.Current.Time;
    public static float unscaledTime => Runtime.Current.Time;
    public static int frameCount => Runtime.Current.FrameCount;
}

/// <summary>The one seedable random source.</summary>
public static class Rng
{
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
    public static int targetFrameRate { get => Runtime.Current.TargetFrameRate; set => Runtime.Current.TargetFrameRate = value; }
    public static bool isFocused => Runtime.Current.IsFocused;
    public static bool isDebugBuild => Runtime.Current.Device.IsDebugBuild;
    public static string version => Runtime.Current.Device.AppVersion;
    public static string identifier => Runtime.Current.Device.AppIdentifier;
    public static SystemLanguage systemLanguage => Runtime.Current.Device.SystemLanguage;
    public static NetworkReachability internetReachability => Runtime.Current.Device.Reachability;
    public static string persistentDataPath => Runtime.Current.Device.DataFolder;
    public static RuntimePlatform platform => RuntimePlatform.LinuxPlayer;
    public static void Quit() => Runtime.Current.RequestQuit();
    public static void OpenURL(string url) => Runtime.Current.Device.OpenUrl(url);

    /// <summary>Every log line: message, stack trace and kind.</summary>
    public static event Action<string, string, LogType> logMessageReceived
    {
        add => Runtime.Current.Log.MessageReceived += value;
        remove => Runtime.Current.Log.MessageReceived -= value;
    }
}

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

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
    public static int width => Runtime.Current.Device.ScreenWidth;
    public static int height => Runtime.Current.Device.ScreenHeight;

    /// <summary>Dots per inch; never 0.</summary>
    public static float dpi => Runtime.Current.Device.Dpi;

    public static bool fullScreen { get => Runtime.Current.Device.FullScreen; set => Runtime.Current.Device.FullScreen = value; }
}

/// <summary>Hardware facts.</summary>
public static class SystemInfo
{
    public static int systemMemorySize => Runtime.Current.Device.MemoryMB;
    public static string deviceUniqueIdentifier => Runtime.Current.Device.DeviceId;
    public static string deviceModel => Runtime.Current.Device.Model;
    public static string operatingSystem => Environment.OSVersion.ToString();
}

/// <summary>The system clipboard (text).</summary>
public static class Clipboard
{
    public static string text { get => Runtime.Current.Device.ClipboardText; set => Runtime.Current.Device.ClipboardText = value; }
}

/// <summary>The engine log; components may listen through Application.logMessageReceived.</summary>
public static class Debug
{
    public static void Log(object? message) => Runtime.Current.Log.Write(LogType.Log, message?.ToString() ?? "null");
    public static void LogWarning(object? message) => Runtime.Current.Log.Write(LogType.Warning, message?.ToString() ?? "null");
    public static void LogError(object? message) => Runtime.Current.Log.Write(LogType.Error, message?.ToString() ?? "null");
    public static void LogException(Exception e) => Runtime.Current.Log.Exception(e, null);
}

public enum LogType { Error, Assert, Warning, Log, Exception }

/// <summary>The key-value preference store.</summary>
public static class PlayerPrefs
{
    private static PrefStore S => Runtime.Current.Prefs;
    public static bool HasKey(string key) => S.HasKey(key);
    public static void DeleteKey(string key) => S.DeleteKey(key);
    public static void DeleteAll() => S.DeleteAll();
    public static void Save() => S.Save();
    public static int GetInt(string key, int defaultValue = 0) => S.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => S.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => S.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => S.SetInt(key, value);
    public static void SetFloat(string key, float value) => S.SetFloat(key, value);
    public static void SetString(string key, string value) => S.SetString(key, value);
}

/// <summary>Resources read by path without extension from the content folder.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Runtime.Current.ResourcesStore.Load<T>(path);
    public static bool Exists(string path) => Runtime.Current.ResourcesStore.Exists(path);
    public static AsyncOperation UnloadUnusedAssets() => AsyncOperation.Done();
}
