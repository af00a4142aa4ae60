/*
 * Answers a failed tree request as JSON, deriving the HTTP status from the error code unless the
 * caller supplies one.
 */
using Fieldwise.Services;
using Microsoft.AspNetCore.Http.HttpResults;

namespace Fieldwise.Server.Tree;

/// <summary>A failed tree request: the integer code the app's message tables know, and a message for the log.</summary>
public sealed record TreeError(int Code, string Message)
{
    /// <summary>
    /// Only PermissionDenied heeds signedIn: 403 when true, 401 when false. Codes not listed fall
    /// through to 503.
    /// </summary>
    public static JsonHttpResult<TreeError> Result(ServiceError e, bool signedIn = true) =>
        TypedResults.Json(new TreeError(e.Code, e.Message), statusCode: e.Code switch
        {
            TreeErrorCodes.PermissionDenied => signedIn ? StatusCodes.Status403Forbidden : StatusCodes.Status401Unauthorized,
            TreeErrorCodes.InvalidKey or TreeErrorCodes.InvalidValue => StatusCodes.Status400BadRequest,
            _ => StatusCodes.Status503ServiceUnavailable,
        });

    /// <summary>
    /// A given status overrides the code's mapping; without one, PermissionDenied gives 403, as
    /// signedIn keeps its default.
    /// </summary>
    public static JsonHttpResult<TreeError> Result(int code, string message, int? status = null) =>
        status is int s ? TypedResults.Json(new TreeError(code, message), statusCode: s) : Result(new ServiceError(code, message));
}
