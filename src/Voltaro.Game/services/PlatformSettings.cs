using System.Text.Json;
using System.Text.Json.Serialization;

namespace Voltaro.Game.Services;

/// <summary>
/// Values that come with the build (platform.json, embedded): the ad unit identifiers, the fallback
/// network's game identifier, the store page link and the more-games pages. The game never stores them.
/// </summary>
public sealed partial record PlatformSettings
{
    public const string ResourceName = "Voltaro.Game.services.platform.json";

    public string InterstitialAdUnitId { get; init; } = "";
    /// <summary>Empty: the primary network never loads a rewarded ad and every rewarded request goes to the fallback.</summary>
    public string RewardedAdUnitId { get; init; } = "";
    public string FallbackGameId { get; init; } = "";
    public string StoreLink { get; init; } = "";
    public MoreGamesPages MoreGames { get; init; } = new();

    public sealed record MoreGamesPages
    {
        public string Japanese { get; init; } = "";
        public string Turkish { get; init; } = "";
        public string Default { get; init; } = "";
    }

    private static readonly Lazy<PlatformSettings> Built = new(Load);

    /// <summary>The build's settings; a test may replace them for its own run (the runtime running here).</summary>
    public static PlatformSettings Current
    {
        get => Engine.Runtime.HasCurrent ? Engine.Runtime.Current.ClassState<Replaced>().Settings ?? Built.Value : Built.Value;
        set => Engine.Runtime.Current.ClassState<Replaced>().Settings = value;
    }

    private sealed class Replaced
    {
        public PlatformSettings? Settings;
    }

    public static PlatformSettings Parse(string json) =>
        JsonSerializer.Deserialize(json, Shape.Default.PlatformSettings)
        ?? throw new JsonException("platform settings are null");

    private static PlatformSettings Load()
    {
        using var s = typeof(PlatformSettings).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the build carries no {ResourceName}");
        using var r = new StreamReader(s);
        return Parse(r.ReadToEnd());
    }

    [JsonSourceGenerationOptions(PropertyNameCaseInsensitive = true)]
    [JsonSerializable(typeof(PlatformSettings))]
    private sealed partial class Shape : JsonSerializerContext;
}
