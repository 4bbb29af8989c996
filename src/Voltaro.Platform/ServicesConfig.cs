using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;
using Voltaro.Engine.Diagnostics;
using Voltaro.Engine.Storage;

namespace Voltaro.Platform;

/// <summary>
/// How the platform stand-ins behave, from &lt;data-dir&gt;/services.json. Every field is optional; the defaults
/// give a normal player's experience (ads load and show, the player is signed in).
/// </summary>
public sealed class ServicesConfig
{
    public const string FileName = "services.json";

    public PrimaryAdsConfig Primary { get; set; } = new();
    public FallbackAdsConfig Fallback { get; set; } = new();
    public GameServicesConfig GameServices { get; set; } = new();
    public ReviewConfig Review { get; set; } = new();
    /// <summary>The shared online leaderboard's address (http or https); without it the board stays on this computer.</summary>
    public string? LeaderboardUrl { get; set; }

    // A hand-written test file is a few kilobytes; anything near this is not one.
    public const long MaxFileBytes = 1024 * 1024;
    // Durations beyond an hour are no test anyone means; they would only overflow the countdowns.
    public const float MaxSeconds = 3600f;
    public const double MaxRewardAmount = 1e9;

    // The reader's rules; the types' shapes come from the generated context, so nothing is looked up by reflection.
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters =
        {
            new JsonStringEnumConverter<VideoOutcome>(allowIntegerValues: false),
            new JsonStringEnumConverter<SignInOutcome>(allowIntegerValues: false),
            new JsonStringEnumConverter<ReviewErrorCode>(allowIntegerValues: false),
            new WideSingleConverter(),
        },
        TypeInfoResolver = ServicesJsonContext.Default,
    };

    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Parses a services file's text; throws <see cref="JsonException"/> on a bad one.</summary>
    public static ServicesConfig Parse(string json) => Parse(json, new List<string>());

    /// <summary>
    /// Parses a services file; a null or out-of-range field takes its default and is named in
    /// <paramref name="fixedFields"/>. Throws <see cref="JsonException"/> on a file that is not a services object.
    /// </summary>
    public static ServicesConfig Parse(string json, List<string> fixedFields)
    {
        var root = JsonNode.Parse(json, documentOptions: DocumentOptions) as JsonObject
            ?? throw new JsonException("the file does not hold an object");
        DropNulls(root, "", fixedFields);
        var config = root.Deserialize((JsonTypeInfo<ServicesConfig>)Options.GetTypeInfo(typeof(ServicesConfig)))
            ?? throw new JsonException("the file holds null");
        Sanitise(config, new ServicesConfig(), "", fixedFields);
        return config;
    }

    /// <summary>Reads the data dir's file; a missing file gives the defaults, a bad one is logged and gives the defaults.</summary>
    public static ServicesConfig Load(string dataDir, Log log)
    {
        string path = Path.Combine(dataDir, FileName);
        var outcome = SafeFile.ReadRegular(path, MaxFileBytes, out var bytes, out var error);
        if (outcome == ReadOutcome.Missing) return new ServicesConfig();
        if (outcome != ReadOutcome.Read)
        {
            log.Write($"Platform services: '{path}' could not be read ({error}); using the defaults");
            return new ServicesConfig();
        }
        try
        {
            var fixedFields = new List<string>();
            var text = new System.Text.UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes).TrimStart('\uFEFF');
            var config = Parse(text, fixedFields);
            foreach (var field in fixedFields)
                log.Write($"Platform services: '{path}': field '{field}' is null or out of range; using its default");
            config.CheckLeaderboardUrl(log);
            return config;
        }
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            log.Write($"Platform services: '{path}' could not be read ({ex.Message}); using the defaults");
            return new ServicesConfig();
        }
    }

    /// <summary>The online leaderboard's address, or null when none is set or the one set is not an http(s) address.</summary>
    public Uri? LeaderboardUri =>
        Uri.TryCreate(LeaderboardUrl, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps) ? u : null;

    private void CheckLeaderboardUrl(Log log)
    {
        if (LeaderboardUrl == null || LeaderboardUri != null) return;
        log.Write($"Platform services: leaderboardUrl '{LeaderboardUrl}' is not an http or https address; using the local leaderboard");
        LeaderboardUrl = null;
    }

    private static void DropNulls(JsonObject obj, string prefix, List<string> fixedFields)
    {
        foreach (var (name, value) in obj.ToList())
        {
            string field = prefix + name;
            if (value == null)
            {
                obj.Remove(name);
                fixedFields.Add(field);
            }
            else if (value is JsonObject inner) DropNulls(inner, field + ".", fixedFields);
        }
    }

    /// <summary>Puts the default back into every field that is null or outside its range, section by section.</summary>
    private static void Sanitise(object section, object defaults, string prefix, List<string> fixedFields)
    {
        foreach (var p in Options.GetTypeInfo(section.GetType()).Properties)
        {
            if (p.Get == null || p.Set == null) continue;
            object? value = p.Get(section), fallback = p.Get(defaults);
            string field = prefix + JsonNamingPolicy.CamelCase.ConvertName(p.Name);
            bool bad = value switch
            {
                null => fallback != null,
                float f => !float.IsFinite(f) || f < 0f || (p.Name.EndsWith("Seconds", StringComparison.Ordinal) && f > MaxSeconds),
                double d => !double.IsFinite(d) || d < 0.0 || d > MaxRewardAmount,
                _ => false,
            };
            if (bad)
            {
                p.Set(section, fallback);
                fixedFields.Add(field);
            }
            else if (value is Dictionary<string, int> steps)
            {
                // A stepped achievement needs one step at least.
                foreach (var (id, n) in steps.ToList())
                    if (n < 1)
                    {
                        steps.Remove(id);
                        fixedFields.Add(field + "." + id);
                    }
            }
            else if (value != null && Options.GetTypeInfo(p.PropertyType).Kind == JsonTypeInfoKind.Object)
                Sanitise(value, fallback!, field + ".", fixedFields);
        }
    }

    /// <summary>Reads any JSON number as a float, so one too large for it becomes infinite and takes its default.</summary>
    private sealed class WideSingleConverter : JsonConverter<float>
    {
        public override float Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
            (float)reader.GetDouble();

        public override void Write(Utf8JsonWriter writer, float value, JsonSerializerOptions options) =>
            writer.WriteNumberValue(value);
    }
}

/// <summary>The shapes of the services file, made at build time.</summary>
[JsonSerializable(typeof(ServicesConfig))]
internal sealed partial class ServicesJsonContext : JsonSerializerContext;

/// <summary>One kind of full-screen ad of the primary network.</summary>
public sealed class AdKindConfig
{
    /// <summary>False: every load fails with <see cref="LoadError"/>.</summary>
    public bool Fill { get; set; } = true;
    public float LoadSeconds { get; set; } = 1.5f;
    public string LoadError { get; set; } = "No fill.";
    /// <summary>How long the ad runs before it can be closed (interstitial) or earns its reward (rewarded).</summary>
    public float ShowSeconds { get; set; } = 5f;
    /// <summary>Rewarded only: a show fails with <see cref="ShowError"/> instead of opening.</summary>
    public bool ShowFails { get; set; }
    public string ShowError { get; set; } = "The ad could not be presented.";
}

public sealed class PrimaryAdsConfig
{
    public float InitSeconds { get; set; } = 0.3f;
    public AdKindConfig Interstitial { get; set; } = new();
    public AdKindConfig Rewarded { get; set; } = new() { ShowSeconds = 10f };
    public double RewardAmount { get; set; } = 10;
    public string RewardType { get; set; } = "coins";
}

/// <summary>How a fallback view ends: as the viewer plays it, or forced.</summary>
public enum VideoOutcome
{
    Viewer,
    Finished,
    Skipped,
    Failed,
}

public sealed class PlacementConfig
{
    public bool Fill { get; set; } = true;
    public VideoOutcome Result { get; set; } = VideoOutcome.Viewer;
}

public sealed class FallbackAdsConfig
{
    public bool Supported { get; set; } = true;
    public float ReadySeconds { get; set; } = 1f;
    public float VideoSeconds { get; set; } = 8f;
    /// <summary>The interstitial placement can be skipped after this long; the rewarded one only closed.</summary>
    public float SkipAfterSeconds { get; set; } = 3f;
    public PlacementConfig Video { get; set; } = new();
    public PlacementConfig RewardedVideo { get; set; } = new();
}

public enum SignInOutcome
{
    Success,
    Failure,
}

public sealed class GameServicesConfig
{
    public bool Available { get; set; } = true;
    public SignInOutcome SignIn { get; set; } = SignInOutcome.Success;
    public string SignInError { get; set; } = "The player cancelled the sign-in";
    public float SignInSeconds { get; set; } = 0.8f;
    public string PlayerName { get; set; } = "Player";
    /// <summary>Score and achievement reports fail with <see cref="ReportError"/>.</summary>
    public bool ReportFails { get; set; }
    public string ReportError { get; set; } = "The network connection was lost";
    /// <summary>When set, the leaderboard view closes with this error.</summary>
    public string? LeaderboardError { get; set; }
    /// <summary>Steps that complete each stepped achievement, by global identifier.</summary>
    public Dictionary<string, int> Achievements { get; set; } = new(StringComparer.Ordinal);
}

public enum ReviewErrorCode
{
    NoError,
    ServiceUnavailable,
    NetworkError,
    QuotaExceeded,
    InvalidRequest,
}

public sealed class ReviewConfig
{
    public ReviewErrorCode PrepareError { get; set; } = ReviewErrorCode.NoError;
    public float PrepareSeconds { get; set; } = 0.5f;
}
