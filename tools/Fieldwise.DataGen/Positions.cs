namespace Fieldwise.DataGen;

/// <summary>Main and specific position codes as the app's translation tables key them.</summary>
public static class Positions
{
    public const int Forward = 1, Midfielder = 2, Defender = 3, Goalkeeper = 4;

    public const int CAM = 1, CM = 2, CB = 3, ST = 4, CDM = 5, GK = 6, LM = 7, LF = 8, LB = 9, RM = 10, RF = 11, RB = 12;

    /// <summary>The main position each specific position belongs to.</summary>
    public static int MainOf(int specific) => specific switch
    {
        CB or LB or RB => Defender,
        CAM or CM or CDM or LM or RM => Midfielder,
        ST or LF or RF => Forward,
        GK => Goalkeeper,
        _ => throw new ArgumentOutOfRangeException(nameof(specific), $"{specific} is not a specific position code."),
    };

    /// <summary>
    /// The specific positions of a squad of the given size, in squad order: a keeper every eight or so
    /// places, then defenders, midfielders and forwards in a real squad's proportions.
    /// </summary>
    public static int[] Squad(int size)
    {
        if (size < 1) throw new ArgumentOutOfRangeException(nameof(size));
        // One cycle of 26 places is a normal squad; larger squads repeat it.
        int[] cycle =
        [
            GK, CB, CB, LB, RB, CDM, CM, CAM, LM, RM, ST, LF, RF,
            GK, CB, CB, LB, RB, CDM, CM, CM, CAM, ST, ST, GK, LM,
        ];
        var squad = new int[size];
        for (int i = 0; i < size; i++) squad[i] = cycle[i % cycle.Length];
        return squad;
    }
}
