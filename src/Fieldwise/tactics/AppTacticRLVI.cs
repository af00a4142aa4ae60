using System.Globalization;
using Fieldwise.Engine;

/// <summary>One recycled row of the app tactics list: the tactic's number and its two vote counts.</summary>
public class AppTacticRLVI : DeclaredRow
{
    public Label tacticIdText => Cell("tacticIdText");
    public Label likeCountText => Cell("likeCountText");
    public Label dislikeCountText => Cell("dislikeCountText");
}
