using System.Globalization;
using Fieldwise.Engine;
using Mutual;

/// <summary>One recycled row of the public tactics list: the owner, the formation and the two vote counts.</summary>
public class PublicTacticRLVI : DeclaredRow
{
    public Label tacticOwnerText => Cell("tacticOwnerText");
    public Label formationText => Cell("formationText");
    public Label likeCountText => Cell("likeCountText");
    public Label dislikeCountText => Cell("dislikeCountText");
}
