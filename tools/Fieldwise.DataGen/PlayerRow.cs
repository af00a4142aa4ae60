/*
 * Carries one player's values as an immutable record, compared by value.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Fieldwise.DataGen;

/// <summary>
/// Neighbouring parameters share types, so swapped positional arguments still compile.
/// </summary>
public sealed record PlayerRow(
    string Id, string ShortName, string FullName, string ReformatedName, int Position, int SpecificPosition,
    int StatAttack, int StatDefence, int StatMain, int Age, string TeamTxt, double Value, string EstimatedValue,
    int NationalityId, string NationalityName, int LeagueId, string LeagueName);
