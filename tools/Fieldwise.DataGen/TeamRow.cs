/*
 * Holds one team's values in the column order of Schema's Teams table.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Fieldwise.DataGen;

public sealed record TeamRow(string LeagueId, string TeamId, string Name, string City, int Goal, int TeamValue, string SquadValueChopped, int PlayersCount);
