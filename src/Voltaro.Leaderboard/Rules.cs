using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Voltaro.Game.Tournament;

namespace Voltaro.Leaderboard;

/// <summary>What the service accepts: scores, aliases, board ids, idempotency keys and board queries.</summary>
public static partial class Rules
{
    public const long MinScore = ScoreRules.MinTournamentScore;
    public const long MaxScore = ScoreRules.MaxTournamentScore;

    // Aliases: counted in what a reader sees as characters, bounded in storage too.
    public const int MaxAliasChars = 24;
    public const int MaxAliasUtf16 = 96;

    public const int DefaultTop = 10;
    public const int MaxTop = 100;

    [GeneratedRegex("^[A-Za-z0-9_.-]{1,64}$")]
    private static partial Regex BoardIdPattern();

    [GeneratedRegex("^[A-Za-z0-9_-]{8,64}$")]
    private static partial Regex IdempotencyKeyPattern();

    public static bool IsBoardId(string? id) => id != null && BoardIdPattern().IsMatch(id);

    public static bool IsIdempotencyKey(string? key) => key != null && IdempotencyKeyPattern().IsMatch(key);

    public static bool IsScore(long score) => score >= MinScore && score <= MaxScore;

    /// <summary>The alias as stored (NFC, trimmed), or null with the reason it is refused.</summary>
    public static string? NormaliseAlias(string? raw, out string reason)
    {
        reason = "";
        if (raw == null) { reason = "alias is missing"; return null; }
        string alias;
        try { alias = raw.Normalize(NormalizationForm.FormC).Trim(); }
        catch (ArgumentException) { reason = "alias is not valid Unicode"; return null; }
        if (alias.Length == 0) { reason = "alias is empty"; return null; }
        if (alias.Length > MaxAliasUtf16 || new StringInfo(alias).LengthInTextElements > MaxAliasChars)
        {
            reason = $"alias is longer than {MaxAliasChars} characters";
            return null;
        }
        for (int i = 0; i < alias.Length; i++)
        {
            var cat = CharUnicodeInfo.GetUnicodeCategory(alias, i);
            if (cat is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.LineSeparator
                or UnicodeCategory.ParagraphSeparator or UnicodeCategory.Surrogate or UnicodeCategory.PrivateUse
                or UnicodeCategory.OtherNotAssigned)
            {
                reason = "alias holds a control or invisible character";
                return null;
            }
            if (char.IsHighSurrogate(alias[i])) i++;
        }
        return alias;
    }

    /// <summary>The start of a board scope: a rolling day or week, or null for all time.</summary>
    public static bool TryScope(string? scope, DateTimeOffset now, out DateTimeOffset? since)
    {
        since = null;
        switch (scope)
        {
            case null or "" or "all": return true;
            case "week": since = now.AddDays(-7); return true;
            case "day": since = now.AddDays(-1); return true;
            default: return false;
        }
    }
}
