/*
 * Compares the flags, logos and languages that AppSetup.InstallHolders yields with and without an
 * earlier call to AppSetup.ReadHolderFilesAhead. Installed runs either path in a new Runtime and
 * reduces the holders to plain string lists, so two runs can be compared by content.
 */
using Database;
using Fieldwise.Engine;

namespace Fieldwise.Tests.Frame;

/// <summary>
/// The holders' flags, logos and languages, read ahead on another thread while a start opens its
/// window, are the ones the holders read in place; a read ahead of another data folder is not taken.
/// </summary>
public sealed class HolderFilesTests : IDisposable
{
    /// <summary>
    /// The test framework makes a new instance for each test, so each gets its own folder, which
    /// Dispose deletes with all its files.
    /// </summary>
    private readonly string _other = Directory.CreateTempSubdirectory("fw-holders-").FullName;

    public void Dispose() => Directory.Delete(_other, true);

    /// <summary>
    /// A language becomes one line of id, name, text count and last value, so a missing or cut list
    /// of texts shows as a difference.
    /// </summary>
    private static (List<string> Flags, List<string> Logos, List<string> Languages) Installed(string folder, bool ahead)
    {
        if (ahead) AppSetup.ReadHolderFilesAhead(folder);
        var rt = new Runtime();
        rt.MakeCurrent();
        Node holders = AppSetup.InstallHolders(rt, folder);
        Sprites sprites = holders.Get<Sprites>();
        LanguageManager languages = holders.Get<LanguageManager>();
        return (sprites.countryFlags.ToList(), sprites.teamLogos.ToList(),
            languages.languages.Select(l => $"{l.languageId} {l.languageString} {l.textKeyValueList.Count} {l.textKeyValueList.LastOrDefault()?.value}").ToList());
    }

    [Fact]
    public void Holders_from_files_read_ahead_match_holders_that_read_them_in_place()
    {
        // The in-place run comes first, before this test has started a read ahead that could serve
        // it.
        var inPlace = Installed(AppSetup.DataFolder, ahead: false);
        var ahead = Installed(AppSetup.DataFolder, ahead: true);
        Assert.Equal(AppSetup.FlagCount, ahead.Flags.Count);
        // Slots without a flag file hold null, so the right count alone would not prove that a
        // file was found.
        Assert.Contains(ahead.Flags, f => f != null);
        Assert.NotEmpty(ahead.Languages);
        Assert.Equal(inPlace.Flags, ahead.Flags);
        Assert.Equal(inPlace.Logos, ahead.Logos);
        Assert.Equal(inPlace.Languages, ahead.Languages);
    }

    [Fact]
    public void A_read_ahead_of_another_data_folder_is_not_taken()
    {
        // A folder with one flag, one logo and one language, unlike the shipped one.
        Directory.CreateDirectory(Path.Combine(_other, "flags"));
        Directory.CreateDirectory(Path.Combine(_other, "logos"));
        Directory.CreateDirectory(Path.Combine(_other, "languages"));
        File.WriteAllBytes(Path.Combine(_other, "flags", "flag_003.png"), []);
        File.WriteAllBytes(Path.Combine(_other, "logos", "logo_x.png"), []);
        File.WriteAllText(Path.Combine(_other, "languages", "0_Only.xml"), "<Language LANG=\"Only\" ID=\"0\"><Text key=\"a\">A</Text></Language>");
        var other = Installed(_other, ahead: false);
        // The flag list has empty slots, and the single file must be the one that is filled.
        Assert.Equal(["flags/flag_003.png"], other.Flags.Where(f => f != null));
        Assert.Equal(["logos/logo_x.png"], other.Logos);

        // The read ahead names one folder and the install another. Had it been taken, the list
        // would hold one flag and the logo "logos/logo_x.png".
        AppSetup.ReadHolderFilesAhead(_other);
        var shipped = Installed(AppSetup.DataFolder, ahead: false);
        Assert.True(shipped.Flags.Count(f => f != null) > 1);
        Assert.DoesNotContain("logos/logo_x.png", shipped.Logos);
        Assert.DoesNotContain(shipped.Languages, l => l.Contains("Only"));
    }
}
