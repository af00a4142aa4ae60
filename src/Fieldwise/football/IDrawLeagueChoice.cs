using System.Globalization;
using Database;
using Fieldwise.Engine;
using Holder;
using Mutual;

/// <summary>
/// What the draw screen does with a tapped league. The draw controller implements it; the league
/// list finds it on the screen when the screen starts.
/// </summary>
public interface IDrawLeagueChoice
{
    void SelectLeague(string leagueId);
}
