/*
 * Groups the league, team and player rows into one value.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Fieldwise.DataGen;

public sealed record FootballData(IReadOnlyList<LeagueRow> Leagues, IReadOnlyList<TeamRow> Teams, IReadOnlyList<PlayerRow> Players);
