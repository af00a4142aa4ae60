using System.Globalization;
using Fieldwise.Services;

/// <summary>
/// The texts the account screens show for a result: the table's text for the error's code, or the
/// fallback "1000" whenever the table has no text for it (no entry, or only a placeholder), so a
/// failure never leaves a screen without a message.
/// </summary>
public static class AccountMessages
{
    public const string FallbackKey = "1000";

    /// <summary>
    /// The error a failed operation leaves in a result field: its own, or one with the fallback code
    /// when it carries none (a cancelled request), so the screen has a message to show and its busy
    /// overlay ends.
    /// </summary>
    public static ServiceError ErrorOf(Completion done)
    {
        if (done == null || done.IsCompletedSuccessfully) return null;
        ServiceError e = done.Error ?? new ServiceError(1000, DatabaseManager.FailureText(done));
        // A request the hosted service never answered is the connection error on every screen, not
        // the store's "something went wrong" or the client's technical text.
        return ServiceAway && e.Code is TreeErrorCodes.OperationFailed or 1000
            ? new ServiceError(AuthErrorCodes.NetworkRequestFailed, e.Message)
            : e;
    }

    private static bool IsConnectionError(ServiceError e) => e?.Code == AuthErrorCodes.NetworkRequestFailed;

    // Store refusals that land in an account result field: their codes are the store's, not the
    // account service's, so they are shown with the store's own message.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<ServiceError, object> storeErrors = new();
    private static readonly object StoreMark = new();

    /// <summary>As <see cref="ErrorOf"/>, for a write of the tree database whose failure an account screen shows.</summary>
    public static ServiceError StoreErrorOf(Completion done)
    {
        ServiceError e = ErrorOf(done);
        if (e != null && done.Error != null && !IsConnectionError(e)) storeErrors.AddOrUpdate(e, StoreMark);
        return e;
    }

    // Looked at when a failure is delivered: the client marks the service unreachable before it hands the failure on.
    private static bool ServiceAway => CloudServices.Current is { IsDisposed: false, IsReachable: false };

    /// <summary>
    /// The failure of a store operation that an account screen reports with the fallback code: the
    /// connection error when the hosted service did not answer it.
    /// </summary>
    public static ServiceError FallbackErrorOf(Completion done)
    {
        ServiceError e = ErrorOf(done);
        return e == null || IsConnectionError(e) ? e : new ServiceError(1000, DatabaseManager.FailureText(done));
    }

    /// <summary>What a toast says when a write of a screen without a message field of its own failed.</summary>
    public static string ForFailedWrite(Completion done, int languageId) => ForDatabase(ErrorOf(done), languageId);

    /// <summary>A text of the account table by key, at the screen's language.</summary>
    public static string Auth(string key, int languageId) => Text(TranslateDatabase.authenticationExceptions, key, languageId) ?? "";

    /// <summary>The message of an account failure; empty only when there is no failure.</summary>
    public static string ForAuth(ServiceError error, int languageId)
        => error != null && storeErrors.TryGetValue(error, out _) && !string.IsNullOrWhiteSpace(error.Message)
            ? error.Message
            : For(TranslateDatabase.authenticationExceptions, error, languageId);

    /// <summary>The message of a failed user-name claim or write; empty only when there is no failure.</summary>
    public static string ForDatabase(ServiceError error, int languageId) => IsConnectionError(error)
        ? For(TranslateDatabase.authenticationExceptions, error, languageId)
        : For(TranslateDatabase.realtimeDatabaseExceptions, error, languageId);

    /// <summary>The success text of a stored user name.</summary>
    public static string UsernameSet(int languageId) => Text(TranslateDatabase.setUsernameExceptions, "Successful", languageId) ?? "";

    public static string For(Dictionary<string, List<string>> table, ServiceError error, int languageId)
    {
        if (error == null) return "";
        string key = error.Code.ToString(CultureInfo.InvariantCulture);
        return Text(table, key, languageId)
            ?? Text(table, FallbackKey, languageId)
            ?? Text(TranslateDatabase.authenticationExceptions, FallbackKey, languageId)
            // Tables that failed to load still leave the user a word that something went wrong.
            ?? "Something went wrong.";
    }

    /// <summary>The entry at the language (English when the language has none), or null when there is no real text.</summary>
    private static string Text(Dictionary<string, List<string>> table, string key, int languageId)
    {
        if (table == null || key == null || !table.TryGetValue(key, out List<string> texts) || texts == null || texts.Count == 0) return null;
        string t = languageId >= 0 && languageId < texts.Count ? texts[languageId] : null;
        if (!IsText(t)) t = texts[0];
        return IsText(t) ? t : null;
    }

    // "-" marks a code that has no message of its own.
    private static bool IsText(string t) => !string.IsNullOrWhiteSpace(t) && t.Trim() != "-";
}
