/*
 * Carries the key generated for a POST back to the client.
 */
using Fieldwise.Server.Sessions;
using Fieldwise.Services;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Fieldwise.Server.Tree;

public sealed record NewKey(string Key);
