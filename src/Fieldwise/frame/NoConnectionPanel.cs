using Fieldwise.Engine;

/// <summary>
/// The no-connection panel of a screen: a card over the middle of the title bar, between the back
/// arrow and a right-hand button, so it covers nothing a user presses while it shows. Its icon
/// fades out and in, and it shows only while the services do not answer.
/// </summary>
public static class NoConnectionPanel
{
    public const string Name = "noConnectionPanel";
    public const float Inset = Kit.Margin + Kit.RowHeight, Height = Kit.HeaderHeight - 16;

    /// <summary>Builds the panel over the screen (after everything else, busy overlay included, so it stays on top).</summary>
    public static ConnectionChecking Build(Node root)
    {
        const float w = Kit.W - 2 * Inset, icon = 80;
        Node panel = Kit.Box(root, Name, 0, 8, w, Height, Kit.TopCenter);
        Image back = Kit.Paint(panel, Kit.C.raised, Kit.Radius);
        back.Outline = Kit.C.softRed;
        // Its taps stop here: the title under it has nothing to press.
        back.RaycastTarget = true;
        Image img = Kit.Icon(panel, "noConnectionIcon", "wifi-off", icon, 24, 0, Kit.C.softRed, Kit.MiddleLeft);
        float textX = 24 + icon + 24, textW = w - textX - 24;
        Label title = Kit.Text(panel, "noConnectionTitle", "Common.noConnection", textX, 10, textW, 52, Kit.BodySize, bold: true);
        title.Wrap = false;
        Label body = Kit.Text(panel, "noConnectionText", "Common.noConnectionPanel.body", textX, 62, textW, Height - 64,
            Kit.CaptionSize, color: Kit.C.textSecondary);
        body.VAlign = TextVAlign.Top;
        body.MinFontSize = 32;
        panel.SetActive(false);

        root.Add<NoConnection>().noConnectionIcon = img.Node;
        ConnectionChecking check = root.Add<ConnectionChecking>();
        check.noConnectionPanel = panel;
        return check;
    }
}
