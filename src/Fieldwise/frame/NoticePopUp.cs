using Fieldwise.Engine;
using Mutual;
using static Taps;

/// <summary>
/// A pop-up that tells the user what the desktop could not do, in the screen's pop-up style: a
/// title and a body in the screen's language, and a detail shown as it is (an address to write
/// to, a file's path). The cross, OK and the back key close it; the screen's own back step waits
/// until it is closed (<see cref="CloseOpen"/>).
/// </summary>
public class NoticePopUp : Component
{
    public const float SlideTime = 0.25f;
    private const float CardHeight = 820, BodyHeight = 140, DetailHeight = 150;

    public Node panel;
    public Label bodyText, detailText;
    public LanguageKey bodyKey;
    public Button closeButton, okayButton;
    public bool IsOpen { get; private set; }

    /// <summary>Builds the pop-up named <paramref name="name"/> off screen on the right.</summary>
    public static NoticePopUp Build(Node root, string name, string titleKey, string bodyKey, string icon)
    {
        Node card = Kit.PopUp(root, name, titleKey, bodyKey, CardHeight, icon);
        NoticePopUp notice = card.Parent.Add<NoticePopUp>();
        notice.panel = card.Parent;
        Node body = card.Find(name + "Body");
        notice.bodyText = body.Get<Label>();
        notice.bodyKey = body.Get<LanguageKey>();
        body.Height = BodyHeight;
        // The detail is the user's to copy by eye: shown whole, never read as markup.
        notice.detailText = Kit.Text(card, name + "Detail", null, 0, 310 + BodyHeight + 16, Kit.ContentWidth - 96, DetailHeight, Kit.BodySize,
            TextAlign.Center, bold: true, anchor: Kit.TopCenter);
        notice.detailText.Rich = false;
        notice.closeButton = Kit.IconButton(card, name + "CloseButton", "x", -16, 16, Kit.RowHeight, Kit.TopRight, Kit.C.textSecondary);
        notice.okayButton = Kit.Button(card, name + "OkayButton", "Common.ok", 0, -56, Kit.ContentWidth - 96, anchor: Kit.BottomCenter);
        return notice;
    }

    protected override void OnStart()
    {
        On(closeButton, Close);
        On(okayButton, Close);
    }

    /// <summary>Slides in with <paramref name="detail"/> under the body; <paramref name="body"/> names another body text.</summary>
    public void Show(string detail, string body = null)
    {
        if (body != null && bodyKey != null && bodyKey.key != body)
        {
            bodyKey.key = body;
            bodyKey.Apply();
        }
        detailText.Text = detail ?? "";
        detailText.Node.ActiveSelf = !string.IsNullOrEmpty(detail);
        if (!IsOpen) TweenManager.RightToCenter(panel, SlideTime);
        IsOpen = true;
    }

    /// <summary>
    /// Hands a web page to the desktop; when it cannot be opened (no browser), this notice slides in
    /// with the address, so the press is never lost without a word.
    /// </summary>
    public void OpenPage(string url)
    {
        Runtime rt = Runtime;
        if (rt == null) return;
        // The desktop may answer from another thread; what it said is shown on the frame loop.
        rt.Platform.Urls.Open(url, opened =>
        {
            if (!opened) rt.Post(() => { if (!IsDestroyed) Show(url); });
        });
    }

    /// <summary>The notice for web pages the desktop could not open, named pageProblemPopUpPanel.</summary>
    public static NoticePopUp BuildPageProblem(Node root)
        => Build(root, PageProblemName, "Common.pageProblemPopUpPanel.title", "Common.pageProblemPopUpPanel.body", "external-link");

    public const string PageProblemName = "pageProblemPopUpPanel";

    public void Close()
    {
        if (!IsOpen) return;
        IsOpen = false;
        TweenManager.CenterToRight(panel, SlideTime);
    }

    /// <summary>Closes an open notice on the screen; true when one was open (the back key then does nothing else).</summary>
    public static bool CloseOpen(Runtime rt)
    {
        bool closed = false;
        foreach (NoticePopUp n in rt.FindObjectsOfType<NoticePopUp>())
            if (n.IsOpen) { n.Close(); closed = true; }
        return closed;
    }
}
