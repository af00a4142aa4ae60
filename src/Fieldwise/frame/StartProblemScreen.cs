using Fieldwise.Engine;

/// <summary>
/// What a start that cannot go on shows in the window (a damaged store, a malformed seed): the
/// same message as on the error output and a Quit button, so a user who started the app from the
/// desktop learns why it stops. Its texts are fixed: the app's own texts may be what is broken.
/// </summary>
public sealed class StartProblemScreen : Screen
{
    public const string Name = "StartProblem";
    public const string Title = "Fieldwise cannot start";
    public const string QuitText = "Quit";

    private readonly string message;

    public StartProblemScreen(string message) => this.message = message ?? "";

    public override void Build(Node root)
    {
        Kit.Background(root);
        Kit.Icon(root, "startProblemIcon", "info", 144, 0, 360, Kit.C.softRed, Kit.TopCenter);
        Label title = Kit.Text(root, "startProblemTitle", null, 0, 560, Kit.ContentWidth, 96, Kit.HeaderSize, TextAlign.Center,
            bold: true, anchor: Kit.TopCenter, text: Title);
        title.PreferOneLine = true;
        Label text = Kit.Text(root, "startProblemText", null, 0, 700, Kit.ContentWidth, 640, Kit.BodySize, TextAlign.Center,
            color: Kit.C.textSecondary, anchor: Kit.TopCenter, text: message);
        text.Rich = false;
        text.VAlign = TextVAlign.Top;
        Button quit = Kit.Button(root, "quitButton", null, 0, -Kit.Margin * 3, Kit.ContentWidth, anchor: Kit.BottomCenter);
        Kit.Caption(quit).Text = QuitText;
        quit.OnClick += () => root.Runtime.Quit();
        root.Add<QuitOnBack>();
    }

    /// <summary>The back key leaves too: there is nowhere else to go.</summary>
    private sealed class QuitOnBack : Component
    {
        protected override void OnFrame()
        {
            if (Runtime.Input.BackPressed) Runtime.Quit();
        }
    }

    /// <summary>A runtime showing only this screen, with the scripted taps and printed texts of the options.</summary>
    public static Runtime CreateRuntime(IBackend backend, AppOptions o, string message)
    {
        var rt = new Runtime(backend, new PlatformServices());
        rt.MakeCurrent();
        rt.Screens.Register(Name, () => new StartProblemScreen(message));
        rt.LoadScreen(Name);
        if (o != null && o.Open.Count > 0) App.TapWhenStarted(rt, o.Open, o.TypeAfter, o.Strict);
        if (o != null && o.PrintText.Count > 0) rt.Quitting += () => App.PrintTexts(rt, o.PrintText, Console.Out);
        return rt;
    }
}
