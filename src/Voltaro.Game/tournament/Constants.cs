// Given names: the types, fields and methods named by the game's design keep their spelling, casing and prefixes.
namespace Voltaro.Game.Tournament;

/// <summary>The fixed tables of the tournament, by team index 0 to 31.</summary>
public static class Constants
{
    public static readonly int TEAM_COUNT = 32;

    // 8 groups of 6 fixtures each.
    public static readonly int MATCH_COUNT = 48;

    public static readonly IReadOnlyList<string> Groups = new[] { "A", "B", "C", "D", "E", "F", "G", "H" };

    public static readonly IReadOnlyList<string> uniforms = new[]
    {
        "algeria", "argentina", "australia", "belgium", "brazil", "cameroon", "chile", "china",
        "colombia", "costarica", "croatia", "ecuador", "england", "france", "germany", "ghana",
        "greece", "honduras", "iran", "italy", "japan", "mexico", "netherlands", "nigeria",
        "portugal", "russia", "southkorea", "spain", "switzerland", "turkey", "usa", "uruguay",
    };

    public static readonly IReadOnlyList<string> Teams_en = new[]
    {
        "Algeria", "Argentina", "Australia", "Belgium", "Brazil", "Cameroon", "Chile", "China",
        "Colombia", "Costa Rica", "Croatia", "Ecuador", "England", "France", "Germany", "Ghana",
        "Greece", "Honduras", "Iran", "Italy", "Japan", "Mexico", "Netherlands", "Nigeria",
        "Portugal", "Russia", "South Korea", "Spain", "Switzerland", "Turkey", "United States", "Uruguay",
    };

    // Plain ASCII on purpose: the stored names carry no Turkish letters.
    public static readonly IReadOnlyList<string> Teams_tr = new[]
    {
        "Cezayir", "Arjantin", "Avustralya", "Belcika", "Brezilya", "Kamerun", "Sili", "Cin",
        "Kolombiya", "Kosta Rika", "Hirvatistan", "Ekvador", "Ingiltere", "Fransa", "Almanya", "Gana",
        "Yunanistan", "Honduras", "Iran", "Italya", "Japonya", "Meksika", "Hollanda", "Nijerya",
        "Portekiz", "Rusya", "Guney Kore", "Ispanya", "Isvicre", "Turkiye", "Amerika", "Uruguay",
    };
}
