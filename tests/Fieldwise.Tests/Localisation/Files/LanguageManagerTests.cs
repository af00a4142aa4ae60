/*
 * Tests LanguageManager on small files written for each case, then the labels that show its texts.
 * Write and File_ make the files, and Manager attaches a new LanguageManager to a node of the run
 * and loads them in the order given. These tests read back Translate, the languages list and the
 * captured log. The label tests at the end open a KeyScreen instead and use the texts the app
 * itself has loaded.
 */
using Fieldwise.Engine;
using Fieldwise.Tests.Frame;

namespace Fieldwise.Tests.Localisation.Files;

public class LanguageManagerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each case, so every case has a folder of its own, which
    /// Dispose removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("fw-lang-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string Write(string name, string xml)
    {
        string p = Path.Combine(_dir, name);
        File.WriteAllText(p, xml);
        return p;
    }

    /// <summary>
    /// Keys and texts go in unescaped, so one holding an ampersand or a less-than sign would make
    /// the file malformed.
    /// </summary>
    private static string File_(int id, params (string key, string text)[] texts)
        => $"<Language LANG=\"L{id}\" ID=\"{id}\">" + string.Concat(texts.Select(t => $"<Text key=\"{t.key}\">{t.text}</Text>")) + "</Language>";

    /// <summary>
    /// The order of the files matters, as the earlier of two files with one id is searched first.
    /// They must be in the list before LoadLanguageFiles runs.
    /// </summary>
    private LanguageManager Manager(TestApp t, params string[] files)
    {
        var m = new LanguageManager();
        m.languageFiles.AddRange(files);
        var node = t.Runtime.CreateObject("langs");
        node.Add(m);
        m.LoadLanguageFiles();
        return m;
    }

    /// <summary>
    /// Each pair is a name for the case and the file's content. Where the id is a number it is 1,
    /// so a file wrongly accepted would show up between languages 0 and 2.
    /// </summary>
    public static readonly TheoryData<string, string> BrokenFiles = new()
    {
        { "not xml", "<Language LANG=\"x\" ID=\"1\"><Text key=\"a\">unclosed" },
        { "wrong root", "<Lang LANG=\"x\" ID=\"1\"><Text key=\"a\">A</Text></Lang>" },
        { "no LANG", "<Language ID=\"1\"><Text key=\"a\">A</Text></Language>" },
        { "no ID", "<Language LANG=\"x\"><Text key=\"a\">A</Text></Language>" },
        { "ID not a number", "<Language LANG=\"x\" ID=\"one\"><Text key=\"a\">A</Text></Language>" },
        { "empty file", "" },
        { "a DTD pulling in entities", "<!DOCTYPE Language [<!ENTITY e \"boom\">]><Language LANG=\"x\" ID=\"1\"><Text key=\"a\">&e;</Text></Language>" },
        { "junk after the root", "<Language LANG=\"x\" ID=\"1\"><Text key=\"a\">A</Text></Language><extra/>" },
    };

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_skipped_and_logged_and_the_later_files_still_load(string why, string xml)
    {
        using var t = new TestApp();
        string good0 = Write("0.xml", File_(0, ("a", "zero")));
        string bad = Write("bad.xml", xml);
        string good2 = Write("2.xml", File_(2, ("a", "two")));
        // Clears what the run logged while starting, so that only messages from this load are
        // searched.
        t.Log.Clear();
        LanguageManager m = Manager(t, good0, bad, good2);
        // The exact list shows both that the broken file added no language and that loading went
        // on after it.
        Assert.Equal(new[] { 0, 2 }, m.languages.Select(l => l.languageId));
        Assert.Contains(t.Log, l => l.level == 3 && l.text.Contains("bad.xml"));
        m.languageId = 2;
        Assert.Equal("two", m.Translate("a"));
        // Uses the case name, which xUnit's analyzer would otherwise report as an unused
        // parameter.
        _ = why;
    }

    [Theory]
    [InlineData("the file is broken", true)]
    [InlineData("there is no file", false)]
    public void A_language_without_a_readable_file_shows_english_with_one_warning(string why, bool brokenFile)
    {
        using var t = new TestApp();
        var files = new List<string> { Write("0.xml", File_(0, ("a", "english a"), ("b", "english b"))) };
        files.Add(Write("2.xml", File_(2, ("a", "two a"))));
        if (brokenFile) files.Add(Write("3.xml", "<Language LANG=\"x\" ID=\"3\"><Text key=\"a\">unclosed"));
        LanguageManager m = Manager(t, files.ToArray());
        // Cleared after loading, so the count below covers only messages from the lookups.
        t.Log.Clear();
        m.languageId = 3;
        // Five rounds of two lookups fall back to English ten times, yet only one warning may be
        // logged.
        for (int frame = 0; frame < 5; frame++)
        {
            Assert.Equal("english a", m.Translate("a"));
            Assert.Equal("english b", m.Translate("b"));
        }
        // The key is in no file, so falling back to English cannot help either.
        Assert.Equal("#Error", m.Translate("nowhere"));
        Assert.Single(t.Log, l => l.level == 2 && l.text.Contains("English"));
        // A readable language keeps its own texts; a key only English holds is still an error there.
        m.languageId = 2;
        Assert.Equal("two a", m.Translate("a"));
        Assert.Equal("#Error", m.Translate("b"));
        _ = why;
    }

    [Fact]
    public void An_element_without_a_key_is_skipped_and_the_rest_of_its_file_loads()
    {
        using var t = new TestApp();
        string f = Write("1.xml", "<Language LANG=\"x\" ID=\"1\"><Text key=\"a\">A</Text><Text>lost</Text><Text key=\"b\">B</Text></Language>");
        t.Log.Clear();
        LanguageManager m = Manager(t, f);
        m.languageId = 1;
        Assert.Equal("A", m.Translate("a"));
        Assert.Equal("B", m.Translate("b"));
        // The message counts elements from one: the element without a key is the second of three.
        Assert.Contains(t.Log, l => l.level == 2 && l.text.Contains("1.xml") && l.text.Contains("number 2"));
    }

    [Fact]
    public void Texts_keep_nested_text_and_any_element_name_and_the_first_key_wins()
    {
        using var t = new TestApp();
        // The first element has another name and a nested tag, the second repeats its key, and the
        // last has a capital in its key. The tag is dropped but its text stays in place, and the
        // lookup for the lower-case key must fail.
        string f = Write("0.xml", "<Language LANG=\"x\" ID=\"0\"><Item key=\"a\">Hello <b>bold</b> world</Item><Text key=\"a\">second</Text><!-- c --><Text key=\"Case\">C</Text></Language>");
        LanguageManager m = Manager(t, f);
        m.languageId = 0;
        Assert.Equal("Hello bold world", m.Translate("a"));
        Assert.Equal("#Error", m.Translate("case"));
        Assert.Equal("#Error", m.Translate("missing"));
    }

    [Fact]
    public void Files_sharing_an_id_are_both_searched_earlier_first()
    {
        using var t = new TestApp();
        string a = Write("a.xml", File_(4, ("both", "from a")));
        // Both files have id 4. The shared key comes from a.xml, and onlyB is found by going on to
        // b.xml.
        string b = Write("b.xml", File_(4, ("both", "from b"), ("onlyB", "b only")));
        LanguageManager m = Manager(t, a, b);
        m.languageId = 4;
        Assert.Equal("from a", m.Translate("both"));
        Assert.Equal("b only", m.Translate("onlyB"));
        m.languageId = 5;
        // Neither file has id 5 and no English file was loaded, so there is nothing to fall back
        // to.
        Assert.Equal("#Error", m.Translate("both"));
    }

    /// <summary>
    /// One label bound to a language key. Both fields are set in the initialiser, before Build
    /// copies them to the components.
    /// </summary>
    private sealed class KeyScreen : Screen
    {
        public string Key;
        public bool Rich = true;
        public override void Build(Node root)
        {
            var n = new Node("boundLabel") { Width = 600, Height = 100 };
            root.AddChild(n);
            Label l = n.Add<Label>();
            l.Rich = Rich;
            // Still seen after the start only if the binding leaves the label alone.
            l.Text = "design text";
            n.Add<LanguageKey>().key = Key;
        }
    }

    /// <summary>
    /// An empty key keeps the design text, but three spaces give the error text although they too
    /// are stored as empty. Whether there is a key is thus decided on the untrimmed value.
    /// </summary>
    [Theory]
    [InlineData(" Home.title ", "Home.title", "Home")]
    [InlineData("Home.title", "Home.title", "Home")]
    [InlineData("", "", "design text")]
    [InlineData("No.such.key", "No.such.key", "#Error")]
    [InlineData("   ", "", "#Error")]
    public void A_bound_label_shows_its_trimmed_key_text(string key, string storedKey, string shown)
    {
        using var t = new TestApp(rt => rt.Screens.Register("Keys", () => new KeyScreen { Key = key }));
        t.Open("Keys");
        t.Driver.Step(2);
        Assert.Equal(storedKey, t.Runtime.FindObjectOfType<LanguageKey>().key);
        Assert.Equal(shown, t.Driver.Text("boundLabel"));
    }

    [Fact]
    public void A_plain_label_is_filled_and_warned_about_once()
    {
        using var t = new TestApp(rt => rt.Screens.Register("Plain", () => new KeyScreen { Key = "Home.title", Rich = false }));
        t.Open("Plain");
        // Ten frames show that the warning is not repeated on each one.
        t.Driver.Step(10);
        Assert.Equal("Home", t.Driver.Text("boundLabel"));
        Assert.Single(t.Log, l => l.level == 2 && l.text == "Found a Text component: boundLabel");
    }

    [Fact]
    public void A_language_change_shows_in_bound_labels_on_the_next_frame()
    {
        using var t = new TestApp(rt => rt.Screens.Register("Keys", () => new KeyScreen { Key = "Home.title" }));
        t.Open("Keys");
        Holder.Prefs.ChangeLanguage(5);
        // A single step, so a label that refreshed a frame later would still show the old
        // language's text.
        t.Driver.Step();
        Assert.Equal("Start", t.Driver.Text("boundLabel"));
    }
}
