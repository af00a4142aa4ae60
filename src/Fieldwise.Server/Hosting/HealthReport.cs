/*
 * Body of the health answer; Message is null when Status is "ok".
 */
using Microsoft.AspNetCore.Http.HttpResults;
using Npgsql;

namespace Fieldwise.Server.Hosting;

public sealed record HealthReport(string Status, string Message);
