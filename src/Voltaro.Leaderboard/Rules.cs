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

    /// <summary>The board the game reports to; a deployment may list others.</summary>
    public const string GameBoard = "Leaderboard";

    public static bool IsIdempotencyKey(string? key) => key != null && IdempotencyKeyPattern().IsMatch(key);

    public static bool IsScore(long score) => score >= MinScore && score <= MaxScore;

    // Letters that draw nothing: Hangul fillers, the blank Braille pattern, the Khmer inherent vowels.
    private static readonly int[] Blanks = [0x115F, 0x1160, 0x3164, 0xFFA0, 0x2800, 0x17B4, 0x17B5];

    // Combining marks on one character: real scripts stack two or three; a tower of them is a prank that
    // draws over the neighbouring rows.
    public const int MaxMarksPerChar = 4;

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
        bool visible = false;
        int marks = 0;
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
            int cp = char.ConvertToUtf32(alias, i);
            if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark)
            {
                if (++marks > MaxMarksPerChar)
                {
                    reason = $"alias stacks more than {MaxMarksPerChar} marks on a character";
                    return null;
                }
            }
            else
            {
                marks = 0;
                if (cat != UnicodeCategory.SpaceSeparator && Array.IndexOf(Blanks, cp) < 0) visible = true;
            }
            if (char.IsHighSurrogate(alias[i])) i++;
        }
        if (!visible) { reason = "alias has no visible character"; return null; }
        return alias;
    }

    /// <summary>A JSON string's value, or null when it holds what no text can (invalid UTF-8, a lone surrogate).</summary>
    public static string? TextOf(System.Text.Json.JsonElement e)
    {
        try { return e.GetString(); }
        catch (InvalidOperationException) { return null; }
    }

    /// <summary>
    /// A board scope and the start of its window: a rolling day or week, or null for all time. The windows
    /// move a whole second at a time, so every read within a second shares one window and the bests that
    /// left it are swept once, not once a read.
    /// </summary>
    public static bool TryScope(string? scope, DateTimeOffset now, out Scope code, out DateTimeOffset? since)
    {
        since = null;
        code = Scope.All;
        now = new DateTimeOffset(now.UtcTicks - now.UtcTicks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
        switch (scope)
        {
            case null or "" or "all": return true;
            case "week": code = Scope.Week; since = now.AddDays(-7); return true;
            case "day": code = Scope.Day; since = now.AddDays(-1); return true;
            default: return false;
        }
    }
}

/// <summary>The scopes as the database numbers them.</summary>
public enum Scope : short
{
    All = 0,
    Week = 1,
    Day = 2,
}
