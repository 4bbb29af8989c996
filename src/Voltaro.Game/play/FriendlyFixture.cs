using Types;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Art;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Play;

/// <summary>
/// Makes the arena playable on its own: when no tournament fixture is waiting, it sets up a friendly between
/// two random teams. A manager it had to create is discarded with the arena, so the menu that follows
/// starts a fresh one and binds itself as on a normal start.
/// </summary>
public class FriendlyFixture : Behaviour
{
    /// <summary>
    /// Arena objects whose names the menu also uses ("Match", "Endpopup"): a manager started here binds them
    /// as the menu's and hides them, so they are switched back on before the match controller looks them up.
    /// </summary>
    public List<GameObject> SharedNames { get; set; } = new();

    private MainManager? _ownManager;

    /// <summary>True when this arena plays a friendly rather than a tournament fixture.</summary>
    public bool IsFriendly { get; private set; }

    protected override void OnCreate()
    {
        var existing = MainManager.Existing;
        if (existing != null && existing.m_MyMatch != null && IsTournamentStage(existing.m_GameState)) return;

        var mm = MainManager.Instance;
        if (existing == null) _ownManager = mm;
        IsFriendly = true;
        int a = Runtime.Random.Range(0, Constants.TEAM_COUNT);
        int b = Runtime.Random.Range(0, Constants.TEAM_COUNT - 1);
        if (b >= a) b++;
        mm.m_MyMatch = new Match(-1, MakeTeam(a), MakeTeam(b));
        Runtime.Log.Write("Friendly: " + mm.m_MyMatch.team1.name + " " + mm.m_MyMatch.team2.name);
    }

    private Team MakeTeam(int index)
    {
        bool turkish = Runtime.Language == "Turkish";
        return new Team
        {
            idx = index,
            name = turkish ? Constants.Teams_tr[index] : Constants.Teams_en[index],
            flag = ArtCatalog.FlagSpriteName(index),
        };
    }

    // Runs after the start-up of a manager made in OnCreate, which binds the arena as if it were the menu.
    protected override void OnStart()
    {
        if (_ownManager == null) return;
        for (int i = 0; i < SharedNames.Count; i++) SharedNames[i].SetActive(true);
        _ownManager.m_Match = null;
        _ownManager.m_Endpopup = null;
    }

    public static bool IsTournamentStage(MainManager.GameState state) =>
        state >= MainManager.GameState.Groups && state <= MainManager.GameState.Final;

    protected override void OnDestroyed()
    {
        if (_ownManager == null || _ownManager.IsDestroyed) return;
        _ownManager.m_MyMatch = null;
        Runtime.Destroy(_ownManager.GameObject);
    }
}
