using System.Text.RegularExpressions;
using Fieldwise.Services;

namespace Fieldwise.Tests.Services;

public sealed class AccountRulesTests
{
    public static TheoryData<string, string> SameEmailKey => new()
    {
        { "\u212Aey@example.com", "key@example.com" },          // Kelvin sign
        { "  Ada@Example.COM \t", "ada@example.com" },
        { "ａｄａ@example.com", "ada@example.com" },             // full-width letters
    };

    [Theory, MemberData(nameof(SameEmailKey))]
    public void An_e_mail_keys_its_account_trimmed_and_in_compatibility_form(string typed, string key)
        => Assert.Equal(key, AccountRules.EmailKey(typed));

    public static TheoryData<string, EmailProblem> EmailProblems => new()
    {
        { "", EmailProblem.Missing },
        { "   ", EmailProblem.Missing },
        { null, EmailProblem.Missing },
        { " ada@example.com ", EmailProblem.None },
        { "\u212Aey@example.com", EmailProblem.None },
        { "ada\u200B@example.com", EmailProblem.InvisibleCharacter },  // zero-width space
        { "ada@exam\u00ADple.com", EmailProblem.InvisibleCharacter },  // soft hyphen
        { "\u202Eada@example.com", EmailProblem.InvisibleCharacter },  // right-to-left override
        { "ada\u2060@example.com", EmailProblem.InvisibleCharacter },  // word joiner
        { "ada\uFEFF@example.com", EmailProblem.InvisibleCharacter },  // byte-order mark
        { "ada\u3164@example.com", EmailProblem.InvisibleCharacter },  // Hangul filler
        { "ada\uDB40\uDC41@example.com", EmailProblem.InvisibleCharacter }, // tag letter
        { "ada@example", EmailProblem.Malformed },
        { "ada example@x.com", EmailProblem.Malformed },
        { "ada@example.com\r\nBcc: x@y.z", EmailProblem.Malformed },
    };

    [Theory, MemberData(nameof(EmailProblems))]
    public void An_e_mail_with_an_invisible_character_is_refused(string email, EmailProblem problem)
        => Assert.Equal(problem, AccountRules.CheckEmail(email));

    public static TheoryData<string, PasswordProblem> PasswordProblems => new()
    {
        { "", PasswordProblem.Missing },
        { null, PasswordProblem.Missing },
        { "12345", PasswordProblem.TooShort },
        { "123456", PasswordProblem.None },
        // Three letters outside the first plane are six UTF-16 units but three characters.
        { "😀😀😀", PasswordProblem.TooShort },
        { "😀😀😀😀😀😀", PasswordProblem.None },
        // Written escaped: the test runner cannot carry a lone surrogate in a case's name.
        { @"abcdef\uD800", PasswordProblem.UnpairedSurrogate },
        { @"\uDC00abcdefg", PasswordProblem.UnpairedSurrogate },
        { @"abc\uDC00\uD800def", PasswordProblem.UnpairedSurrogate },
    };

    [Theory, MemberData(nameof(PasswordProblems))]
    public void A_password_counts_characters_and_refuses_broken_ones(string password, PasswordProblem problem)
        => Assert.Equal(problem, AccountRules.CheckPassword(password == null ? null : Regex.Unescape(password)));

    public static TheoryData<string, string> NormalNames => new()
    {
        { "ADMİN", "admin" },
        { "FieldFan", "fieldfan" },
        { "ｆｉｅｌｄｆａｎ", "fieldfan" },
        { "ﬁeld", "field" },                 // the fi ligature
        { "Çağrı", "çağrı" },
        // A sigma is final at the end of a word and medial elsewhere, whichever was typed.
        { "ΣΟΦΟΣ", "σοφος" },
        { "σοφοσ", "σοφος" },
        { "ςοφος", "σοφος" },
        { "ΟΔΥΣΣΕΑΣ7", "οδυσσεας7" },
        { "Σ", "σ" },
        { "7Σ", "7σ" },
        { "ΑΣ_Β", "ας_β" },
        { "ΑΣ'Β", "ασ'β" },                  // an apostrophe does not end the word
        { "ΑΣ\u0301", "ας\u0301" },          // nor does a mark on the sigma
    };

    [Theory, MemberData(nameof(NormalNames))]
    public void A_user_name_is_normalised_before_it_is_lower_cased(string typed, string normal)
        => Assert.Equal(Regex.Unescape(normal), AccountRules.NormaliseUsername(Regex.Unescape(typed)));

    public static TheoryData<string, UsernameProblem> NameProblems => new()
    {
        { "fieldfan", UsernameProblem.None },
        { "abcde", UsernameProblem.None },
        { "abcd", UsernameProblem.Length },
        { new string('a', 20), UsernameProblem.None },
        { new string('a', 21), UsernameProblem.Length },
        { "çağrı99", UsernameProblem.None },
        { "игрок99", UsernameProblem.None },
        { "παίκτης", UsernameProblem.None },
        { "noneofthem", UsernameProblem.None },
        { "admin", UsernameProblem.Reserved },
        { "ADMİN", UsernameProblem.Reserved },   // the dotted capital I must not slip past the rule
        { "ａｄｍｉｎ", UsernameProblem.Reserved },
        { "none", UsernameProblem.Length },
        { "theguest1", UsernameProblem.Reserved },
        { "vantrelfan", UsernameProblem.Reserved },
        { "field fan", UsernameProblem.Characters },
        { "field\u00A0fan", UsernameProblem.Characters }, // NFKC makes it a plain space
        { "field\u200Bfan", UsernameProblem.Characters },
        { "field\u200Dfan", UsernameProblem.Characters },
        { "field\tfan", UsernameProblem.Characters },
        { "field\u0085fan", UsernameProblem.Characters },
        { "field.fan", UsernameProblem.Characters },
        { "field/fan", UsernameProblem.Characters },
        { "field$fan", UsernameProblem.Characters },
        { @"fieldfan\uD800", UsernameProblem.Characters },
        { "b\u043Ebby1", UsernameProblem.MixedScripts },    // Cyrillic o among Latin
        { "\u03B1lpha1", UsernameProblem.MixedScripts },    // Greek alpha among Latin
        { "игрok99", UsernameProblem.MixedScripts },
    };

    [Theory, MemberData(nameof(NameProblems))]
    public void A_user_name_passes_only_in_one_script_without_hidden_or_reserved_parts(string name, UsernameProblem problem)
        => Assert.Equal(problem, AccountRules.CheckUsername(AccountRules.NormaliseUsername(Regex.Unescape(name))));

    [Theory]
    [InlineData("FieldFan")]
    [InlineData("σοφοσ7")]   // a medial sigma where the word ends
    [InlineData("ςοφος7")]   // a final one where it goes on
    public void A_name_that_is_not_in_its_normal_form_is_not_claimable_as_it_is(string name)
        => Assert.Equal(UsernameProblem.Characters, AccountRules.CheckUsername(name));
}
