// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using System.Globalization;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Tournament;

namespace Voltaro.Game.Ui;

/// <summary>A flag button of the team choice: picks its team and starts the draw.</summary>
public class ChooseTeamClick : Behaviour
{
    private MainManager? m_MainManager;
    public int index;

    protected override void OnStart() => m_MainManager = MainManager.Instance;

    public void OnClick()
    {
        var m = m_MainManager ??= MainManager.Instance;
        // A button outside the table would throw; the scene sets 0..31, so this only guards a bad scene.
        if (index < 0 || index >= m.Teams.Count) return;
        m.iSelectedTeam = index;
        m.strSelectedTeam = m.Teams[m.iSelectedTeam].name;
        Runtime.Log.Write("Choose Team: " + index.ToString(CultureInfo.InvariantCulture) + " " + m.strSelectedTeam);
        m.PlayNext();
    }
}
