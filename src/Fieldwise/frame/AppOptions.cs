using Fieldwise.Engine;

/// <summary>Command-line options of the program.</summary>
public sealed class AppOptions
{
    public string Screen = InitialScreen.Name;
    public int Frames;
    public string Screenshot;
    public string DataDir;
    /// <summary>The hosted service to use instead of the embedded store (--service), or null; the environment and the settings file are asked when it is null.</summary>
    public string ServiceUrl;
    /// <summary>A language id (0..8) stored before the start, or none to keep the stored one.</summary>
    public int? Language;
    /// <summary>Buttons tapped in order once the first screen has started (for screenshots of a state).</summary>
    public List<string> Open = new List<string>();
    /// <summary>Objects whose shown text is printed when the app quits (to check a run from a script).</summary>
    public List<string> PrintText = new List<string>();
    /// <summary>A user name: a new guest account with this name is signed in before the named screen (scripted runs with two accounts).</summary>
    public string Guest;
    /// <summary>Text typed into the field tapped at that place of <see cref="Open"/> (from --type NAME=TEXT).</summary>
    public Dictionary<int, string> TypeAfter = new Dictionary<int, string>();
    public bool Help;
    /// <summary>The token of a password-reset link given as the argument (the desktop hands links over so); the run opens the new-password form.</summary>
    public string ResetToken;
    /// <summary>Writes the desktop entry that hands fieldwise:// links to this program, then quits.</summary>
    public bool InstallDesktopEntry;
    /// <summary>A tap target or field of --open/--type that is not there fails the run (exit 65) instead of being skipped.</summary>
    public bool Strict;
    /// <summary>Problems that do not stop the run, to show before it starts.</summary>
    public List<string> Warnings = new List<string>();

    /// <summary>The first screen is loaded at the end of frame 1 and first drawn in frame 2.</summary>
    public const int FirstShownFrame = 2;

    public const string Usage =
        "Usage: Fieldwise [--screen NAME] [--frames N] [--screenshot FILE.png] [--data-dir DIR] [--service URL] [--language ID] [--open NAME]... [--type NAME=TEXT]... [--strict] [LINK]\n" +
        "       Fieldwise --install-desktop-entry\n" +
        "  LINK                a password-reset link from the reset mail (" + ResetLink.Prefix + "...): opens the new-password form\n" +
        "  --install-desktop-entry  register this program for " + ResetLink.Scheme + ":// links in the desktop (an XDG desktop entry) and quit\n" +
        "  --screen NAME       start on the named screen\n" +
        "  --frames N          quit after N frames, drawn back to back without idling\n" +
        "  --screenshot FILE   save the last frame as a PNG\n" +
        "  --data-dir DIR      keep settings in DIR (default: $FIELDWISE_DATA_DIR, else $XDG_DATA_HOME/Fieldwise)\n" +
        "  --service URL       use the hosted service at URL instead of the store in the data folder\n" +
        "                      (default: $FIELDWISE_SERVICE_URL, else \"serviceUrl\" in the data folder's settings.json,\n" +
        "                      else the embedded store)\n" +
        "  --language ID       store the language ID (0 English .. 8 Dutch) before starting\n" +
        "  --open NAME         tap the named button once the screen has started (repeat to tap several in order;\n" +
        "                      each tap waits for the screen or panel it opens to settle)\n" +
        "  --type NAME=TEXT    in the same order, tap the named field and type TEXT into it\n" +
        "  --strict            a tap target or field of --open/--type that is not on screen, a run that ends\n" +
        "                      before they are done, or a --print-text name that is missing is an error (exit 65)\n" +
        "  --print-text NAME   print NAME=\"text\" for the named field or label (a switch: \"on\" or \"off\") when the app\n" +
        "                      quits (repeatable; NAME:shown prints what is on view: the lines a field shows\n" +
        "                      in its box, or the text of anything else, \"\" while it is hidden)\n" +
        "  --guest NAME        sign in a new guest account named NAME before the --screen starts (the remembered user is signed out)";

    /// <summary>The usage text with the screens this build has.</summary>
    public static string UsageWith(IEnumerable<string> screens)
        => Usage + "\n  screens: " + string.Join(", ", screens ?? Enumerable.Empty<string>()) + " (names are case-sensitive)";

    /// <summary>Parses the arguments; a problem comes back as the message to show.</summary>
    /// <param name="screens">The screens this build has; when given, --screen must name one of them exactly.</param>
    public static AppOptions Parse(string[] args, out string error, IReadOnlyCollection<string> screens = null)
    {
        var o = new AppOptions();
        string problem = null;
        bool screenGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next()
            {
                if (i + 1 >= args.Length) { problem ??= $"{a} needs a value."; return null; }
                return args[++i];
            }
            switch (a)
            {
                case "--screen":
                    o.Screen = Next();
                    screenGiven = o.Screen != null;
                    break;
                case "--frames":
                    string f = Next();
                    if (f != null && (!int.TryParse(f, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out o.Frames) || o.Frames <= 0))
                        problem ??= $"--frames needs a whole number above 0, not \"{f}\".";
                    break;
                case "--screenshot": o.Screenshot = Next(); break;
                case "--data-dir": o.DataDir = Next(); break;
                case "--service":
                    string url = Next();
                    if (url != null && !CloudServices.IsServiceUrl(url)) problem ??= $"--service needs an http:// or https:// address, not \"{url}\".";
                    else o.ServiceUrl = url;
                    break;
                case "--language":
                    string l = Next();
                    if (l == null) break;
                    if (int.TryParse(l, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int id)
                        && id >= 0 && id <= Holder.Prefs.LastLanguageId)
                        o.Language = id;
                    else
                        problem ??= $"--language needs a language id from 0 to {Holder.Prefs.LastLanguageId}, not \"{l}\".";
                    break;
                case "--open":
                    string name = Next();
                    if (name == null) break;
                    if (name.Trim().Length == 0) problem ??= "--open needs the name of a button.";
                    else o.Open.Add(name);
                    break;
                case "--print-text":
                    string shown = Next();
                    if (shown == null) break;
                    if (shown.Trim().Length == 0) problem ??= "--print-text needs the name of a field or label.";
                    else o.PrintText.Add(shown);
                    break;
                case "--guest":
                    string guest = Next();
                    if (guest == null) break;
                    if (guest.Trim().Length == 0) problem ??= "--guest needs a user name.";
                    else o.Guest = guest;
                    break;
                case "--type":
                    string typed = Next();
                    if (typed == null) break;
                    int eq = typed.IndexOf('=');
                    if (eq <= 0 || typed.Substring(0, eq).Trim().Length == 0) problem ??= "--type needs NAME=TEXT, the name of a field and the text to type.";
                    else
                    {
                        o.Open.Add(typed.Substring(0, eq));
                        o.TypeAfter[o.Open.Count - 1] = typed.Substring(eq + 1);
                    }
                    break;
                case "--install-desktop-entry": o.InstallDesktopEntry = true; break;
                case var link when link.StartsWith(ResetLink.Scheme + ":", StringComparison.OrdinalIgnoreCase):
                    if (ResetLink.TryParse(link, out string token)) { o.ResetToken = token; o.Screen = NewPasswordScreen.Name; }
                    else problem ??= $"\"{link}\" is not a password-reset link (they begin with {ResetLink.Prefix}).";
                    break;
                case "--strict": o.Strict = true; break;
                case "-h":
                case "--help": o.Help = true; break;
                default: problem ??= $"Unknown option \"{a}\"."; break;
            }
        }
        if (problem == null && screenGiven && screens != null && !screens.Contains(o.Screen, StringComparer.Ordinal))
        {
            string near = screens.FirstOrDefault(n => string.Equals(n, o.Screen, StringComparison.OrdinalIgnoreCase));
            problem = $"There is no screen \"{o.Screen}\"" + (near != null ? $" (did you mean \"{near}\"?)" : "") +
                      ". The screens are: " + string.Join(", ", screens) + ".";
        }
        if (problem == null && o.Screenshot != null && o.Frames > 0 && o.Frames < FirstShownFrame)
            o.Warnings.Add($"--frames {o.Frames} ends before the first screen is drawn (in frame {FirstShownFrame}), so the screenshot will be blank; use --frames {FirstShownFrame} or more" +
                           (o.Open.Count > 0 ? ", and more still for the taps of --open to show." : "."));
        error = problem;
        return o;
    }
}
