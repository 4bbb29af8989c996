using System.Globalization;
using Voltaro.Game.Tournament;
using Types;

namespace Voltaro.Game.Play;

/// <summary>
/// The score lines of one fixture, made when the match starts for every score it is likely to reach, so a goal
/// or the end popup changes a label without building a string.
/// </summary>
public sealed class ScoreTexts
{
    // Scores from 0 to this many goals a side are made ahead; beyond, a line is built when asked for.
    public const int MaxCached = 9;

    private readonly string _left, _right, _hudSeparator, _popupSeparator, _hudJoin, _popupJoin;
    private readonly string[] _hud = new string[(MaxCached + 1) * (MaxCached + 1)];
    private readonly string[] _popup = new string[(MaxCached + 1) * (MaxCached + 1)];

    private static ScoreTexts? _last;

    /// <summary>The lines of this fixture: those made last when they are for the same teams (the match's own), else new ones.</summary>
    public static ScoreTexts For(Match match) => _last is { } t && t.IsFor(match) ? t : _last = new ScoreTexts(match);

    private ScoreTexts(Match match)
    {
        _left = MainManager.LimitString(match.team1.name);
        _right = MainManager.LimitString(match.team2.name);
        (_hudSeparator, _hudJoin) = ("  ", "-");
        (_popupSeparator, _popupJoin) = ("   ", " - ");
        _team1 = match.team1.name;
        _team2 = match.team2.name;
        for (int a = 0; a <= MaxCached; a++)
            for (int b = 0; b <= MaxCached; b++)
            {
                _hud[a * (MaxCached + 1) + b] = Build(a, b, _hudSeparator, _hudJoin);
                _popup[a * (MaxCached + 1) + b] = Build(a, b, _popupSeparator, _popupJoin);
            }
    }

    private readonly string _team1, _team2;

    /// <summary>"Brazil  1-0  Nigeria", as the match's score label shows it.</summary>
    public string Hud(int goals1, int goals2) => Cached(_hud, goals1, goals2) ?? Build(goals1, goals2, _hudSeparator, _hudJoin);

    /// <summary>"Brazil   1 - 0   Nigeria", as the end popup shows it.</summary>
    public string Popup(int goals1, int goals2) => Cached(_popup, goals1, goals2) ?? Build(goals1, goals2, _popupSeparator, _popupJoin);

    private bool IsFor(Match match) => _team1 == match.team1.name && _team2 == match.team2.name;

    private static string? Cached(string[] lines, int a, int b) =>
        (uint)a <= MaxCached && (uint)b <= MaxCached ? lines[a * (MaxCached + 1) + b] : null;

    private string Build(int a, int b, string separator, string join) =>
        _left + separator + a.ToString(CultureInfo.InvariantCulture) + join + b.ToString(CultureInfo.InvariantCulture) + separator + _right;
}
