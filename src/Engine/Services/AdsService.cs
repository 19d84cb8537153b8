using System.Text.Json;

namespace Engine.Services;

/// <summary>Answers of a service waiting for their game time; the owner pumps them on the main loop.</summary>
public sealed class AnswerQueue
{
    private readonly PriorityQueue<Action, (double at, long order)> queue = new();
    private long order;

    /// <summary>Answers still waiting.</summary>
    public int Pending => queue.Count;

    /// <summary>Queues an answer for a number of game seconds from now.</summary>
    public void Post(float delaySeconds, Action answer)
    {
        var now = Runtime.HasCurrent ? Runtime.Current.Time : 0;
        queue.Enqueue(answer, (now + Math.Max(0, delaySeconds), order++));
    }

    /// <summary>Runs every answer whose time has come, in the order they were due.</summary>
    public void Pump()
    {
        var now = Runtime.HasCurrent ? Runtime.Current.Time : double.MaxValue;
        while (queue.TryPeek(out var answer, out var due) && due.at <= now + 1e-6)
        {
            queue.Dequeue();
            answer();
        }
    }
}

/// <summary>The consent state a consent service keeps across runs.</summary>
public enum ConsentStatus { Unknown, Required, NotRequired, Obtained }

/// <summary>Whether the privacy-options entry point must be offered.</summary>
public enum PrivacyOptionsRequirementStatus { Unknown, Required, NotRequired }

/// <summary>The region a debug consent request pretends to be in.</summary>
public enum DebugGeography { Disabled, EEA, NotEEA }

/// <summary>Debug settings of a consent request.</summary>
public sealed record ConsentDebugSettings(IReadOnlyList<string> TestDeviceHashedIds, DebugGeography DebugGeography);

/// <summary>What a consent information update is asked with.</summary>
public sealed record ConsentRequestParameters(bool TagForUnderAgeOfConsent, ConsentDebugSettings? DebugSettings);

/// <summary>An error a consent call answers with.</summary>
public sealed record FormError(int ErrorCode, string Message);

/// <summary>What the user does with a consent or privacy form.</summary>
public enum ConsentChoice { Grant, Decline, Dismiss }

/// <summary>
/// Consent service stand-in: it answers after a scripted delay with scripted errors and user choices, and keeps
/// the consent state in a file across runs.
/// </summary>
public sealed class ConsentService
{
    private readonly AnswerQueue answers;
    private bool updatedThisRun;

    internal ConsentService(AnswerQueue answers, string? stateFile)
    {
        this.answers = answers;
        StateFile = stateFile;
        Status = ReadState(stateFile);
    }

    /// <summary>The file the consent state is kept in, or null.</summary>
    public string? StateFile { get; }

    /// <summary>The kept consent state.</summary>
    public ConsentStatus Status { get; private set; }

    /// <summary>Whether the user is where consent is required (a debug geography in the request overrides it).</summary>
    public bool InRegulatedRegion { get; set; }

    /// <summary>Game seconds every answer takes.</summary>
    public float AnswerDelaySeconds { get; set; }

    /// <summary>The error the next updates answer with; null: they succeed.</summary>
    public FormError? UpdateError { get; set; }

    /// <summary>The error the consent form answers with; null: it shows.</summary>
    public FormError? FormError { get; set; }

    /// <summary>What the user does with the consent form.</summary>
    public ConsentChoice FormChoice { get; set; } = ConsentChoice.Grant;

    /// <summary>The error the privacy-options form answers with; null: it shows.</summary>
    public FormError? PrivacyFormError { get; set; }

    /// <summary>What the user does with the privacy-options form.</summary>
    public ConsentChoice PrivacyChoice { get; set; } = ConsentChoice.Dismiss;

    /// <summary>Every update request in order (tests read them).</summary>
    public List<ConsentRequestParameters> Requests { get; } = new();

    /// <summary>How often the consent form was shown.</summary>
    public int FormsShown { get; private set; }

    /// <summary>How often the privacy-options form was shown.</summary>
    public int PrivacyFormsShown { get; private set; }

    /// <summary>How often the consent information was reset.</summary>
    public int Resets { get; private set; }

    /// <summary>Ads may be requested: consent obtained, or not required where the user is.</summary>
    public bool CanRequestAds() => Status is ConsentStatus.Obtained or ConsentStatus.NotRequired;

    /// <summary>Required in a regulated region once this run's update succeeded; unknown before.</summary>
    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus
        => !updatedThisRun ? PrivacyOptionsRequirementStatus.Unknown
            : Regulated ? PrivacyOptionsRequirementStatus.Required : PrivacyOptionsRequirementStatus.NotRequired;

    private DebugGeography debugGeography;
    private bool Regulated => debugGeography switch
    {
        DebugGeography.EEA => true,
        DebugGeography.NotEEA => false,
        _ => InRegulatedRegion
    };

    /// <summary>Asks for the current consent information; the callback gets null or the scripted error.</summary>
    public void Update(ConsentRequestParameters request, Action<FormError?> done)
    {
        Requests.Add(request);
        answers.Post(AnswerDelaySeconds, () =>
        {
            if (UpdateError is { } error)
            {
                done(error);
                return;
            }
            debugGeography = request.DebugSettings?.DebugGeography ?? DebugGeography.Disabled;
            updatedThisRun = true;
            if (Status != ConsentStatus.Obtained) SetStatus(Regulated ? ConsentStatus.Required : ConsentStatus.NotRequired);
            done(null);
        });
    }

    /// <summary>Shows the consent form when consent is required; the callback gets null or the scripted error.</summary>
    public void LoadAndShowConsentFormIfRequired(Action<FormError?> done)
    {
        answers.Post(AnswerDelaySeconds, () =>
        {
            if (Status != ConsentStatus.Required)
            {
                done(null);
                return;
            }
            if (FormError is { } error)
            {
                done(error);
                return;
            }
            FormsShown++;
            Apply(FormChoice);
            done(null);
        });
    }

    /// <summary>Shows the privacy-options form; the callback gets null or the scripted error.</summary>
    public void ShowPrivacyOptionsForm(Action<FormError?> done)
    {
        answers.Post(AnswerDelaySeconds, () =>
        {
            if (PrivacyFormError is { } error)
            {
                done(error);
                return;
            }
            PrivacyFormsShown++;
            Apply(PrivacyChoice);
            done(null);
        });
    }

    /// <summary>Forgets the kept consent, as on a fresh install.</summary>
    public void Reset()
    {
        Resets++;
        updatedThisRun = false;
        SetStatus(ConsentStatus.Unknown);
    }

    private void Apply(ConsentChoice choice)
    {
        if (choice == ConsentChoice.Grant) SetStatus(ConsentStatus.Obtained);
        else if (choice == ConsentChoice.Decline) SetStatus(Regulated ? ConsentStatus.Required : ConsentStatus.NotRequired);
    }

    private void SetStatus(ConsentStatus status)
    {
        Status = status;
        if (StateFile is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(StateFile))!);
            var tmp = StateFile + "." + Guid.NewGuid().ToString("N") + ".tmp";
            File.WriteAllText(tmp, ServiceFiles.WriteStatus(status.ToString()));
            File.Move(tmp, StateFile, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private static ConsentStatus ReadState(string? file)
    {
        if (file is null || !File.Exists(file)) return ConsentStatus.Unknown;
        try
        {
            return ServiceFiles.ReadStatus(File.ReadAllText(file)) is { } s && Enum.TryParse<ConsentStatus>(s, out var st) ? st : ConsentStatus.Unknown;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { return ConsentStatus.Unknown; }
    }
}

/// <summary>The state an ad network adapter reports after the SDK start.</summary>
public enum AdapterState { NotReady, Ready }

/// <summary>The SDK start's answer: each adapter's state.</summary>
public sealed record InitializationStatus(IReadOnlyDictionary<string, AdapterState> Adapters);

/// <summary>
/// Ad SDK stand-in: it shows no ads; its start and its consent service answer on the main loop as a test
/// scripts them (pumped by the component that uses it).
/// </summary>
public sealed class AdsSdk
{
    private readonly AnswerQueue answers = new();

    /// <summary>The SDK set by the host or a test; null means each user makes one for the data folder.</summary>
    public static AdsSdk? Current { get; set; }

    /// <summary>The consent state file's name in the data folder.</summary>
    public const string ConsentFileName = "consent.json";

    /// <summary>Makes an SDK whose consent service keeps its state in a file (null: in memory).</summary>
    public AdsSdk(string? consentStateFile) => Consent = new ConsentService(answers, consentStateFile);

    /// <summary>An SDK keeping the consent state in the data folder.</summary>
    public static AdsSdk ForDataFolder(string dataFolder) => new(Path.Combine(dataFolder, ConsentFileName));

    /// <summary>The consent service.</summary>
    public ConsentService Consent { get; }

    /// <summary>When set, the start answers without a status.</summary>
    public bool InitFails { get; set; }

    /// <summary>Game seconds the start takes.</summary>
    public float InitDelaySeconds { get; set; }

    /// <summary>The adapters the start reports.</summary>
    public Dictionary<string, AdapterState> Adapters { get; } = new() { ["StandIn"] = AdapterState.Ready };

    /// <summary>How often the start was asked for.</summary>
    public int InitializeCount { get; private set; }

    /// <summary>The volume the game gave the SDK, or -1 before any.</summary>
    public float ApplicationVolume { get; private set; } = -1;

    /// <summary>Whether callbacks were asked to arrive on the main loop.</summary>
    public bool RaiseAdEventsOnMainThread { get; set; }

    /// <summary>Answers still waiting.</summary>
    public int PendingAnswers => answers.Pending;

    /// <summary>Starts the SDK; the callback gets the status, or null when the start failed.</summary>
    public void Initialize(Action<InitializationStatus?> done)
    {
        InitializeCount++;
        answers.Post(InitDelaySeconds, () => done(InitFails ? null : new InitializationStatus(new Dictionary<string, AdapterState>(Adapters))));
    }

    /// <summary>Sets the volume of ads.</summary>
    public void SetApplicationVolume(float volume) => ApplicationVolume = volume;

    /// <summary>Delivers the answers that are due (call once per frame on the main loop).</summary>
    public void Pump() => answers.Pump();
}
