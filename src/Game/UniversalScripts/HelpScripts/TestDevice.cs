using Engine;

namespace Game;

/// <summary>The test-device decision: the device id against the remote list "ADsTestDeviceIDs", stored as "TD".</summary>
public static class TestDevice
{
    /// <summary>True for an id of exactly 32 hexadecimal digits.</summary>
    public static bool IsWellFormedId(string? id)
        => id is { Length: 32 } && id.All(Uri.IsHexDigit);

    /// <summary>Whether the id equals one of the trimmed entries of a comma list (letter case ignored); an empty or malformed id matches nothing.</summary>
    public static bool IsListed(string? deviceId, string? list)
    {
        if (!IsWellFormedId(deviceId)) return false;
        return HelpFunctions.SplitList(list, ',').Any(e => string.Equals(e, deviceId, StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>Decides "TD" from this run's remote list (decided again on every start, never kept from an earlier run).</summary>
    public static bool Decide(TAGsManager tags)
    {
        var id = SystemInfo.deviceUniqueIdentifier;
        // The id is personal data: it reaches the log only in debug builds.
        if (Application.isDebugBuild) Debug.LogWarning("Android MD5 ID = " + id);
        var listed = IsListed(id, tags.getTAGsValue(TAGsManager.feature_ADsTestDeviceIDs));
        PlayerPrefs.SetInt("TD", listed ? 1 : 0);
        return listed;
    }

    /// <summary>The stored decision of this run.</summary>
    public static bool IsTestDevice => PlayerPrefs.GetInt("TD", 0) == 1;
}
