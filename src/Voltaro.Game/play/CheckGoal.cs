// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
using System.Globalization;
using Voltaro.Engine.Physics;
using Voltaro.Engine.Scenes;
using Voltaro.Game.Scenes;

namespace Voltaro.Game.Play;

/// <summary>The trigger volume inside a goal: the ball entering it is a goal for the side that attacks it.</summary>
public class CheckGoal : Behaviour
{
    /// <summary>Non-zero: the player scores here (the opponent's goal); 0: the opponent scores (the player's goal).</summary>
    public int side;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Ball") return;
        Runtime.Log.Write(side switch
        {
            0 => "GOALLL: 0",
            1 => "GOALLL: 1",
            _ => "GOALLL: " + side.ToString(CultureInfo.InvariantCulture),
        });
        var controller = Find(ArenaObjects.GameScript)?.GetComponent<GameScript>();
        if (controller == null) return;
        RunSequence(controller.managePostGoal(side != 0 ? "Player" : "Opponent"));
    }
}
