using System.Globalization;
using System.Text;

namespace Fieldwise.Services;

/// <summary>
/// The rules every account store applies to e-mail addresses, passwords and user names, so the
/// embedded store, the hosted one and the screens agree on what one account or one name is.
/// </summary>
public static class AccountRules
{
    public const int MinimumPasswordLength = 6;
    public const int MinimumUsernameLength = 5, MaximumUsernameLength = 20;
    public const int MaximumEmailLength = 254;

    // Brand words no user name may contain, and names that would pass for the operator's or for "no name".
    private static readonly string[] ForbiddenParts = { "guest", "vantrel", "vantrelworks" };
    private static readonly string[] ReservedNames = { "admin", "none" };

    // ---- e-mail ----

    /// <summary>The address as the user meant it: surrounding white space removed.</summary>
    public static string TrimEmail(string email) => (email ?? "").Trim();

    /// <summary>
    /// The key an address is found by: trimmed, NFKC, then lower case (invariant), so look-alike
    /// forms such as the Kelvin sign for K reach the same account.
    /// </summary>
    public static string EmailKey(string email) =>
        TrimEmail(email).Normalize(NormalizationForm.FormKC).ToLowerInvariant();

    public static EmailProblem CheckEmail(string email)
    {
        string trimmed = TrimEmail(email);
        if (trimmed.Length == 0) return EmailProblem.Missing;
        // Checked before normalising: NFKC keeps most invisible characters, and a hidden one must
        // never make a second account that looks like the first.
        if (HasInvisible(trimmed)) return EmailProblem.InvisibleCharacter;
        return IsWellFormedEmail(EmailKey(trimmed)) ? EmailProblem.None : EmailProblem.Malformed;
    }

    /// <summary>One "@" between a plain local part and a dotted domain; no spaces or control characters.</summary>
    public static bool IsWellFormedEmail(string email)
    {
        if (email.Length > MaximumEmailLength) return false;
        int at = email.IndexOf('@');
        if (at <= 0 || at != email.LastIndexOf('@') || at > 64) return false;
        foreach (char c in email)
            if (char.IsWhiteSpace(c) || char.IsControl(c) || "<>()[],;:\\\"".Contains(c)) return false;
        string domain = email.Substring(at + 1);
        if (domain.Length < 3 || !domain.Contains('.')) return false;
        foreach (var label in domain.Split('.'))
            if (label.Length == 0 || label.StartsWith('-') || label.EndsWith('-')) return false;
        string local = email.Substring(0, at);
        return !local.StartsWith('.') && !local.EndsWith('.') && !local.Contains("..");
    }

    // ---- passwords ----

    public static PasswordProblem CheckPassword(string password)
    {
        if (string.IsNullOrEmpty(password)) return PasswordProblem.Missing;
        if (HasUnpairedSurrogate(password)) return PasswordProblem.UnpairedSurrogate;
        return CodePoints(password) < MinimumPasswordLength ? PasswordProblem.TooShort : PasswordProblem.None;
    }

    /// <summary>Characters as the user sees them counted: a letter outside the first plane is one, not two.</summary>
    public static int CodePoints(string s)
    {
        int n = 0;
        for (int i = 0; i < s.Length; i++, n++)
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
        return n;
    }

    // ---- user names ----

    /// <summary>
    /// The form a user name is claimed in: NFKC, then lower case, where the dotted capital I
    /// becomes a plain i (invariant lower-casing keeps it, and "ADMİN" would pass for another name),
    /// and every Greek sigma takes the form its place asks for: final "ς" at the end of a word, "σ"
    /// elsewhere (invariant lower-casing knows no final form). So σ and ς never make two names.
    /// </summary>
    public static string NormaliseUsername(string name)
    {
        string s = SafeNormalize(name ?? "").Replace('\u0130', 'I').ToLowerInvariant();
        return PlaceSigmas(SafeNormalize(s));
    }

    private const char Sigma = '\u03c3', FinalSigma = '\u03c2';

    /// <summary>The name with both sigmas made one, as a check of names against each other sees it.</summary>
    public static string SigmaBlind(string name) => (name ?? "").Replace(FinalSigma, Sigma);

    // Final where a cased letter comes before it and none after it, case-ignorable marks and
    // apostrophes skipped on both sides (the final-sigma rule of Unicode's lower-casing).
    private static string PlaceSigmas(string s)
    {
        if (s.IndexOf(Sigma) < 0 && s.IndexOf(FinalSigma) < 0) return s;
        char[] c = s.ToCharArray();
        for (int i = 0; i < c.Length; i++)
        {
            if (c[i] != Sigma && c[i] != FinalSigma) continue;
            c[i] = CasedLetterNext(s, i, -1) && !CasedLetterNext(s, i, +1) ? FinalSigma : Sigma;
        }
        return new string(c);
    }

    private static bool CasedLetterNext(string s, int from, int step)
    {
        for (int i = from + step; i >= 0 && i < s.Length; i += step)
        {
            // A pair is looked at from its first half, and stepped over whole.
            if (step < 0 && char.IsLowSurrogate(s[i]) && i > 0 && char.IsHighSurrogate(s[i - 1])) i--;
            UnicodeCategory cat = CharUnicodeInfo.GetUnicodeCategory(s, i);
            if (!CaseIgnorable(s[i], cat))
                return cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter;
            if (step > 0 && char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) i++;
        }
        return false;
    }

    private static bool CaseIgnorable(char c, UnicodeCategory cat) =>
        cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark or UnicodeCategory.Format
            or UnicodeCategory.ModifierLetter or UnicodeCategory.ModifierSymbol
        || c is '\'' or '.' or ':' or '\u00b7' or '\u0387' or '\u2018' or '\u2019' or '\u2024' or '\u2027';

    /// <summary>The rule on a name already normalised: None when it can be claimed.</summary>
    public static UsernameProblem CheckUsername(string name)
    {
        name ??= "";
        string normal = NormaliseUsername(name);
        // Length counts UTF-16 units, as the field's limit does.
        if (normal.Length < MinimumUsernameLength || normal.Length > MaximumUsernameLength) return UsernameProblem.Length;
        foreach (string part in ForbiddenParts)
            if (normal.Contains(part, StringComparison.Ordinal)) return UsernameProblem.Reserved;
        foreach (string reserved in ReservedNames)
            if (string.Equals(normal, reserved, StringComparison.Ordinal)) return UsernameProblem.Reserved;
        if (normal != name || HasForbiddenNameCharacter(name)) return UsernameProblem.Characters;
        return MixesScripts(name) ? UsernameProblem.MixedScripts : UsernameProblem.None;
    }

    /// <summary>
    /// True when a name could pass for another one: not in the form names are claimed in, with a
    /// space or hidden character, or with letters of two alphabets.
    /// </summary>
    public static bool CouldPassForAnother(string name) =>
        NormaliseUsername(name) != name || HasForbiddenNameCharacter(name) || MixesScripts(name);

    /// <summary>True when the name holds a character that cannot be a key of the tree (. # $ [ ] / or a control character).</summary>
    public static bool HasForbiddenKeyCharacter(string name)
    {
        foreach (char c in name ?? "")
            if (c is '.' or '#' or '$' or '[' or ']' or '/' || c < ' ' || c == '\u007f') return true;
        return false;
    }

    private static bool HasForbiddenNameCharacter(string name)
    {
        if (HasForbiddenKeyCharacter(name) || HasUnpairedSurrogate(name) || HasInvisible(name)) return true;
        foreach (char c in name)
            if (char.IsWhiteSpace(c) || char.IsControl(c)) return true;
        return false;
    }

    private enum Script { None, Latin, Greek, Cyrillic }

    /// <summary>Letters of Latin with Greek or Cyrillic in one name: the classic look-alike of another name.</summary>
    public static bool MixesScripts(string name)
    {
        Script seen = Script.None;
        foreach (char c in name ?? "")
        {
            Script s = ScriptOf(c);
            if (s == Script.None) continue;
            if (seen != Script.None && seen != s) return true;
            seen = s;
        }
        return false;
    }

    private static Script ScriptOf(char c)
    {
        if (!char.IsLetter(c)) return Script.None;
        return c switch
        {
            <= '\u024f' or (>= '\u1d00' and <= '\u1dbf') or (>= '\u1e00' and <= '\u1eff') or (>= '\u2c60' and <= '\u2c7f')
                or (>= '\ua720' and <= '\ua7ff') or (>= '\uab30' and <= '\uab6f') or (>= '\uff21' and <= '\uff5a') => Script.Latin,
            (>= '\u0370' and <= '\u03ff') or (>= '\u1f00' and <= '\u1fff') => Script.Greek,
            (>= '\u0400' and <= '\u052f') or (>= '\u1c80' and <= '\u1c8f') or (>= '\u2de0' and <= '\u2dff') or (>= '\ua640' and <= '\ua69f') => Script.Cyrillic,
            _ => Script.None,
        };
    }

    // ---- shared ----

    /// <summary>Format characters (zero-width spaces and joiners, direction marks, soft hyphen) and the blank fillers that draw as nothing.</summary>
    public static bool HasInvisible(string s)
    {
        foreach (char c in s ?? "")
        {
            if (char.GetUnicodeCategory(c) == UnicodeCategory.Format) return true;
            if (c is '\u034f' or '\u115f' or '\u1160' or '\u17b4' or '\u17b5' or '\u3164' or '\uffa0' or '\u2800'
                || (c >= '\ufe00' && c <= '\ufe0f') || (c >= '\u180b' && c <= '\u180f')) return true;
        }
        // Tags and variation selectors beyond the first plane.
        for (int i = 0; i + 1 < s.Length; i++)
            if (char.IsSurrogatePair(s[i], s[i + 1]))
            {
                int cp = char.ConvertToUtf32(s[i], s[i + 1]);
                if (cp is >= 0xE0000 and <= 0xE0FFF) return true;
            }
        return false;
    }

    public static bool HasUnpairedSurrogate(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (char.IsHighSurrogate(s[i]) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) { i++; continue; }
            if (char.IsSurrogate(s[i])) return true;
        }
        return false;
    }

    // Normalize throws on an unpaired surrogate; such a text is refused elsewhere, so keep it as it is.
    private static string SafeNormalize(string s) => HasUnpairedSurrogate(s) ? s : s.Normalize(NormalizationForm.FormKC);
}
