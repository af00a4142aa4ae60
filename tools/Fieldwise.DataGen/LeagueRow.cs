/*
 * Holds the values of one league as an immutable record.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Fieldwise.DataGen;

public sealed record LeagueRow(string Id, string Name, int TotalCupRounds, int TeamCount, int Weeks);
