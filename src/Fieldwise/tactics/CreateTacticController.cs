using System.Globalization;

/// <summary>The draft of the tactic the signed-in user is creating. Only the create form and a save reset it.</summary>
public static class CreateTacticController
{
    public static string formation;
    public static int tactic;
    public static int defendersLine;
    public static int midfieldersLine;
    public static int forwardsLine;
    public static int marking;
    public static bool offsideTrap;
    public static int pressing;
    public static int style;
    public static int tempo;
    public static bool homeWeaker;
    public static bool homeEqual;
    public static bool homeStronger;
    public static bool awayWeaker;
    public static bool awayEqual;
    public static bool awayStronger;
    public static string tacticName;
    public static string tacticDescription;
    public static bool shareAsPublic;

    static CreateTacticController() => RevertParameters();

    public static void RevertParameters()
    {
        formation = TacticCodes.Formations[0];
        tactic = 0;
        defendersLine = 0;
        midfieldersLine = 1;
        forwardsLine = 2;
        marking = 0;
        offsideTrap = false;
        pressing = 50;
        style = 50;
        tempo = 50;
        homeWeaker = homeEqual = homeStronger = false;
        awayWeaker = awayEqual = awayStronger = false;
        tacticName = "";
        tacticDescription = "";
        shareAsPublic = false;
    }
}
